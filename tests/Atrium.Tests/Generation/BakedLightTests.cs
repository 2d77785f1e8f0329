using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Models;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

[Collection("Statics")]
public sealed class BakedLightTests
{
    /// <summary>The sun from the south at 45°, and one from the south-west as high.</summary>
    private static readonly Vector3 FromSouth = Vector3.Normalize(new Vector3(0, 1, -1));
    private static readonly Vector3 FromSouthWest = Vector3.Normalize(new Vector3(-1, MathF.Sqrt(2), -1));

    private static Sunlight Sun(Vector3 toward) => new(toward, Sunlight.ClearSun, Sunlight.ClearSky);

    /// <summary>One face of a box, as the mesh builder makes it.</summary>
    private static Mesh Face(Vector3 min, Vector3 max, BoxFaces face)
    {
        var b = new MeshBuilder { VertexColor = new Color(0.8f, 0.6f, 0.4f) };
        b.AddBox((min + max) / 2, max - min, uvPerMetre: 1f, faces: face);
        return b.ToMesh("Face");
    }

    private static Solid Block(Vector3 min, Vector3 max) => Solid.Box(min, max, Matrix4x4.Identity, 0.6f);

    private static Mesh Bake(Mesh mesh, Vector3 toward, params Solid[] solids) =>
        new LightBaker(Sun(toward), 16, new Occluders(solids, toward)).Bake(mesh, Matrix4x4.Identity, _ => LightBaker.NearCell);

    /// <summary>The triangles of a mesh with the sun's share at their corners.</summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, float Sun, float Light)> Triangles(Mesh m)
    {
        var i = m.GetIndices(0);
        for (int t = 0; t < i.Length; t += 3)
        {
            var l = (m.Uv2[i[t]] + m.Uv2[i[t + 1]] + m.Uv2[i[t + 2]]) / 3;
            // What the shader makes of it: the sun's share of the sun, the sky's of the sky.
            yield return (m.Positions[i[t]], m.Positions[i[t + 1]], m.Positions[i[t + 2]], l.X, l.X * Sunlight.ClearSun + (l.Y - 1f) * Sunlight.ClearSky);
        }
    }

    private static float Area((Vector3 A, Vector3 B, Vector3 C, float, float) t) => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2;

    [Fact]
    public void A_wall_in_a_blocks_shadow_is_darker_than_the_same_wall_in_sun_and_the_shadow_edge_is_cut_sharp()
    {
        // A wall facing south, 4 m wide; a tower south of its western half keeps the sun off that half.
        var wall = Face(new Vector3(0, 0, 0), new Vector3(4, 3, 0.2f), BoxFaces.Back);
        var tower = Block(new Vector3(-1, 0, -3), new Vector3(2, 12, -2));
        var baked = Bake(wall, FromSouth, tower, Block(new Vector3(0, 0, 0), new Vector3(4, 3, 0.2f)));

        Assert.All(baked.Uv2, l => Assert.True(l.Y > 1f, "every vertex is marked as baked"));
        Assert.Equal(4f * 3f, Triangles(baked).Sum(Area), 3);
        var inShadow = Triangles(baked).Where(t => (t.A.X + t.B.X + t.C.X) / 3 < 2f).ToList();
        var inSun = Triangles(baked).Where(t => (t.A.X + t.B.X + t.C.X) / 3 > 2f).ToList();
        Assert.All(inShadow, t => Assert.Equal(0f, t.Sun));
        Assert.All(inSun, t => Assert.Equal(MathF.Cos(MathF.PI / 4), t.Sun, 3));
        // The edge is a cut of the face, not a blur between distant vertices.
        Assert.Equal(2f, inShadow.Sum(Area) / 3f, 3);

        float shade = inShadow.Average(t => t.Light), sun = inSun.Average(t => t.Light);
        Assert.True(shade < 0.6f * sun, $"{shade} in the shadow against {sun} in the sun");
    }

    /// <summary>
    /// A room 4 m square and 3 m high whose south wall, 0.3 m thick, has a window 1 m wide and
    /// high, its sill 1 m up: the sun lands on the floor where it passes both the opening's inner
    /// and outer outline, each followed down the sun's rays to the floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Suns))]
    public void The_sun_patch_of_a_window_lands_on_the_floor_where_the_suns_direction_says(Vector3 toward)
    {
        var solids = new[]
        {
            Block(new Vector3(-0.5f, -0.3f, -0.3f), new Vector3(4.5f, 0f, 4.5f)),        // floor slab
            Block(new Vector3(-0.5f, 3f, -0.3f), new Vector3(4.5f, 3.3f, 4.5f)),        // ceiling slab
            Block(new Vector3(-0.5f, 0f, -0.3f), new Vector3(1.5f, 3f, 0f)),            // wall west of the window
            Block(new Vector3(2.5f, 0f, -0.3f), new Vector3(4.5f, 3f, 0f)),             // east of it
            Block(new Vector3(1.5f, 0f, -0.3f), new Vector3(2.5f, 1f, 0f)),             // under the sill
            Block(new Vector3(1.5f, 2f, -0.3f), new Vector3(2.5f, 3f, 0f)),             // over the lintel
            Block(new Vector3(-0.5f, 0f, 4f), new Vector3(4.5f, 3f, 4.3f)),             // north wall
            Block(new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 3f, 4f)),                 // west wall
            Block(new Vector3(4f, 0f, 0f), new Vector3(4.5f, 3f, 4f)),                  // east wall
        };
        var floor = Face(new Vector3(0, -0.3f, 0), new Vector3(4, 0, 4), BoxFaces.Top);
        var baked = Bake(floor, toward, solids);

        // The inner outline on the floor: from its lower west corner, 1 m east and 1 m of height down the rays.
        var origin = new Vector3(1.5f, 1, 0) - toward * (1f / toward.Y);
        var east = Vector3.UnitX;
        var down = -toward * (1f / toward.Y);
        var up = new Vector3(down.X, 0, down.Z);
        // The outer outline is the inner one moved by the wall's thickness, in the same (east, up) steps.
        float t = -0.3f / up.Z, s = -up.X * t;
        float expectedArea = (1 - MathF.Abs(s)) * (1 - MathF.Abs(t)) * Vector3.Cross(east, up).Length();
        float Middle(float shift) => (MathF.Max(0, shift) + MathF.Min(1, 1 + shift)) / 2;
        var expectedCentre = origin + east * Middle(s) + up * Middle(t);

        var lit = Triangles(baked).Where(t => t.Sun > 0).ToList();
        Assert.Equal(expectedArea, lit.Sum(Area), 2);
        var centre = lit.Aggregate(Vector3.Zero, (sum, t) => sum + (t.A + t.B + t.C) / 3 * Area(t)) / lit.Sum(Area);
        Assert.True(Vector3.Distance(expectedCentre, centre) < 0.02f, $"the patch is centred at {centre}, the sun says {expectedCentre}");
        Assert.All(lit, t => Assert.Equal(toward.Y, t.Sun, 3));
    }

    public static TheoryData<Vector3> Suns() => new() { FromSouth, FromSouthWest };

    [Fact]
    public void The_sun_stands_in_the_south_west_of_a_spring_afternoon_and_turns_with_the_sites_orientation()
    {
        var sun = Sunlight.At(48.14, orientation: 0f);
        Assert.InRange(sun.Elevation, 40f, 60f);
        Assert.InRange(sun.Heading, 190f, 240f);
        // The plan's north turned 90° east: the same sun stands 90° further round, seen on the plan.
        var turned = Sunlight.At(48.14, orientation: 90f);
        Assert.Equal(sun.Elevation, turned.Elevation, 3);
        Assert.Equal((sun.Heading - 90f + 360f) % 360f, turned.Heading, 2);

        var description = new DescriptionBuilder().Build();
        Assert.Equal(0f, description.Site.Orientation);
        var json = new DescriptionBuilder().Json();
        json["site"]!["orientation"] = 90;
        Assert.Equal(90f, BuildingDescription.Parse(json.ToJsonString(), "turned.json").Site.Orientation);
        json["site"]!["orientation"] = 400;
        Assert.Contains("site.orientation", Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse(json.ToJsonString(), "turned.json")).Message);
    }

    [Fact]
    public void The_light_fades_in_after_the_first_frame_merged_into_the_combined_and_batched_meshes_and_a_moved_piece_takes_its_contact_shadow_along()
    {
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(new DescriptionBuilder().Furniture(FurnitureKind.Sofa, new Vector2(3f, 3f), heading: 30f).Build());
        var structure = block.Building.WallRoots[0].GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SceneObject.GetComponent<MeshRenderer>()!.Materials.All(m => m is { IsTransparent: false })).ToList();
        var before = structure.Select(f => f.Mesh).ToList();
        var light = block.Building.Root.GetComponent<BakedLight>()!;
        runner.Start(block.Scene);
        runner.Tick(1f / 60f);
        // The first frame is drawn lit by the sun alone, the bake not yet begun.
        Assert.Equal("pending", light.State);
        Assert.Equal(0f, block.Scene.RenderSettings.BakedLightShare);
        List<MeshFilter> Combined() => block.Building.WallRoots[0].Children.Where(c => c.Name == CombineChildren.COMBINED_MESH_NAME)
            .Select(c => c.GetComponent<MeshFilter>()!).ToList();
        Assert.All(Combined(), f => Assert.Empty(f.Mesh!.Uv2));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (light.State != "done" && clock.Elapsed < TimeSpan.FromSeconds(60)) runner.Tick(1f / 60f);
        Assert.Equal("done", light.State);
        Assert.True(light.Milliseconds > 0);
        Assert.All(structure.Zip(before), p => Assert.NotSame(p.Second, p.First.Mesh));
        // A room's floor gets less of the sky's light along its walls than in the middle, and its tint is kept.
        var roomFloor = structure.First(f => f.SceneObject.Name == "living room floor").Mesh!;
        Assert.True(roomFloor.Uv2.Min(l => l.Y) < 0.9f * roomFloor.Uv2.Max(l => l.Y));
        Assert.Single(roomFloor.Colors.Distinct());
        // Merged again: each floor's combined meshes carry the light, and draw from far off cut only along shadows.
        Assert.NotEmpty(Combined());
        Assert.All(Combined(), f => Assert.All(f.Mesh!.Uv2, l => Assert.True(l.Y > 1f)));
        Assert.All(Combined(), f => Assert.Equal(BuildingLight.PlainBeyond, f.FarDistance));
        Assert.True(Combined().Sum(f => f.FarMesh!.TriangleCount) < Combined().Sum(f => f.Mesh!.TriangleCount));
        var batches = block.Scene.FindComponents<StaticBatch>();
        Assert.NotEmpty(batches);
        Assert.All(batches, b => Assert.All(b.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Uv2, l => Assert.True(l.Y > 1f)));
        runner.RunFor(BakedLight.FadeSeconds + 0.1f);
        Assert.Equal(1f, block.Scene.RenderSettings.BakedLightShare);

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
    public void A_building_left_while_its_light_bakes_stops_the_bake_and_keeps_its_meshes()
    {
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(DescriptionFile.Load(SceneCatalog.DescriptionPath("BlockA")), "BlockA");
        var light = block.Building.Root.GetComponent<BakedLight>()!;
        var baking = light.Baking!;
        var floor = block.Building.WallRoots[0].GetComponentsInChildren<MeshFilter>().First(f => f.Mesh is { VertexCount: > 0 });
        var unbaked = floor.Mesh;
        runner.Start(block.Scene);
        runner.RunFrames(2, 1f / 60f);
        Assert.False(baking.IsStopped);

        // The user picks another building: its scene starts and the old one stops.
        runner.Start(new Scene("next"));

        Assert.True(baking.IsStopped);
        Assert.False(baking.WaitForThreads());
        Assert.Equal("pending", light.State);
        Assert.Same(unbaked, floor.Mesh);
        Assert.ThrowsAny<OperationCanceledException>(baking.Wait);
    }

    [Fact]
    public void Contact_shadows_face_up_and_fade_out_from_dark_under_the_piece()
    {
        foreach (var mesh in new[] { ContactShadow.UnderRectangle(new Vector2(-0.5f, -0.3f), new Vector2(0.5f, 0.3f), 0.01f), ContactShadow.UnderDisc(2f, 0f) })
        {
            var idx = mesh.GetIndices(0);
            for (int t = 0; t < idx.Length; t += 3)
            {
                // The sign of Y tells the winding. A triangle wound the other way gives a negative
                // Y and one without area gives 0, and both fail.
                var n = Vector3.Cross(mesh.Positions[idx[t + 1]] - mesh.Positions[idx[t]], mesh.Positions[idx[t + 2]] - mesh.Positions[idx[t]]);
                Assert.True(n.Y > 0, $"{mesh.Name} triangle {t / 3} faces {n}");
            }
            Assert.Equal(ContactShadow.Darkness, mesh.Colors.Max(c => c.A), 3);
            Assert.Equal(0f, mesh.Colors.Min(c => c.A));
            // The colour is black throughout, so the shade lies in alpha alone, from Darkness down
            // to 0.
            Assert.All(mesh.Colors, c => Assert.Equal(0f, c.R + c.G + c.B));
        }
    }
}
