using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>
/// A value between a minimum and a maximum, set by pressing on the track and dragging, or with the
/// focus by the arrows (a twentieth of the range a step) and Home and End. Changing a limit clamps
/// the value and reports the change.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public Color Color { get; set; } = UiColors.Accent;

    /// <summary>Raised when the value changes, by the user, by code or by a limit.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>0 by default; the limits may be given either way round.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>1 by default.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>Kept within the limits (rounded when <see cref="WholeNumbers"/>); NaN reads as the minimum.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float clamped = Clamp(value);
        if (clamped == _value) return;
        _value = clamped;
        if (notify) ValueChanged?.Invoke(clamped);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float low = MathF.Min(_min, _max), high = MathF.Max(_min, _max);
        v = Math.Clamp(v, low, high);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    /// <summary>How far an arrow moves the value: a twentieth of the range, at least 1 for whole numbers.</summary>
    public float KeyStep
    {
        get
        {
            float step = MathF.Abs(_max - _min) / 20f;
            return _wholeNumbers ? MathF.Max(1f, MathF.Round(step)) : step;
        }
    }

    internal override bool KeyPressed(Key key)
    {
        // Towards the maximum is right, or up on a standing slider; the other arrow pair follows.
        float towardsMax = MathF.Sign(_max - _min);
        switch (key)
        {
            case Key.Right or Key.Up: Value += KeyStep * towardsMax; return true;
            case Key.Left or Key.Down: Value -= KeyStep * towardsMax; return true;
            case Key.Home: Value = _min; return true;
            case Key.End: Value = _max; return true;
            default: return false;
        }
    }

    internal override void PointerDown(PointerEvent e) => SetFromPointer(e.Position);
    internal override void Drag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        var r = ScreenRect;
        float t = Direction == SliderDirection.LeftToRight
            ? (r.Width > 0 ? (p.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);
        NormalizedValue = t;
    }
}
