using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

public enum VisualState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A widget the user operates: it catches pointers, can be made non-interactable, and takes the
/// keyboard's focus when Tab reaches it.
/// </summary>
public abstract class Selectable : Widget
{
    protected Selectable() : base(raycastTarget: true) { }

    /// <summary>A non-interactable control still catches pointers (it is over a control) but ignores them, and Tab passes it by.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab stops at it when a pointer could reach it; true by default.</summary>
    public bool Focusable { get; set; } = true;

    internal override bool HandlesPointers => true;
    internal override bool AcceptsPointers => Interactable && IsActiveAndEnabled;

    /// <summary>How the control looks now.</summary>
    public VisualState VisualState =>
        !Interactable ? VisualState.Disabled
        : IsPressed ? VisualState.Pressed
        : IsHovered ? VisualState.Hovered
        : VisualState.Normal;

    /// <summary>Whether the key acts on the control: Enter and Space press it.</summary>
    protected static bool IsActivationKey(Key key) => key is Key.Enter or Key.KeypadEnter or Key.Space;

    /// <summary>A key pressed (or repeating) while the control has the focus ring; true when the control used it.</summary>
    internal virtual bool KeyPressed(Key key) => false;

    /// <summary>A key let go while the control has the focus.</summary>
    internal virtual void KeyReleased(Key key) { }

    /// <summary>Tab or an arrow brought the focus here.</summary>
    internal virtual void FocusArrived() { }

    /// <summary>The focus went elsewhere: a press held by a key ends without acting.</summary>
    internal virtual void FocusLeft() { }
}
