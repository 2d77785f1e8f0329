using System.Numerics;

namespace Atrium.Engine.Rendering;

/// <summary>How a surface looks: colour (with alpha), optional texture, emission, lit or not.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>Multiplies the texture; alpha below 1 draws in the transparent pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn in the transparent pass (back to front) even at full alpha.</summary>
    public bool Transparent { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats per unit of texture coordinate.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignores the lights: drawn in its colour (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Ground that other opaque things stand or lie on (grass under streets, fields under the
    /// site): drawn after them, the smaller first, so the pixels they cover fail the depth test
    /// instead of being shaded twice.
    /// </summary>
    public bool Ground { get; set; }

    /// <summary>Glass: mirrors the sky the more, the flatter it is seen, over what shows through it.</summary>
    public bool Reflective { get; set; }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Transparent = Transparent,
        Texture = Texture,
        TextureScale = TextureScale,
        Emission = Emission,
        Unlit = Unlit,
        Ground = Ground,
        Reflective = Reflective,
    };

    public override string ToString() => Name;
}
