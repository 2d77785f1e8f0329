using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    MiddleLeft, Middle, MiddleRight,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Text drawn inside its rectangle; long lines wrap at word boundaries unless told not to.</summary>
public sealed class TextLabel : Widget
{
    public TextLabel() : base(raycastTarget: false) { }

    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels: 18 by default.</summary>
    public float FontSize { get; set; } = 18f;

    public Color Color { get; set; } = new(0.16f, 0.18f, 0.2f);
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleLeft;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;

    /// <summary>A line that does not wrap is drawn smaller where it is wider than its rectangle, rather than past its ends.</summary>
    public bool ShrinkToFit { get; set; }
}
