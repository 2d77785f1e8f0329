namespace Atrium.Engine.Rendering;

/// <summary>Fog (linear), ambient light and sky of a scene.</summary>
public sealed class RenderSettings
{
    /// <summary>Off by default.</summary>
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.85f);

    /// <summary>Distance from the camera where fog begins, in metres: 20 by default.</summary>
    public float FogStart { get; set; } = 20f;

    /// <summary>Distance where the fog colour covers everything, in metres: 300 by default.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>
    /// How far light baked into meshes has replaced the lights' own (0 to 1; 1 by default): a
    /// bake that arrives after the first frame fades in from 0.
    /// </summary>
    public float BakedLightShare { get; set; } = 1f;

    /// <summary>What a camera shows behind everything when it has no background of its own set.</summary>
    public Color SkyColor { get; set; } = new(0.62f, 0.75f, 0.88f);

    /// <summary>How much fog covers a point at that distance: 0 none, 1 only fog.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
