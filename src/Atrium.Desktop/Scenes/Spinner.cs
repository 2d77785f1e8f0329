using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Desktop.Scenes;

/// <summary>Turns its object about the vertical axis (the demo's sign of life).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnFrame() =>
        SceneObject.LocalRotation = Rotations.FromEuler(0, DegreesPerSecond * Time.DeltaTime, 0) * SceneObject.LocalRotation;
}
