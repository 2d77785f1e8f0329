using System.Numerics;
using Atrium.BuildingModel;

namespace Atrium.Generation;

/// <summary>
/// Coordinates along one side of the footprint: u runs along the side (the offsets of windows
/// and balconies), v outwards from the side's outer face, y up.
/// </summary>
internal readonly struct FacadeFrame
{
    private readonly Vector3 _origin;
    private readonly Vector3 _along;
    private readonly Vector3 _out;

    public FacadeFrame(FacadeSide side, float width, float depth)
    {
        Side = side;
        (_origin, _along, _out, Length) = side switch
        {
            FacadeSide.South => (Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, width),
            FacadeSide.North => (new Vector3(0, 0, depth), Vector3.UnitX, Vector3.UnitZ, width),
            FacadeSide.West => (Vector3.Zero, Vector3.UnitZ, -Vector3.UnitX, depth),
            _ => (new Vector3(width, 0, 0), Vector3.UnitZ, Vector3.UnitX, depth),
        };
    }

    public FacadeSide Side { get; }
    public float Length { get; }
    public Vector3 Outward => _out;

    public Vector3 At(float u, float v, float y) => _origin + _along * u + _out * v + new Vector3(0, y, 0);

    /// <summary>Yaw in degrees of an object whose local +x runs along the side.</summary>
    public float AlongYaw => Side switch
    {
        FacadeSide.South or FacadeSide.North => 0f,
        _ => -90f,
    };
}
