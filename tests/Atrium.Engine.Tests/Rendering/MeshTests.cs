/*
 * Checks the geometry of the engine's primitives and of meshes after editing and combining. The
 * checks work from triangle indices: the cross product of two edges gives a face's direction,
 * which must agree with the stored vertex normals. The theory runs that over the shapes built by
 * MakePrimitive, while the facts use boxes, whose counts and bounds are easy to work out by hand.
 */
using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> PrimitiveNames => new() { "Box", "Plane", "Quad", "Sphere", "Cylinder", "Capsule" };

    /// <summary>
    /// The discard arm builds a capsule, so a name added to PrimitiveNames without its own arm
    /// would be tested as a capsule and still pass.
    /// </summary>
    private static Mesh MakePrimitive(string name) => name switch
    {
        "Box" => Primitives.Box(new Vector3(1, 2, 3)),
        "Plane" => Primitives.Plane(new Vector2(4, 2), 3),
        "Quad" => Primitives.Quad(new Vector2(2, 1)),
        "Sphere" => Primitives.Sphere(0.5f),
        "Cylinder" => Primitives.Cylinder(0.5f, 2f),
        _ => Primitives.Capsule(0.5f, 2f),
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_faces_point_the_way_their_normals_do(string name)
    {
        var mesh = MakePrimitive(name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var idx = mesh.GetIndices(0);
        Assert.NotEmpty(idx);
        int checkedFaces = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var p = mesh.Positions;
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            // The corner normals of a curved surface differ, so their sum stands for the triangle.
            // Only the sign of the dot product matters, which makes normalising unnecessary.
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name} triangle {t / 3} is wound against its normals");
            checkedFaces++;
        }
        // Without this, a shape made only of zero-area triangles would skip every check above and
        // pass.
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Box_bounds_and_quad_facing()
    {
        var box = Primitives.Box(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Size);
        Assert.Equal(12, box.TriangleCount);
        // A quad faces a camera that looks along +z.
        Assert.All(Primitives.Quad(Vector2.One).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Edits_change_the_version_and_bad_indices_are_refused()
    {
        var mesh = Primitives.Box(1f);
        int v = mesh.Version;
        mesh.RecalculateNormals();
        Assert.NotEqual(v, mesh.Version);
        v = mesh.Version;
        // Index 1 equals the current sub-mesh count, so this call appends a sub-mesh.
        mesh.SetIndices(new[] { 0, 1, 2 }, 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.NotEqual(v, mesh.Version);
        // A box has 24 vertices, four for each of six faces, so 99 is out of range, and the
        // message must name it. The two indices further down form no whole triangle.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1, 99 }, 0));
        Assert.Contains("99", e.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void Combine_applies_transforms_and_keeps_sub_meshes_apart_unless_merged()
    {
        var twoParts = Primitives.Box(1f);
        var all = twoParts.GetIndices(0);
        // A box has 36 indices, six per face, so 18 cover three faces. The full list is fetched
        // beforehand because sub-mesh 0 keeps only half of it after this call.
        twoParts.SetIndices(all[..18], 0);   // three faces
        twoParts.SetIndices(all[18..], 1);  // the other three
        var moved = Matrix4x4.CreateTranslation(10, 0, 0);
        var parts = new[]
        {
            new CombineInstance(twoParts, 1, moved),
            new CombineInstance(Primitives.Box(1f), 0, Matrix4x4.Identity),
        };

        var separate = Mesh.Combine(parts, mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
        Assert.Equal(6, separate.GetIndices(0).Length / 3);
        Assert.Equal(12, separate.GetIndices(1).Length / 3);
        // Only the used vertices are copied: three faces of four vertices, then a whole box.
        Assert.Equal(12 + 24, separate.VertexCount);
        // A unit box spans -0.5 to 0.5, so the part moved by 10 must lie between 9.5 and 10.5.
        // This also shows that the first instance became sub-mesh 0.
        Assert.All(separate.GetIndices(0), i => Assert.InRange(separate.Positions[i].X, 9.5f, 10.5f));

        var merged = Mesh.Combine(parts, mergeSubMeshes: true);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(18, merged.TriangleCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.Bounds.Max);
    }

    [Fact]
    public void Combine_with_a_mirror_keeps_faces_outward()
    {
        // Scaling x by -1 reverses the winding of each triangle, so Combine has to turn the index
        // order round as well as mirror the normals.
        var mirrored = Mesh.Combine(new[] { new CombineInstance(Primitives.Box(1f), 0, Matrix4x4.CreateScale(-1, 1, 1)) }, true);
        var idx = mirrored.GetIndices(0);
        var p = mirrored.Positions;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(Vector3.Dot(face, mirrored.Normals[idx[t]]) > 0);
            var centre = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3;
            // The box is convex and centred on the origin, so a triangle's centre also points
            // outward. The check before this one would still pass if winding and normals were both
            // turned inward.
            Assert.True(Vector3.Dot(mirrored.Normals[idx[t]], centre) > 0, "normal points into the box");
        }
    }
}
