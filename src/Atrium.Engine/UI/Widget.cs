using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// Something drawn in a canvas, beside a <see cref="RectTransform"/> on the same object.
/// Raycast targets catch pointers (and count for the over-a-control test); the pointer then goes
/// to the nearest widget that handles pointers, this one or one above it.
/// </summary>
public abstract class Widget : Component
{
    protected Widget(bool raycastTarget) => RaycastTarget = raycastTarget;

    public bool RaycastTarget { get; set; }

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>The widget's rectangle on the screen, pixels from the bottom-left.</summary>
    public Rect ScreenRect => RectTransform?.ScreenRect ?? SceneObject.GetComponent<Canvas>()?.ScreenRect ?? default;

    /// <summary>Screen pixels per reference pixel of this widget's canvas.</summary>
    public float ScaleFactor => RectTransform?.ScaleFactor ?? 1f;

    /// <summary>Whether this widget reacts to pointers at all (a button does, a label does not).</summary>
    internal virtual bool HandlesPointers => false;

    /// <summary>Whether it reacts right now (interactable, enabled, on an active object).</summary>
    internal virtual bool AcceptsPointers => HandlesPointers && IsActiveAndEnabled;

    /// <summary>The mouse is over it (and nothing above it catches the mouse).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>At least one pointer pressed it and has not been released yet.</summary>
    public bool IsPressed => PressCount > 0;

    internal int PressCount { get; set; }

    internal virtual void PointerDown(PointerEvent e) { }
    internal virtual void PointerUp(PointerEvent e) { }
    internal virtual void Click(PointerEvent e) { }
    internal virtual void Drag(PointerEvent e) { }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
    }
}
