using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

public enum ToggleStyle { Checkbox, Switch }

/// <summary>An on/off control; a click, or Enter or Space with the focus, flips it. The box or switch sits at the left of its rectangle.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public ToggleStyle Style { get; set; } = ToggleStyle.Checkbox;
    public Color Color { get; set; } = UiColors.Accent;

    /// <summary>Raised when the state changes, by the user or by code.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void Click(PointerEvent e) => IsOn = !IsOn;

    internal override bool KeyPressed(Key key)
    {
        if (!IsActivationKey(key)) return false;
        IsOn = !IsOn;
        return true;
    }
}
