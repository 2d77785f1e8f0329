using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

public sealed class BakedLightTests
{
    /// <summary>A 2 m × 2 m floor box's top face, as the mesh builder makes it, tinted.</summary>
    private static Mesh Floor()
    {
        var b = new MeshBuilder { VertexColor = new Color(0.8f, 0.6f, 0.4f) };
        b.AddBox(new Vector3(1f, -0.05f, 1f), new Vector3(2f, 0.1f, 2f), uvPerMetre: 1f, faces: BoxFaces.Top);
        return b.ToMesh("Floor");
    }


    private static float Light(Mesh mesh, int v) => mesh.Colors[v].R / 0.8f;

    private static float Area(Mesh m) => Enumerable.Range(0, m.GetIndices(0).Length / 3).Sum(t =>
    {
        var i = m.GetIndices(0);
        return Vector3.Cross(m.Positions[i[3 * t + 1]] - m.Positions[i[3 * t]], m.Positions[i[3 * t + 2]] - m.Positions[i[3 * t]]).Length() / 2;
    });

    [Fact]
    public void The_light_is_in_place_once_the_scene_starts_and_a_moved_piece_takes_its_shade_along()
    {
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(new DescriptionBuilder().Furniture(FurnitureKind.Sofa, new Vector2(3f, 3f), heading: 30f).Build());
        var structure = block.Building.WallRoots[0].GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SceneObject.GetComponent<MeshRenderer>()!.Materials.All(m => m is { IsTransparent: false })).ToList();
        var before = structure.Select(f => f.Mesh).ToList();
        runner.Start(block.Scene);
        // Baked meshes replace the generated opaque ones before anything combines them.
        Assert.All(structure.Zip(before), p => Assert.NotSame(p.Second, p.First.Mesh));
        // A room's floor, one tint all over, is darker along its walls than in the middle.
        var roomFloor = structure.First(f => f.SceneObject.Name == "living room floor").Mesh!;
        Assert.True(roomFloor.Colors.Min(c => c.R) < 0.9f * roomFloor.Colors.Max(c => c.R));

        // Combined, each floor keeps the plain meshes to draw from far off, with fewer triangles.
        runner.Tick(1f / 60f);
        var combined = block.Building.WallRoots[0].Children.Where(c => c.Name == CombineChildren.COMBINED_MESH_NAME)
            .Select(c => c.GetComponent<MeshFilter>()!).ToList();
        Assert.NotEmpty(combined);
        Assert.All(combined, f => Assert.Equal(BuildingLight.PlainBeyond, f.FarDistance));
        Assert.True(combined.Sum(f => f.FarMesh!.TriangleCount) < combined.Sum(f => f.Mesh!.TriangleCount));

        var piece = block.Building.Furniture[0].Object;
        var shadow = piece.Children.Single(c => c.Name == "Contact shadow");
        var offset = shadow.Position - piece.Position;
        piece.Position += new Vector3(1.5f, 0, -0.7f);
        Assert.Equal(offset, shadow.Position - piece.Position);
        // The shade's fading rim is not taken for part of the piece.
        var parts = piece.Children.Where(c => c != shadow).Select(c => c.GetComponent<MeshRenderer>()!.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        var withShadow = parts.Encapsulate(shadow.GetComponent<MeshRenderer>()!.WorldBounds);
        Assert.Equal(parts.Size.X, withShadow.Size.X, 3);
        Assert.Equal(parts.Size.Z, withShadow.Size.Z, 3);
    }

    [Fact]
    public void Contact_shadows_face_up_and_fade_out_from_dark_under_the_piece()
    {
        foreach (var mesh in new[] { ContactShadow.UnderRectangle(new Vector2(-0.5f, -0.3f), new Vector2(0.5f, 0.3f), 0.01f), ContactShadow.UnderDisc(2f, 0f) })
        {
            var idx = mesh.GetIndices(0);
            for (int t = 0; t < idx.Length; t += 3)
            {
                var n = Vector3.Cross(mesh.Positions[idx[t + 1]] - mesh.Positions[idx[t]], mesh.Positions[idx[t + 2]] - mesh.Positions[idx[t]]);
                Assert.True(n.Y > 0, $"{mesh.Name} triangle {t / 3} faces {n}");
            }
            Assert.Equal(ContactShadow.Darkness, mesh.Colors.Max(c => c.A), 3);
            Assert.Equal(0f, mesh.Colors.Min(c => c.A));
            Assert.All(mesh.Colors, c => Assert.Equal(0f, c.R + c.G + c.B));
        }
    }
}
