using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

/// <summary>
/// A choice among option texts. A click opens the list over everything; choosing an option,
/// pressing anywhere outside the list or the Escape key closes it. With the focus, Enter, Space
/// or an up or down arrow opens it; in the open list the arrows move the highlight, and Enter or
/// Space chooses the highlighted option.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    /// <summary>The option texts; after changing them call <see cref="RefreshShownValue"/>.</summary>
    public List<string> Options { get; } = new();

    public Color Color { get; set; } = UiColors.Panel.WithAlpha(1f);
    public Color TextColor { get; set; } = UiColors.Text;

    /// <summary>Font size of the shown value and the list, in reference pixels.</summary>
    public float FontSize { get; set; } = 18f;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 8f;

    /// <summary>Raised when the selected index changes, by the user or by code.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The selected index, kept within the options (0 while there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The text shown on the closed dropdown.</summary>
    public string ShownText { get; private set; } = "";

    public bool IsOpen { get; private set; }

    /// <summary>The option under the mouse while the list is open, or −1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void RefreshShownValue() =>
        ShownText = _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void Open()
    {
        if (IsOpen || Options.Count == 0) return;
        Scene.Ui.OpenDropdownList(this);
        IsOpen = true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        HoveredOption = -1;
        Scene.Ui.DropdownClosed(this);
    }

    private void Set(int value, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) ValueChanged?.Invoke(clamped);
    }

    /// <summary>The open list: below the dropdown, or above it when there is no room below.</summary>
    public Rect ListRect
    {
        get
        {
            var r = ScreenRect;
            float height = r.Height * Options.Count;
            float y = r.Y - height;
            if (y < 0 && r.YMax + height <= (RectTransform?.Canvas?.ScreenSize.Y ?? float.MaxValue)) y = r.YMax;
            return new Rect(r.X, y, r.Width, height);
        }
    }

    /// <summary>An option's row of the open list, on the screen (the first at the top); not checked against the options.</summary>
    public Rect GetItemRect(int index)
    {
        var list = ListRect;
        float h = Options.Count == 0 ? 0 : list.Height / Options.Count;
        return new Rect(list.X, list.YMax - h * (index + 1), list.Width, h);
    }

    /// <summary>The option at a screen point of the open list, or −1.</summary>
    public int OptionAt(System.Numerics.Vector2 point)
    {
        for (int i = 0; i < Options.Count; i++)
            if (GetItemRect(i).Contains(point)) return i;
        return -1;
    }

    internal void Choose(int index)
    {
        Close();
        Value = index;
    }

    internal override bool KeyPressed(Key key)
    {
        if (!IsOpen)
        {
            if (!IsActivationKey(key) && key is not (Key.Up or Key.Down)) return false;
            Open();
            HoveredOption = _value;
            return true;
        }
        int last = Options.Count - 1;
        int at = HoveredOption >= 0 ? HoveredOption : _value;
        switch (key)
        {
            case Key.Up: HoveredOption = Math.Max(0, at - 1); return true;
            case Key.Down: HoveredOption = Math.Min(last, at + 1); return true;
            case Key.Home: HoveredOption = 0; return true;
            case Key.End: HoveredOption = last; return true;
            case Key.Escape: Close(); return true;
            default:
                if (!IsActivationKey(key)) return false;
                Choose(at);
                return true;
        }
    }

    internal override void Click(PointerEvent e)
    {
        if (IsOpen) Close();
        else Open();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Close();
    }

    protected internal override void OnCreated() => RefreshShownValue();
}
