namespace Atrium.Engine.Rendering;

/// <summary>Fog, ambient light and background of a scene.</summary>
public sealed class RenderSettings
{
}
