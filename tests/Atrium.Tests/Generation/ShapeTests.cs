using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Shapes;

namespace Atrium.Tests.Generation;

/// <summary>The shapes furniture and trees are made of face the way they are seen, and light bakers can take them as they are laid out.</summary>
public sealed class ShapeTests
{
    public static TheoryData<string> Shapes() => new(ShapeTable.Keys);

    private static readonly Dictionary<string, (Mesh Mesh, Vector3 Centre)> ShapeTable = new()
    {
        ["a cushion"] = (SoftBox.Make(new Vector3(0.8f, 0.16f, 0.7f), 0.05f), Vector3.Zero),
        ["a flat soft box"] = (SoftBox.Make(new Vector3(1.6f, 0.035f, 0.9f), 0.02f), Vector3.Zero),
        ["a tapered leg"] = (Tube.Make(0.02f, 0.03f, 0.7f, 8, topCap: true, bottomCap: true), new Vector3(0, 0.35f, 0)),
        ["a pot"] = (Tube.Make(0.14f, 0.18f, 0.32f, 10, topCap: true, bottomCap: true), new Vector3(0, 0.16f, 0)),
        ["a clump of leaves"] = (Foliage.Clump(new Vector3(1.2f, 1f, 1.2f), 1, Color.White, 7), Vector3.Zero),
        ["a far clump"] = (Foliage.Clump(new Vector3(1.2f, 1f, 1.2f), 0, Color.White, 7), Vector3.Zero),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_closed_shape_faces_out_and_is_lit_on_its_outer_side(string shape)
    {
        var (mesh, centre) = ShapeTable[shape];
        var p = mesh.Positions;
        var idx = mesh.GetIndices(0);
        Assert.NotEmpty(idx);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"triangle {t / 3} of {shape} faces in");
            foreach (int v in new[] { idx[t], idx[t + 1], idx[t + 2] })
                Assert.True(Vector3.Dot(mesh.Normals[v], n) > 0, $"a corner of triangle {t / 3} of {shape} is lit from inside");
        }
    }

    [Fact]
    public void A_soft_box_fills_its_size_and_rounds_its_edges_with_the_light_of_both_faces()
    {
        var size = new Vector3(0.8f, 0.16f, 0.7f);
        var mesh = SoftBox.Make(size, 0.05f);
        Assert.Equal(-size / 2, mesh.Bounds.Min);
        Assert.Equal(size / 2, mesh.Bounds.Max);
        // Along the top front edge both the top's and the front's normals meet, so the light turns over it.
        var edge = Enumerable.Range(0, mesh.VertexCount).Where(v => MathF.Abs(mesh.Positions[v].Z - size.Z / 2) < 0.051f && MathF.Abs(mesh.Positions[v].Y - size.Y / 2) < 0.051f).ToList();
        Assert.Contains(edge, v => mesh.Normals[v] == Vector3.UnitY);
        Assert.Contains(edge, v => mesh.Normals[v] == Vector3.UnitZ);
        // Left without its bottom, it has no face looking down, yet its lower edges stay rounded.
        var open = SoftBox.Make(size, 0.05f, BoxFaces.All & ~BoxFaces.Bottom);
        Assert.DoesNotContain(Faces(open), n => n.Y < -0.99f);
        Assert.Contains(Faces(open), n => n.Y < -0.5f);
    }

    private static IEnumerable<Vector3> Faces(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
            yield return Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
    }

    /// <summary>
    /// Light bakers take two triangles a b c, a c d over four vertices made one after another for
    /// a flat four-cornered face with one normal and one colour, cut into a grid: anything else
    /// laid out so is drawn out of shape once baked.
    /// </summary>
    [Fact]
    public void Every_generated_face_laid_out_as_a_quad_is_a_flat_parallelogram_of_one_normal_and_colour()
    {
        var building = BuildingGenerator.Generate(new Scene("Quads"), CoveredFacesTests.EveryPart(), null, leaveOutCoveredFaces: true);
        var filters = building.Root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Concat(building.Site.GetComponentsInChildren<MeshFilter>(includeInactive: true));
        int quads = 0;
        foreach (var filter in filters)
            foreach (var mesh in new[] { filter.Mesh, filter.FarMesh }.OfType<Mesh>())
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    var idx = mesh.GetIndices(s);
                    for (int k = 0; k + 5 < idx.Length; k += 3)
                    {
                        int a = idx[k];
                        if (!(idx[k + 1] == a + 1 && idx[k + 2] == a + 2 && idx[k + 3] == a && idx[k + 4] == a + 2 && idx[k + 5] == a + 3)) continue;
                        quads++;
                        var p = mesh.Positions;
                        string where = $"{filter.SceneObject.Parent?.Name}/{filter.SceneObject.Name} ({mesh.Name})";
                        Assert.True(Vector3.Distance(p[a] + p[a + 2], p[a + 1] + p[a + 3]) < 1e-4f, $"a quad of {where} is not a parallelogram");
                        if (mesh.Normals.Length > 0)
                            Assert.True(Enumerable.Range(a, 4).All(v => Vector3.Distance(mesh.Normals[v], mesh.Normals[a]) < 1e-4f), $"a quad of {where} has corners lit differently");
                        if (mesh.Colors.Length > 0)
                            Assert.True(Enumerable.Range(a, 4).All(v => mesh.Colors[v] == mesh.Colors[a]), $"a quad of {where} has corners of different colours");
                        k += 3;
                    }
                }
        Assert.True(quads > 1000);
    }
}
