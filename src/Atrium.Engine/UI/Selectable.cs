namespace Atrium.Engine.UI;

public enum VisualState { Normal, Hovered, Pressed, Disabled }

/// <summary>A widget the user operates: it catches pointers and can be made non-interactable.</summary>
public abstract class Selectable : Widget
{
    protected Selectable() : base(raycastTarget: true) { }

    /// <summary>A non-interactable control still catches pointers (it is over a control) but ignores them.</summary>
    public bool Interactable { get; set; } = true;

    internal override bool HandlesPointers => true;
    internal override bool AcceptsPointers => Interactable && IsActiveAndEnabled;

    /// <summary>How the control looks now.</summary>
    public VisualState VisualState =>
        !Interactable ? VisualState.Disabled
        : IsPressed ? VisualState.Pressed
        : IsHovered ? VisualState.Hovered
        : VisualState.Normal;
}
