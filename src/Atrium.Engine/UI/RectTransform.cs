using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle: anchors are fractions of the parent, the
/// anchored position and size delta are reference pixels scaled by the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Fractions of the parent's rectangle from its bottom-left corner: its centre by default.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <inheritdoc cref="AnchorMin"/>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the anchored position places, in fractions of this rectangle: its centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in reference pixels (the plain size when the anchors meet): 100 × 100 by default.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The largest the rectangle gets, in reference pixels, kept about its pivot: unbounded by default.</summary>
    public Vector2 MaximumSize { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Where the screen's arrangement moved the rectangle from its place, in reference pixels (see <see cref="Canvas.KeepsBlocksApart"/>).</summary>
    public Vector2 ArrangedShift { get; internal set; }

    /// <summary>The height the screen's arrangement gave a block that fits into the room left to it; infinite when it did not.</summary>
    public float ArrangedHeight { get; internal set; } = float.PositiveInfinity;

    /// <summary>The width the screen's arrangement gave a block wider than the room left to it; infinite when it did not.</summary>
    public float ArrangedWidth { get; internal set; } = float.PositiveInfinity;

    /// <summary>
    /// Whether the block, where the screen has too little room for it, is drawn smaller as a whole,
    /// everything in it keeping its place, rather than narrowed or shortened: for a panel whose
    /// content does not follow its size.
    /// </summary>
    public bool ScalesToFit { get; set; }

    /// <summary>How much smaller the screen's arrangement draws this block and everything in it; 1 where it fits.</summary>
    public float ArrangedScale { get; internal set; } = 1f;

    /// <summary>The canvas this rectangle belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Screen pixels per reference pixel of this rectangle's content (1 outside a canvas).</summary>
    public float ScaleFactor => ParentScaleFactor * ArrangedScale;

    /// <summary>Screen pixels per reference pixel of the rectangle this one is laid out in.</summary>
    private float ParentScaleFactor
    {
        get
        {
            float scale = Canvas?.ScaleFactor ?? 1f;
            for (var o = SceneObject.Parent; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
                if (o.GetComponent<RectTransform>() is { } rect) scale *= rect.ArrangedScale;
            return scale;
        }
    }

    /// <summary>The rectangle on the screen in pixels from the bottom-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return new Rect(AnchoredPosition.X, AnchoredPosition.Y, SizeDelta.X, SizeDelta.Y);
            return Compute(ParentScaleFactor);
        }
    }

    /// <summary>Puts the rectangle at a fixed size around an anchor point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by margins in reference pixels.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    private Rect Compute(float scale)
    {
        if (SceneObject.GetComponent<Canvas>() is { } own) return own.ScreenRect;
        return LayoutIn(ParentRect(), scale);
    }

    /// <summary>The rectangle inside a given parent rectangle at a given canvas scale.</summary>
    internal Rect LayoutIn(Rect parent, float scale)
    {
        var anchorLow = parent.Min + parent.Size * AnchorMin;
        var anchorHigh = parent.Min + parent.Size * AnchorMax;
        // The object's own scale shrinks or grows the rectangle about its pivot (a progress bar's fill).
        var own = SceneObject.LocalScale;
        var size = (anchorHigh - anchorLow + SizeDelta * scale) * new Vector2(own.X, own.Y);
        size = Vector2.Min(size, Vector2.Min(MaximumSize, new Vector2(ArrangedWidth, ArrangedHeight)) * scale) * ArrangedScale;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * Pivot + (AnchoredPosition + ArrangedShift) * scale;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Rect ParentRect()
    {
        var parent = SceneObject.Parent;
        while (parent != null)
        {
            if (parent.GetComponent<RectTransform>() is { } rect)
                return parent.GetComponent<ScrollView>() is { } scroll ? scroll.ContentRect(rect.ScreenRect, rect.ScaleFactor) : rect.ScreenRect;
            if (parent.GetComponent<Canvas>() is { } canvas) return canvas.ScreenRect;
            parent = parent.Parent;
        }
        return Canvas?.ScreenRect ?? default;
    }
}
