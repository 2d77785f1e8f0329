/*
 * Republishes the pointer calls UiSystem routes to a widget as public events, so other code can
 * follow a press.
 */
namespace Atrium.Engine.UI;

/// <summary>A rectangle that reports raw pointer presses, releases and drags (dials, drag pads).</summary>
public sealed class PointerArea : Widget
{
    public PointerArea() : base(raycastTarget: true) { }

    public event Action<PointerEvent>? PointerPressed;
    public event Action<PointerEvent>? PointerReleased;
    public event Action<PointerEvent>? Dragged;
    /// <summary>
    /// Follows PointerReleased, and only when an uncanceled release still hits this area, so a drag
    /// that ends elsewhere raises no click.
    /// </summary>
    public event Action<PointerEvent>? Clicked;

    internal override bool HandlesPointers => true;

    internal override void PointerDown(PointerEvent e) => PointerPressed?.Invoke(e);
    internal override void PointerUp(PointerEvent e) => PointerReleased?.Invoke(e);
    internal override void Drag(PointerEvent e) => Dragged?.Invoke(e);
    internal override void Click(PointerEvent e) => Clicked?.Invoke(e);
}
