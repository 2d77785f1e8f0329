/*
 * Checks the triangles that the box, cylinder, sphere and dome builders put into a mesh. Triangles
 * walks the submeshes and yields corners with a normal, Winding turns those corners into a
 * direction, and the tests compare both with the side the surface should face. Expected counts
 * follow from the segment and ring numbers, so dividing a shape differently changes them too.
 */
using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

/// <summary>Shapes made without the parts something else covers: boxes with faces left out, capless cylinders, sunk domes.</summary>
public sealed class PartialShapeTests
{
    /// <summary>
    /// Takes the normal of the first corner for the whole triangle, which is exact only where the
    /// three corners share one normal.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)> Triangles(Mesh mesh)
    {
        var p = mesh.Positions;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t < idx.Length; t += 3)
                yield return (p[idx[t]], p[idx[t + 1]], p[idx[t + 2]], mesh.Normals[idx[t]]);
        }
    }

    /// <summary>
    /// The cross product points to the side from which A, B, C run counter-clockwise, and its
    /// length is twice the area: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1).
    /// </summary>
    private static Vector3 Winding((Vector3 A, Vector3 B, Vector3 C, Vector3 Normal) t) => Vector3.Cross(t.B - t.A, t.C - t.A);

    public static TheoryData<BoxFaces> FaceSets => new()
    {
        BoxFaces.All, BoxFaces.All & ~BoxFaces.Bottom, BoxFaces.Sides, BoxFaces.Top | BoxFaces.Left, BoxFaces.Front, BoxFaces.None,
    };

    [Theory]
    [MemberData(nameof(FaceSets))]
    public void A_box_has_exactly_the_faces_asked_for_each_facing_outward(BoxFaces faces)
    {
        var size = new Vector3(1, 2, 3);
        var mesh = Primitives.Box(size, faces);
        var directions = new (BoxFaces Face, Vector3 Out)[]
        {
            (BoxFaces.Right, Vector3.UnitX), (BoxFaces.Left, -Vector3.UnitX), (BoxFaces.Top, Vector3.UnitY),
            (BoxFaces.Bottom, -Vector3.UnitY), (BoxFaces.Front, Vector3.UnitZ), (BoxFaces.Back, -Vector3.UnitZ),
        };
        int expected = directions.Count(d => faces.HasFlag(d.Face));
        Assert.Equal(2 * expected, mesh.TriangleCount);
        foreach (var t in Triangles(mesh))
        {
            // Single throws unless exactly one axis matches, so a slanted or zero normal fails
            // here as well.
            var (face, outward) = directions.Single(d => Vector3.Dot(d.Out, t.Normal) > 0.99f);
            Assert.True(faces.HasFlag(face), $"{face} was left out but made");
            // Wound towards its normal, and lying on the box's side that way.
            Assert.True(Vector3.Dot(Winding(t), outward) > 0);
            var centre = (t.A + t.B + t.C) / 3;
            // For the top, half of the size along Y is 1, and the centre of a top triangle also
            // has Y = 1. Abs keeps the expected distance positive for the left, bottom and back.
            Assert.Equal(Vector3.Dot(size / 2, Vector3.Abs(outward)), Vector3.Dot(centre, outward), 4);
        }
        if (expected == 6) Assert.Equal(size, mesh.Bounds.Size);
    }

    [Fact]
    public void A_cylinder_can_leave_out_either_cap_and_keeps_its_side()
    {
        const int segments = 8;
        var whole = Primitives.Cylinder(0.2f, 1f, segments);
        var pot = Primitives.Cylinder(0.2f, 1f, segments, topCap: true, bottomCap: false);
        var tube = Primitives.Cylinder(0.2f, 1f, segments, topCap: false, bottomCap: false);
        // Eight segments give 16 side triangles and 8 per cap: 32 whole, 24 without the bottom, 16
        // as a tube.
        Assert.Equal(4 * segments, whole.TriangleCount);
        Assert.Equal(3 * segments, pot.TriangleCount);
        Assert.Equal(2 * segments, tube.TriangleCount);
        Assert.DoesNotContain(Triangles(pot), t => t.Normal.Y < -0.5f);
        Assert.Equal(segments, Triangles(pot).Count(t => t.Normal.Y > 0.5f));
        Assert.Equal(whole.Bounds.Size, tube.Bounds.Size);
    }

    [Fact]
    public void A_sphere_has_no_triangles_without_area_and_faces_outward()
    {
        var sphere = Primitives.Sphere(0.5f, 8, 5);
        // 8 by 5 quads would be 80 triangles; at each pole a quad shrinks to one triangle, which
        // takes off 16 and leaves 64.
        Assert.Equal(2 * 8 * 5 - 2 * 8, sphere.TriangleCount);
        Assert.All(Triangles(sphere), t =>
        {
            var w = Winding(t);
            Assert.True(w.Length() > 1e-5f, "a triangle without area");
            // The sphere is centred on the origin, so a triangle's centre is itself an outward
            // direction.
            Assert.True(Vector3.Dot(w, (t.A + t.B + t.C) / 3) > 0, "a triangle facing inwards");
        });
    }

    [Theory]
    [InlineData(-1.5f)]  // cut under the sphere: all of it
    [InlineData(-0.5f)]
    [InlineData(0.2f)]
    [InlineData(0.45f)]  // only the top ring shows
    public void A_dome_is_the_sphere_above_the_cut_and_reaches_below_it(float cut)
    {
        const float radius = 1f;
        var sphere = Primitives.Sphere(radius, 12, 8);
        var dome = Primitives.Dome(radius, 12, 8, cut);
        // The corners stay in order, so a dome triangle matches only if it also starts at the same
        // corner as the sphere's.
        static string Key((Vector3 A, Vector3 B, Vector3 C, Vector3 Normal) t) => $"{t.A:F4}{t.B:F4}{t.C:F4}";
        var domeTriangles = Triangles(dome).Select(Key).ToHashSet();
        // The highest corner decides, so triangles that straddle the cut belong to the dome; the
        // margin leaves out those that only touch it.
        var above = Triangles(sphere).Where(t => MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)) > cut + 1e-4f).ToList();
        Assert.All(above, t => Assert.Contains(Key(t), domeTriangles));
        Assert.All(domeTriangles, k => Assert.Contains(k, Triangles(sphere).Select(Key)));
        // No gap over the cut: the lowest ring lies at or under it.
        Assert.True(dome.Positions.Min(p => p.Y) <= MathF.Max(cut, -radius));
        if (cut > -radius) Assert.True(dome.TriangleCount < sphere.TriangleCount);
        else Assert.Equal(sphere.TriangleCount, dome.TriangleCount);
    }
}
