using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering.Occlusion;

namespace Atrium.Generation;

/// <summary>
/// Builds the roof over the top floor: its slab, the parapet round it and the stair house. It is a
/// group of its own beside the floors, so that it can be lifted off the top floor like a floor.
/// </summary>
internal sealed class RoofBuilder
{
    private const float Parapet = 0.7f, ParapetThickness = 0.25f, StairHouseHeight = 2.4f;

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;
    private readonly BuildingDescription _d;

    public RoofBuilder(PieceBuilder pieces, BuildingMaterials materials, BuildingDescription description, SceneObject parent)
    {
        _p = pieces;
        _m = materials;
        _d = description;
        Roof = pieces.Group("Roof", parent);
    }

    public SceneObject Roof { get; }

    /// <summary>The roof's solids, a space without rooms that closes the top floor's while it lies on it; made by <see cref="Build"/>.</summary>
    public CellSpace? Space { get; private set; }

    public void Build()
    {
        float top = _d.Floors[^1].Elevation + _d.TopStoreyHeight;
        // The roof moves as one: its boxes cover each other's faces.
        _p.BeginCovered(Roof);
        _p.TwoSidedBox("Roof", Roof, new Vector3(0, top - _d.SlabThickness, 0), new Vector3(_d.Width, top, _d.Depth), Vector3.UnitY, _m.Roof, _m.Ceiling);
        foreach (FacadeSide side in Enum.GetValues<FacadeSide>())
        {
            var f = new FacadeFrame(side, _d.Width, _d.Depth);
            bool alongX = side.RunsAlongX();
            float start = alongX ? 0 : ParapetThickness, end = alongX ? f.Length : f.Length - ParapetThickness;
            _p.TwoSidedBox("Parapet", Roof, f.At(start, -ParapetThickness, top), f.At(end, 0, top + Parapet), f.Outward, _m.Facade, _m.Facade);
        }
        var s = _d.Staircase.Rect;
        _p.TwoSidedBox("Stair house", Roof, new Vector3(s.X0 - 0.2f, top, s.Z0 - 0.2f), new Vector3(s.X1 + 0.2f, top + StairHouseHeight, s.Z1 + 0.2f),
            Vector3.UnitY, _m.BalconyFront, _m.FacadeAccent);
        var solids = _p.EndCovered();
        float under = top - _d.SlabThickness;
        Space = new CellSpace(Roof, Roof, Bounds.FromMinMax(new Vector3(0, under, 0), new Vector3(_d.Width, under, _d.Depth)), Array.Empty<Bounds>(), solids);
    }
}
