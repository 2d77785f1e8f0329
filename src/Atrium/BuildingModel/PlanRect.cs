using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>A rectangle on the ground plane, in metres: x from X0 to X1, z from Z0 to Z1.</summary>
public readonly record struct PlanRect(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector2 Center => new((X0 + X1) * 0.5f, (Z0 + Z1) * 0.5f);

    public bool Contains(Vector2 p, float tolerance = 1e-3f) =>
        p.X >= X0 - tolerance && p.X <= X1 + tolerance && p.Y >= Z0 - tolerance && p.Y <= Z1 + tolerance;

    public bool Inside(PlanRect outer, float tolerance = 1e-3f) =>
        X0 >= outer.X0 - tolerance && X1 <= outer.X1 + tolerance && Z0 >= outer.Z0 - tolerance && Z1 <= outer.Z1 + tolerance;

    /// <summary>The same rectangle mirrored across the vertical plane x = width / 2.</summary>
    public PlanRect MirroredX(float width) => new(width - X1, Z0, width - X0, Z1);
}
