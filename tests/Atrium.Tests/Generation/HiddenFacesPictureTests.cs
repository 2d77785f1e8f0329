/*
 * Two versions of the same geometry, one whole and one with its hidden faces taken out, are
 * compared by casting rays on the CPU. World-space triangles are gathered into Parts, and Cast
 * finds the nearest front-facing hit among them. The building test generates the building twice,
 * takes one floor of each through FloorParts, and shoots rays from Viewpoints along Directions,
 * plus a grid of rays straight down. The ball test does the same with two overlapping spheres cut
 * by ShapeOverlap. Both first assert that triangles really went, since unchanged geometry would
 * match itself trivially.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;

namespace Atrium.Tests.Generation;

/// <summary>
/// Rays as the cameras cast them, through a floor built with every face and the same floor
/// without its covered faces: each ray must meet the same first surface in both. Floors are
/// looked at alone, so from below they are seen as a lifted floor is.
/// </summary>
public sealed class HiddenFacesPictureTests
{
    /// <summary>
    /// One submesh in world space. Triangles holds three corners in a row per triangle in their
    /// winding order, which HitFront needs to tell front from back.
    /// </summary>
    private sealed record Part(Vector3 Min, Vector3 Max, Vector3[] Triangles, bool Opaque);

    private static GeneratedBuilding Generate(bool leaveOut)
    {
        // Each call builds in a scene of its own from the same arguments, so leaveOut is the only
        // input that differs between the two buildings.
        var building = BuildingGenerator.Generate(new Scene("Gen"), CoveredFacesTests.EveryPart(), null, leaveOut);
        // As the scene draws it: baked, with the rows of vertices the shade adds.
        BuildingLight.Bake(building);
        return building;
    }

    /// <summary>The floor's structure and furniture (doors left out: they open), with the ground under the lowest one.</summary>
    private static List<Part> FloorParts(GeneratedBuilding b, int floor)
    {
        float e = b.FloorElevations[floor];
        var roots = new List<SceneObject> { b.WallRoots[floor] };
        // Furniture of all floors shares one container, so a piece is assigned by height: it must
        // stand within 0.05 of the floor's elevation.
        roots.AddRange(b.FurnitureContainer.Children.Where(p => MathF.Abs(p.Position.Y - e) < 0.05f));
        if (floor == 0) roots.Add(b.Terrain);
        var parts = new List<Part>();
        foreach (var filter in roots.SelectMany(r => r.GetComponentsInChildren<MeshFilter>()))
        {
            var mesh = filter.Mesh!;
            var materials = filter.SceneObject.GetComponent<MeshRenderer>()!.Materials;
            var m = filter.SceneObject.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var idx = mesh.GetIndices(s);
                // An empty submesh has to be skipped, because Aggregate without a seed throws on
                // an empty sequence.
                if (idx.Length == 0) continue;
                var points = idx.Select(i => Vector3.Transform(mesh.Positions[i], m)).ToArray();
                // The box is padded by 0.001 on each side, so that a flat part still has some
                // thickness and rounding does not make HitsBox miss it.
                var min = points.Aggregate(Vector3.Min) - new Vector3(1e-3f);
                var max = points.Aggregate(Vector3.Max) + new Vector3(1e-3f);
                // A submesh without a material counts as opaque.
                parts.Add(new Part(min, max, points, !(materials[s]?.Transparent ?? false)));
            }
        }
        return parts;
    }

    /// <summary>Distances to the first opaque front face and to the first transparent one before it.</summary>
    private static (float Opaque, float Glass) Cast(List<Part> parts, Vector3 origin, Vector3 dir)
    {
        float opaque = float.PositiveInfinity, glass = float.PositiveInfinity;
        foreach (var part in parts)
        {
            // A box that starts beyond the nearest hit so far cannot change the result. For a
            // transparent part the nearest glass limits the search too, as only the first pane is
            // reported.
            if (!HitsBox(part.Min, part.Max, origin, dir, MathF.Min(opaque, part.Opaque ? opaque : glass))) continue;
            var t = part.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                float d = HitFront(t[i], t[i + 1], t[i + 2], origin, dir);
                if (part.Opaque) opaque = MathF.Min(opaque, d);
                else glass = MathF.Min(glass, d);
            }
        }
        // Parts come in no order of depth, so glass may be recorded before a nearer wall is found.
        // Glass at 4 behind a wall at 3 is dropped here; glass at 2 before it is kept.
        return (opaque, glass < opaque ? glass : float.PositiveInfinity);
    }

    /// <summary>
    /// Narrows the stretch of ray from 0 to limit by the box's two planes on each axis, and misses
    /// once nothing is left. With limit 5 and a box from x = 6 to 7, a ray along +X from 0 gets t0
    /// = 6 and t1 = 5: no hit.
    /// </summary>
    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 o, Vector3 d, float limit)
    {
        float t0 = 0, t1 = limit;
        for (int a = 0; a < 3; a++)
        {
            // A ray parallel to these planes never crosses them, and dividing by its zero
            // component would give infinity or NaN. It can only hit if it starts between them.
            if (MathF.Abs(d[a]) < 1e-9f)
            {
                if (o[a] < min[a] || o[a] > max[a]) return false;
                continue;
            }
            float n = (min[a] - o[a]) / d[a], f = (max[a] - o[a]) / d[a];
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Distance along the ray to a triangle it meets on its front (the side its winding faces), or infinity.</summary>
    private static float HitFront(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d)
    {
        var e1 = b - a;
        var e2 = c - a;
        if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0) return float.PositiveInfinity; // culled
        // Solves o + t·d = a + u·e1 + v·e2. The point lies in the triangle when u and v are not
        // negative and their sum is at most 1.
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A triangle seen edge-on or without area gives a determinant near zero, which must not be
        // divided by.
        if (MathF.Abs(det) < 1e-12f) return float.PositiveInfinity;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return float.PositiveInfinity;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        if (v < 0 || u + v > 1) return float.PositiveInfinity;
        float t = Vector3.Dot(e2, q) / det;
        // Hits behind the origin, or within 0.0001 of it, do not count.
        return t > 1e-4f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Spreads n unit vectors evenly over the sphere in a spiral: heights go down in equal steps
    /// while the angle turns by the golden angle. The half step keeps y off the poles: for n = 160
    /// it runs from 0.99375 to -0.99375.
    /// </summary>
    private static IEnumerable<Vector3> Directions(int n)
    {
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < n; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / n, r = MathF.Sqrt(1 - y * y);
            yield return new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
    }

    /// <summary>Viewpoints around the floor at three heights, in every room, on the stairs, under the floor (those inside a part are dropped).</summary>
    private static IEnumerable<Vector3> Viewpoints(GeneratedBuilding b, int floor)
    {
        var d = b.Description;
        var origin = b.Root.Position;
        float e = b.FloorElevations[floor];
        // The lowest height looks up at the floor's underside, and is used only where it clears
        // the ground by more than 0.5.
        foreach (float y in new[] { e - 1.5f, e + 1.4f, e + 4.5f })
            foreach (var (x, z) in new[] { (-5f, -5f), (d.Width / 2, -6f), (d.Width + 5, -5f), (d.Width + 6, d.Depth / 2), (d.Width + 5, d.Depth + 5),
                         (d.Width / 2, d.Depth + 6), (-5f, d.Depth + 5), (-6f, d.Depth / 2), (3.6f, -1.2f) /* on the balcony */ })
                if (y > SiteBuilder.GroundTop + 0.5f) yield return origin + new Vector3(x, y, z);
        // In the rooms at eye height and as low as the walk's camera goes, where no furniture stands.
        foreach (var (_, plan) in d.ApartmentsOn(floor))
            foreach (var r in plan.Rooms.Select(room => room.Rect))
            {
                // A room's rectangle lies in the plan, so its Y is the world's Z.
                yield return origin + new Vector3(r.Center.X, e + 1.6f, r.Center.Y);
                foreach (var (u, v) in new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
                    yield return origin + new Vector3(r.X0 + u * r.Width, e + 0.35f, r.Z0 + v * r.Depth);
            }
        var s = d.Staircase.Rect;
        yield return origin + new Vector3(s.Center.X + 0.7f, e + 1.6f, s.Z1 + 1.5f);
        // On both flights, halfway up.
        float h = floor + 1 < b.FloorElevations.Length ? b.FloorElevations[floor + 1] - e : 3f;
        // The landing takes up the Z0 end, so the middle of a flight lies halfway between the
        // landing's edge and Z1.
        float middle = (s.Z1 + s.Z0 + d.Staircase.LandingDepth) / 2;
        // Each flight climbs half the storey, so their middles are at a quarter and three quarters
        // of it. For h = 3 the eyes are at 2.35 and 3.85 above the floor.
        yield return origin + new Vector3((s.X0 + s.Center.X) / 2, e + h / 4 + 1.6f, middle);
        yield return origin + new Vector3((s.X1 + s.Center.X) / 2, e + h * 3 / 4 + 1.6f, middle);
        if (floor > 0)
            foreach (var (x, z) in new[] { (d.Width / 6, d.Depth / 4), (d.Width / 2, d.Depth * 0.7f), (d.Width * 5 / 6, d.Depth / 4) })
                yield return origin + new Vector3(x, e - 1.5f, z);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_camera_ray_meets_the_same_first_surface_with_and_without_the_covered_faces(int floor)
    {
        var full = Generate(leaveOut: false);
        var reduced = Generate(leaveOut: true);
        var fullParts = FloorParts(full, floor);
        var reducedParts = FloorParts(reduced, floor);
        // Most of what goes is the structure's (furniture is mostly rounded parts).
        static int Structure(GeneratedBuilding b, int floor) => b.WallRoots[floor].GetComponentsInChildren<MeshFilter>().Sum(f => f.Mesh!.TriangleCount);
        // Identical floors would pass every ray, so these two checks make sure faces were left
        // out; the structure must lose more than 15 percent of its triangles.
        Assert.True(reducedParts.Sum(p => p.Triangles.Length) < fullParts.Sum(p => p.Triangles.Length));
        Assert.True(Structure(reduced, floor) < Structure(full, floor) * 0.85);

        var rays = new List<(Vector3 Origin, Vector3 Dir)>();
        var directions = Directions(160).ToList();
        // Clamp leaves a point unchanged exactly when it is inside the box. The test is against
        // the part's box, not its solid, so some free points are dropped too. Both versions get
        // the same rays, chosen from the full one.
        foreach (var o in Viewpoints(full, floor).Where(o => !fullParts.Any(p => Vector3.Clamp(o, p.Min, p.Max) == o)))
            rays.AddRange(directions.Select(dir => (o, dir)));
        // The plan camera looks straight down from a cut anywhere, inside solids too.
        float e = full.FloorElevations[floor];
        var root = full.Root.Position;
        // These origins are not filtered. A ray that starts inside a solid passes its back faces,
        // which are culled, and goes on to the next front face below.
        for (float x = -0.8f; x < full.Description.Width + 0.8f; x += 0.29f)
            for (float z = -0.8f; z < full.Description.Depth + 0.8f; z += 0.31f)
                foreach (float cut in new[] { 0.3f, 0.9f, 2.2f, 2.9f })
                    rays.Add((root + new Vector3(x, e + cut, z), -Vector3.UnitY));

        // Differences are collected rather than asserted one by one, so a failure tells how many
        // rays differ and shows the first eight.
        var wrong = new List<string>();
        foreach (var (o, dir) in rays)
        {
            var seen = Cast(fullParts, o, dir);
            var now = Cast(reducedParts, o, dir);
            if (MathF.Abs(Clamp(seen.Opaque) - Clamp(now.Opaque)) > 2e-3f || MathF.Abs(Clamp(seen.Glass) - Clamp(now.Glass)) > 2e-3f)
                wrong.Add($"from {o:F2} towards {dir:F2}: {seen} before, {now} now");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {rays.Count} rays differ, e.g.\n{string.Join("\n", wrong.Take(8))}");
    }

    /// <summary>
    /// Turns a miss into 10000, so two misses differ by 0 instead of the NaN of infinity minus
    /// infinity, and a miss against a hit at 5 still differs by 9995.
    /// </summary>
    private static float Clamp(float t) => MathF.Min(t, 1e4f);

    private static Part Placed(Mesh mesh, Vector3 position)
    {
        var points = mesh.GetIndices(0).Select(i => mesh.Positions[i] + position).ToArray();
        return new Part(points.Aggregate(Vector3.Min) - new Vector3(1e-3f), points.Aggregate(Vector3.Max) + new Vector3(1e-3f), points, true);
    }

    [Theory]
    [InlineData(0.34f, 8, 5, 0.22f, 8, 5, 0.1f, 0.28f, 0.05f)]     // a plant's leaves
    [InlineData(1.43f, 12, 8, 0.99f, 10, 7, 0.55f, 0.77f, -0.275f)] // a tree's crown
    public void Overlapping_balls_look_the_same_without_their_faces_inside_each_other(
        float r1, int segments1, int rings1, float r2, int segments2, int rings2, float x, float y, float z)
    {
        // The centres are about 0.30 apart in the first case and 0.99 in the second: less than the
        // sum of the radii and more than their difference, so the balls overlap and neither holds
        // the other.
        Vector3 p1 = Vector3.Zero, p2 = new(x, y, z);
        Mesh a = Primitives.Sphere(r1, segments1, rings1), b = Primitives.Sphere(r2, segments2, rings2);
        var full = new List<Part> { Placed(a, p1), Placed(b, p2) };
        // Each ball is cut against the other whole one, not against its reduced form.
        var reduced = new List<Part>
        {
            Placed(ShapeOverlap.WithoutFacesInside(a, p1, b, p2), p1),
            Placed(ShapeOverlap.WithoutFacesInside(b, p2, a, p1), p2),
        };
        Assert.True(reduced.Sum(p => p.Triangles.Length) < full.Sum(p => p.Triangles.Length) * 0.9);

        var rays = new List<(Vector3, Vector3)>();
        var directions = Directions(400).ToList();
        // Viewpoints lie on a sphere around the first ball, wide enough to be outside both: 1.4
        // away in the first case, where the second ball reaches about 0.52.
        foreach (var o in Directions(60).Select(d => d * (r1 + r2) * 2.5f))
            rays.AddRange(directions.Select(dir => (o, dir)));
        // Rays straight down start on levels from the first ball's bottom to the second's top,
        // inside the balls as well. In the first case they run from -0.34 to 0.5 in steps of 0.07.
        float extent = r1 + r2;
        for (float u = -extent; u <= extent; u += extent / 25)
            for (float w = -extent; w <= extent; w += extent / 25)
                for (float cut = -r1; cut <= y + r2; cut += (y + r2 + r1) / 12)
                    rays.Add((new Vector3(u, cut, w), -Vector3.UnitY));
        foreach (var (o, dir) in rays)
            Assert.Equal(Clamp(Cast(full, o, dir).Opaque), Clamp(Cast(reduced, o, dir).Opaque), 3);
    }
}
