using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>
/// A glTF model a description places: its file (resolved inside the description's folder),
/// its scale and its height above the floor. <see cref="Field"/> names the description's
/// field, so a model that cannot be read is reported where it was asked for.
/// </summary>
public sealed record ModelReference(string File, string FullPath, string Field, Vector3 Scale, float Elevation);

/// <summary>A model that is a solid part of the building, standing at a point of the plan, on a floor or (without one) on the site.</summary>
public sealed record PartModelDescription(ModelReference Model, Vector2 At, float Heading, int? Floor);
