using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>What a placed model does to the walk: stands like a wall, or gives way like the chairs.</summary>
public enum ModelCollider
{
    Solid,
    Movable,
}

/// <summary>
/// A glTF model a description places: its file (resolved inside the description's folder),
/// its scale, its height above the floor and its collider. <see cref="Field"/> names the
/// description's field, so a model that cannot be read is reported where it was asked for.
/// </summary>
public sealed record ModelReference(string File, string FullPath, string Field, Vector3 Scale, float Elevation, ModelCollider Collider);

/// <summary>A model that is a part of the building, standing at a point of the plan, on a floor or (without one) on the site.</summary>
public sealed record PartModelDescription(ModelReference Model, Vector2 At, float Heading, int? Floor);
