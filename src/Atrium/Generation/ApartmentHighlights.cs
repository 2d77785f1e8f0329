using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>
/// An apartment's two highlights, made hidden under its floor so that they move with it: the
/// whole flat as a see-through volume in its availability's colour, a little larger than the
/// building where the flat meets the facade, so that the facade shows which flat is which; and a
/// band along its outline on the tops of its walls, seen once the floors above are lifted.
/// </summary>
public sealed record ApartmentHighlight(Apartment Apartment, SceneObject Tint, SceneObject Outline);

/// <summary>Makes the highlights of every apartment of a building (see <see cref="ApartmentHighlight"/>).</summary>
public static class ApartmentHighlights
{
    /// <summary>How far the tinted volume stands out of the facade and above the walls, so that it is not drawn in the same plane.</summary>
    public const float Proud = 0.04f;

    /// <summary>The opacity of a tinted flat.</summary>
    public const float TintOpacity = 0.42f;

    /// <summary>The outline's height on the walls' tops, and its least width on an interior wall.</summary>
    public const float BandHeight = 0.06f, InteriorBand = 0.18f;

    /// <param name="floors">The floors' parents, lowest first, as the generator made them.</param>
    /// <param name="colourOf">The colour of each availability.</param>
    public static List<ApartmentHighlight> Build(Scene scene, BuildingDescription d, IReadOnlyList<SceneObject> floors, Func<Availability, Color> colourOf)
    {
        var tints = new Dictionary<Availability, Material>();
        var bands = new Dictionary<Availability, Material>();
        foreach (var a in Enum.GetValues<Availability>())
        {
            var c = colourOf(a);
            tints[a] = new Material($"Flat tint {a.Name()}", new Color(c.R, c.G, c.B, TintOpacity)) { Unlit = true, Transparent = true };
            bands[a] = new Material($"Flat outline {a.Name()}", c) { Unlit = true };
        }

        var list = new List<ApartmentHighlight>();
        foreach (var flat in d.Apartments)
        {
            var floor = floors[flat.Floor];
            float e = d.Floors[flat.Floor].Elevation;
            float wallTop = e + d.StoreyHeight(flat.Floor) - d.SlabThickness;
            var root = scene.CreateObject($"Highlight {flat.Name}", floor);
            var tint = HiddenMesh.Make(scene, "Tint", root, Volume(d, flat, e - Proud, wallTop + Proud), tints[flat.Availability]);
            var outline = HiddenMesh.Make(scene, "Outline", root, Band(d, flat, wallTop), bands[flat.Availability]);
            list.Add(new ApartmentHighlight(flat, tint, outline));
        }
        return list;
    }

    /// <summary>The flat's rooms, reaching through the outer walls to just outside the facade, from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    private static Mesh Volume(BuildingDescription d, Apartment flat, float y0, float y1)
    {
        var region = new PlanRegion(flat.Plan.Rooms.SelectMany(r => r.Rects).Select(r => ThroughOuterWalls(d, r)), Array.Empty<PlanRect>());
        var mb = new MeshBuilder();
        foreach (var s in region.Strips())
        {
            // Seen from above with +z up the picture, and from below.
            mb.AddQuad(new(s.X0, y1, s.Z0), new(s.X0, y1, s.Z1), new(s.X1, y1, s.Z1), new(s.X1, y1, s.Z0));
            mb.AddQuad(new(s.X0, y0, s.Z1), new(s.X0, y0, s.Z0), new(s.X1, y0, s.Z0), new(s.X1, y0, s.Z1));
        }
        foreach (var (from, to, outward) in region.Boundary())
        {
            // Seen from outside, as a box's sides are: facing +x its right is +z, facing +z its right is −x.
            var right = new Vector3(-outward.Y, 0, outward.X);
            var a = new Vector3(from.X, 0, from.Y);
            var b = new Vector3(to.X, 0, to.Y);
            if (Vector3.Dot(b - a, right) < 0) (a, b) = (b, a);
            mb.AddQuad(a with { Y = y0 }, a with { Y = y1 }, b with { Y = y1 }, b with { Y = y0 });
        }
        return mb.ToMesh($"Flat tint {flat.Name}");
    }

    /// <summary>A room's rectangle, its sides on the outer walls moved out past the facade.</summary>
    private static PlanRect ThroughOuterWalls(BuildingDescription d, PlanRect r)
    {
        float w = d.WallThickness + 0.01f;
        return new PlanRect(
            r.X0 <= w ? -Proud : r.X0, r.Z0 <= w ? -Proud : r.Z0,
            r.X1 >= d.Width - w ? d.Width + Proud : r.X1, r.Z1 >= d.Depth - w ? d.Depth + Proud : r.Z1);
    }

    /// <summary>Boxes on the walls along the flat's outline: over the outer walls as wide as they are, over an interior wall a little wider.</summary>
    private static Mesh Band(BuildingDescription d, Apartment flat, float wallTop)
    {
        var region = new PlanRegion(flat.Plan.Rooms.SelectMany(r => r.Rects), Array.Empty<PlanRect>());
        var inside = new PlanRect(d.WallThickness, d.WallThickness, d.Width - d.WallThickness, d.Depth - d.WallThickness);
        var mb = new MeshBuilder();
        foreach (var (from, to, outward) in region.Boundary())
        {
            bool alongX = MathF.Abs(from.Y - to.Y) < 1e-4f;
            float fixedAt = alongX ? from.Y : from.X;
            bool onOuterWall = alongX
                ? MathF.Abs(fixedAt - inside.Z0) < 0.01f || MathF.Abs(fixedAt - inside.Z1) < 0.01f
                : MathF.Abs(fixedAt - inside.X0) < 0.01f || MathF.Abs(fixedAt - inside.X1) < 0.01f;
            float width = onOuterWall ? d.WallThickness : MathF.Max(d.InteriorWallThickness, InteriorBand);
            var centre = (from + to) / 2 + (onOuterWall ? outward * d.WallThickness / 2 : Vector2.Zero);
            float length = Vector2.Distance(from, to) + width;
            var size = alongX ? new Vector3(length, BandHeight, width) : new Vector3(width, BandHeight, length);
            mb.AddBox(new Vector3(centre.X, wallTop + BandHeight / 2, centre.Y), size);
        }
        return mb.ToMesh($"Flat outline {flat.Name}");
    }
}
