using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A widget in its rectangle.</summary>
    Widget,
    /// <summary>The full-screen dim behind an open dialog box (the widget is the dialog box).</summary>
    DialogDim,
    /// <summary>The open list of a dropdown, over everything (the widget is the dropdown).</summary>
    DropdownList,
}

/// <summary>
/// One thing to draw, in drawing order. The rectangle is in screen pixels from the bottom-left,
/// already scaled by an animating dialog; <see cref="Scale"/> turns reference pixels (font sizes,
/// corner radii) into screen pixels; <see cref="Opacity"/> multiplies every colour's alpha;
/// <see cref="Clip"/>, when set, is the window of a scroll view outside which it is not drawn and takes no pointer.
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Widget Widget, Rect Rect, float Scale, float Opacity, bool TakesPointers, Rect? Clip = null);
