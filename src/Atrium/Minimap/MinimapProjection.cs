using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Mathematics;

namespace Atrium.Minimap;

/// <summary>
/// Where a pose falls on the minimap: the map covers the building's footprint and a margin
/// around it, north up; positions are fractions of the map (0,0 its south-west corner, 1,1 its
/// north-east one) and the heading is degrees clockwise from north, as on the plan.
/// </summary>
public sealed class MinimapProjection
{
    /// <summary>Ground shown around the footprint, in metres.</summary>
    public const float Margin = 1.5f;

    private readonly Vector2 _southWest;

    /// <param name="buildingOrigin">The world position of the footprint's south-west corner.</param>
    public MinimapProjection(BuildingDescription description, Vector3 buildingOrigin)
    {
        _southWest = new Vector2(buildingOrigin.X - Margin, buildingOrigin.Z - Margin);
        Size = new Vector2(description.Width + 2 * Margin, description.Depth + 2 * Margin);
    }

    /// <summary>Metres of ground the map shows, west–east and south–north.</summary>
    public Vector2 Size { get; }

    /// <summary>The fraction of the map a world position falls on, clamped to its edges (a viewer outside stays at the border).</summary>
    public Vector2 MapPoint(Vector3 world) =>
        Vector2.Clamp((new Vector2(world.X, world.Z) - _southWest) / Size, Vector2.Zero, Vector2.One);

    /// <summary>The point of building coordinates ([x, z] on the plan) as a fraction of the map.</summary>
    public Vector2 PlanPoint(Vector2 plan) => (plan + new Vector2(Margin)) / Size;

    /// <summary>Degrees clockwise from north (+z) of the direction a rotation looks along, 0..360.</summary>
    public static float Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return Rotations.Normalize360(Rotations.HeadingOf(rotation));
        return Rotations.Normalize360(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
    }
}
