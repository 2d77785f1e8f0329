using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

/// <summary>A filled rectangle with rounded corners: panels, backgrounds, icons' plates.</summary>
public sealed class Image : Widget
{
    public Image() : base(raycastTarget: false) { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of an outline in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.15f);

    /// <summary>A picture stretched over the rectangle and tinted by <see cref="Color"/>; drawn turned by the object's z angle (dials).</summary>
    public Texture? Texture { get; set; }
}
