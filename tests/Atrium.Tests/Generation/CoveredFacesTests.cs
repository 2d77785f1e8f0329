using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

/// <summary>Faces that other solids always cover are left out of the generated building, and nothing a camera can see goes.</summary>
public sealed class CoveredFacesTests
{
    // A slab with a wall standing on it, as a floor has them.
    private static CoveredFaces Room(float? solidBelow = null)
    {
        var faces = new CoveredFaces(solidBelow);
        faces.AddSolid(new Vector3(0, -0.25f, 0), new Vector3(2, 0, 4));
        faces.AddSolid(new Vector3(2, -0.25f, 0), new Vector3(4, 0, 4));
        faces.AddSolid(new Vector3(0, 0, 0), new Vector3(0.3f, 2.75f, 4));
        return faces;
    }

    public static TheoryData<string, Vector3, Vector3, float?, BoxFaces> Cases => new()
    {
        { "standing on the slab", new(1, 0, 1), new(1.5f, 0.5f, 1.5f), null, BoxFaces.All & ~BoxFaces.Bottom },
        { "lifted off the slab", new(1, 0.1f, 1), new(1.5f, 0.5f, 1.5f), null, BoxFaces.All },
        { "on both halves of the slab", new(1.5f, 0, 1), new(2.5f, 0.5f, 1.5f), null, BoxFaces.All & ~BoxFaces.Bottom },
        { "over the slab's edge", new(3.5f, 0, 1), new(4.5f, 0.5f, 1.5f), null, BoxFaces.All },
        { "against the wall", new(0.3f, 0.5f, 1), new(0.8f, 1f, 1.5f), null, BoxFaces.All & ~BoxFaces.Left },
        { "against the wall and on the slab", new(0.3f, 0, 1), new(0.8f, 1f, 1.5f), null, BoxFaces.All & ~BoxFaces.Left & ~BoxFaces.Bottom },
        { "higher than the wall", new(0.3f, 2.5f, 1), new(0.8f, 3f, 1.5f), null, BoxFaces.All },
        { "buried in the wall: its top is seen on the plan", new(0.1f, 1, 1), new(0.2f, 2, 2), null, BoxFaces.Top },
        { "the slab in the ground, its edge partly out", new(0, -0.25f, 0), new(2, 0, 4), -0.15f, BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Right },
        { "a plinth in the ground against slab and wall", new(-0.1f, -0.6f, 0), new(0, 0.45f, 4), -0.15f, BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Right },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_goes_only_where_solid_lies_all_over_it(string what, Vector3 min, Vector3 max, float? solidBelow, BoxFaces expected)
    {
        Assert.True(expected == Room(solidBelow).Visible(min, max), what);
    }

    [Fact]
    public void A_box_never_covers_itself_nor_its_twin()
    {
        var faces = new CoveredFaces();
        faces.AddSolid(Vector3.Zero, Vector3.One);
        faces.AddSolid(Vector3.Zero, Vector3.One);
        Assert.Equal(BoxFaces.All, faces.Visible(Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void Glass_hides_nothing_behind_it_but_loses_its_own_covered_faces()
    {
        var scene = new Scene("Pieces");
        var materials = new BuildingMaterials();
        var pieces = new PieceBuilder(scene);
        var group = pieces.Group("Structure", null);
        pieces.BeginCovered(group);
        var wall = pieces.BoxBetween("Wall", group, new Vector3(0, 0, 0), new Vector3(1, 2, 0.3f), materials.InteriorWall);
        var pane = pieces.BoxBetween("Glass", group, new Vector3(1, 0, 0), new Vector3(2, 2, 0.3f), materials.Glass);
        var beside = pieces.BoxBetween("Wall", group, new Vector3(2, 0, 0), new Vector3(3, 2, 0.3f), materials.InteriorWall);
        Assert.Null(wall.GetComponent<MeshFilter>()!.Mesh); // made only once the group is complete
        pieces.EndCovered();

        static bool Has(SceneObject box, Vector3 normal) => box.GetComponent<MeshFilter>()!.Mesh!.Normals.Any(n => Vector3.Dot(n, normal) > 0.99f);
        Assert.True(Has(wall, Vector3.UnitX) && Has(beside, -Vector3.UnitX));
        Assert.False(Has(pane, Vector3.UnitX) || Has(pane, -Vector3.UnitX));
        Assert.True(Has(pane, Vector3.UnitY) && Has(pane, -Vector3.UnitY) && Has(pane, Vector3.UnitZ));
        // A box made under another parent while a group is collected would be covered in the wrong frame.
        pieces.BeginCovered(group);
        Assert.Throws<InvalidOperationException>(() => pieces.BoxBetween("Stray", wall, Vector3.Zero, Vector3.One, materials.InteriorWall));
    }

    private static GeneratedBuilding Generate(bool leaveOut, Scene? scene = null)
    {
        var description = BuildingDescription.Load(BuildingGeneratorTests.ContentPath("BlockA.json"));
        return BuildingGenerator.Generate(scene ?? new Scene("Gen"), description, null, leaveOut);
    }

    private static int Triangles(SceneObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Sum(f => f.Mesh?.TriangleCount ?? 0);

    private static int DownFaces(SceneObject part) =>
        part.GetComponent<MeshFilter>()!.Mesh!.Normals.Count(n => n.Y < -0.99f) / 4;

    [Fact]
    public void Furniture_standing_on_the_floor_has_no_bottom_and_lifted_parts_keep_theirs()
    {
        var building = Generate(leaveOut: true);
        var pieces = building.FurnitureContainer.Children;
        var nightstand = pieces.First(p => p.Name.StartsWith("nightstand "));
        Assert.Equal(0, DownFaces(nightstand.GetChild(0)));
        // A table top is seen from under the table; its legs stand on the floor.
        var table = pieces.First(p => p.Name.StartsWith("diningTable "));
        Assert.Equal(1, DownFaces(table.GetChild(0)));
        Assert.All(table.Children.Skip(1), leg => Assert.Equal(0, DownFaces(leg)));
        // Frame, mattress on it, headboard, pillows: no bottom shows; the duvet is wider than the mattress.
        var bed = pieces.First(p => p.Name.StartsWith("bed "));
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 0 }, bed.Children.Select(DownFaces));
        // A plant's pot has no bottom, yet its top shows between pot and leaves.
        var pot = pieces.First(p => p.Name.StartsWith("plant ")).GetChild(0).GetComponent<MeshFilter>()!.Mesh!;
        Assert.DoesNotContain(pot.Normals, n => n.Y < -0.99f);
        Assert.Contains(pot.Normals, n => n.Y > 0.99f);
    }

    [Fact]
    public void The_building_has_far_fewer_triangles_and_the_same_colliders()
    {
        var scene = new Scene("Reduced");
        var reduced = Generate(leaveOut: true, scene);
        var full = Generate(leaveOut: false);
        var fullScene = full.Root.Scene;
        int fullCount = fullScene.FindComponents<MeshFilter>().Sum(f => f.Mesh?.TriangleCount ?? 0);
        int reducedCount = scene.FindComponents<MeshFilter>().Sum(f => f.Mesh?.TriangleCount ?? 0);
        // Measured: 41 228 triangles with every box face, 33 764 without the covered ones
        // (47 216 before the round shapes lost their hidden parts too).
        Assert.InRange(reducedCount, 1, 35_000);
        Assert.True(reducedCount < fullCount * 0.85, $"{reducedCount} of {fullCount}");
        for (int i = 0; i < reduced.Floors.Length; i++)
            Assert.True(Triangles(reduced.WallRoots[i]) < Triangles(full.WallRoots[i]) * 0.7);

        static IEnumerable<string> Colliders(Scene s) => s.FindComponents<Collider>()
            .Select(c => $"{c.SceneObject.Name} {c.GetType().Name} {c.IsTrigger} {c.Bounds.Min:F3} {c.Bounds.Max:F3}").Order();
        WalkSetup.MakeFurnitureMovable(reduced);
        WalkSetup.MakeFurnitureMovable(full);
        Assert.Equal(Colliders(fullScene), Colliders(scene));
    }
}
