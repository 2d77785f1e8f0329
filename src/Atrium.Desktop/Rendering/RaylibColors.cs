using EngineColor = Atrium.Engine.Rendering.Color;

namespace Atrium.Desktop.Rendering;

/// <summary>The one place where engine colours (0–1 floats) become the window library's bytes.</summary>
public static class RaylibColors
{
    /// <summary>A channel of 0–1, rounded to 0–255.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>The colour with its alpha multiplied by an opacity.</summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c, float opacity = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * opacity));
}
