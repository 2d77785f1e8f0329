using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

/// <summary>
/// A push button. Pressed and released go out for every press (the on-screen arrows act while
/// held); clicked only when the release comes over the button that was pressed. With the focus,
/// Enter presses and releases it at once and Space holds it down until let go, as a pointer would.
/// </summary>
public sealed class Button : Selectable
{
    private bool _heldBySpace;

    /// <summary>Background colour; clear for a button that is only its label or icon.</summary>
    public Color Color { get; set; } = UiColors.Accent;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 8f;

    public event Action? Clicked;
    public event Action? PointerPressed;
    public event Action? PointerReleased;

    /// <summary>A pointer that pressed the button moved (a dial turned by dragging).</summary>
    public event Action? PointerDragged;

    /// <summary>Acts as if clicked (keyboard shortcuts, tests).</summary>
    public void PerformClick()
    {
        if (AcceptsPointers) Clicked?.Invoke();
    }

    internal override void PointerDown(PointerEvent e) => PointerPressed?.Invoke();
    internal override void PointerUp(PointerEvent e) => PointerReleased?.Invoke();
    internal override void Click(PointerEvent e) => Clicked?.Invoke();
    internal override void Drag(PointerEvent e) => PointerDragged?.Invoke();

    internal override bool KeyPressed(Key key)
    {
        if (!IsActivationKey(key)) return false;
        if (key != Key.Space)
        {
            PointerPressed?.Invoke();
            PointerReleased?.Invoke();
            PerformClick();
        }
        else if (!_heldBySpace)
        {
            _heldBySpace = true;
            PressCount++;
            PointerPressed?.Invoke();
        }
        return true;
    }

    internal override void KeyReleased(Key key)
    {
        if (key != Key.Space || !ReleaseSpace()) return;
        PerformClick();
    }

    internal override void FocusLeft() => ReleaseSpace();

    private bool ReleaseSpace()
    {
        if (!_heldBySpace) return false;
        _heldBySpace = false;
        PressCount = Math.Max(0, PressCount - 1);
        PointerReleased?.Invoke();
        return true;
    }
}
