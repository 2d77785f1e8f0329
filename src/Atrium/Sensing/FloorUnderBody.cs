using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Sensing;

/// <summary>
/// Keeps a patterned floor under a body that may walk any distance: the floor moves in whole
/// periods of its pattern, so that its tiles and posts seem to stay where they are.
/// </summary>
public sealed class FloorUnderBody : Component
{
    public SceneObject? body;

    /// <summary>Metres after which the floor's pattern repeats along x and z.</summary>
    public float period = 4f;

    protected override void OnFixedStep()
    {
        if (body == null) return;
        var p = body.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
        var at = new Vector3(Snap(p.X), SceneObject.Position.Y, Snap(p.Z));
        if (at != SceneObject.Position) SceneObject.Position = at;
    }

    private float Snap(float v) => MathF.Round(v / period) * period;
}
