using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplies the colour: 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Where the light travels to (its object's forward).</summary>
    public Vector3 Direction => SceneObject.Forward;
}
