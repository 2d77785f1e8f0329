using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// A window onto content taller than itself: its children are laid out in its rectangle moved up
/// by <see cref="ScrollOffset"/> and shown only inside it. The wheel over it scrolls it, so does a
/// drag that starts on it (or a vertical drag that starts on a button in it), and a control in it
/// that the keyboard's focus reaches is scrolled into view.
/// </summary>
public sealed class ScrollView : Widget
{
    private float _offset;

    public ScrollView() : base(raycastTarget: true) { }

    /// <summary>Reference pixels a wheel notch scrolls: 48 by default.</summary>
    public float WheelStep { get; set; } = 48f;

    /// <summary>How far the content reaches below the top, in reference pixels, as laid out last.</summary>
    public float ContentHeight { get; internal set; }

    /// <summary>The visible height, in reference pixels, as laid out last.</summary>
    public float ViewportHeight { get; internal set; }

    /// <summary>How far the content can be scrolled at most.</summary>
    public float MaximumOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled up, in reference pixels; kept from 0 to <see cref="MaximumOffset"/>.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => _offset = float.IsFinite(value) ? Math.Clamp(value, 0f, MaximumOffset) : 0f;
    }

    /// <summary>Whether there is more than it shows.</summary>
    public bool CanScroll => MaximumOffset > 0.5f;

    internal override bool HandlesPointers => true;

    /// <summary>The rectangle its children are laid out in: its own, moved up by the offset.</summary>
    internal Rect ContentRect(Rect viewport, float scale) => viewport with { Y = viewport.Y + _offset * scale };

    /// <summary>Scrolls the least that shows a rectangle of its content (screen pixels, as laid out now).</summary>
    internal void Reveal(Rect shown, Rect viewport, float scale)
    {
        if (scale <= 0f) return;
        if (shown.YMax > viewport.YMax) ScrollOffset -= (shown.YMax - viewport.YMax) / scale;
        else if (shown.Y < viewport.Y) ScrollOffset += (viewport.Y - shown.Y) / scale;
    }

    private float _dragStartOffset;

    internal override void PointerDown(PointerEvent e) => _dragStartOffset = _offset;

    internal override void Drag(PointerEvent e) =>
        ScrollOffset = _dragStartOffset + (e.Position.Y - e.PressPosition.Y) / MathF.Max(ScaleFactor, 1e-3f);

    /// <summary>A drag that began on a control inside it and became a scroll.</summary>
    internal void BeginDrag() => _dragStartOffset = _offset;
}
