using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

/// <summary>The site's trees are crowns of many clumps on branching trunks; the fountain holds water.</summary>
public sealed class TreeAndFountainTests
{
    private static readonly Vector2 At = new(-20f, -20f);

    private static SceneObject Tree()
    {
        var scene = new Scene("Trees");
        return new TreeBuilder(new PieceBuilder(scene), new BuildingMaterials()).Build(scene.CreateObject("Trees"), scene.CreateObject("Shades"), At, SiteBuilder.GroundTop);
    }

    private static List<MeshFilter> Named(SceneObject tree, string name) =>
        tree.Children.Where(c => c.Name == name).Select(c => c.GetComponent<MeshFilter>()!).ToList();

    private static Bounds World(MeshFilter f, Mesh mesh) => mesh.Bounds.Transform(f.SceneObject.LocalToWorld);

    [Fact]
    public void A_tree_has_a_crown_of_many_clumps_that_its_branches_reach_into_over_a_trunk_the_walk_bumps_into()
    {
        var tree = Tree();
        float h = TreeBuilder.HeightAt(At);
        var clumps = Named(tree, "Crown").Select(f => World(f, f.Mesh!)).ToList();
        Assert.True(clumps.Count >= 8, $"{clumps.Count} clumps");
        var crown = clumps.Aggregate((a, b) => a.Encapsulate(b));
        Assert.InRange(crown.Max.Y - tree.Position.Y, h * 0.85f, h * 1.05f);
        // Clumps of different sizes and shades, not one ball repeated.
        Assert.True(clumps.Select(c => MathF.Round(c.Size.X, 2)).Distinct().Count() > clumps.Count / 2);
        var tints = Named(tree, "Crown").Select(f => f.Mesh!.Colors.Aggregate(Vector3.Zero, (s, c) => s + new Vector3(c.R, c.G, c.B)) / f.Mesh.VertexCount).ToList();
        Assert.True(tints.Max(t => t.Y) - tints.Min(t => t.Y) > 0.03f);

        var branches = Named(tree, "Branch");
        Assert.True(branches.Count >= 3, $"{branches.Count} branches");
        foreach (var branch in branches)
        {
            // Its head (its local top) inside a clump, its foot on the trunk.
            var o = branch.SceneObject;
            var head = Vector3.Transform(new Vector3(0, branch.Mesh!.Bounds.Max.Y, 0), o.LocalToWorld);
            Assert.Contains(clumps, c => Vector3.Clamp(head, c.Min, c.Max) == head);
            Assert.True(new Vector2(o.Position.X - tree.Position.X, o.Position.Z - tree.Position.Z).Length() < 0.01f);
        }

        // The trunk's capsule stands where the trunk does, from the ground up.
        var capsule = tree.GetComponentsInChildren<CapsuleCollider>().Single();
        Assert.Equal(0.2f, capsule.Radius);
        Assert.Equal(h * 0.6f, capsule.Height, 3);
        var centre = Vector3.Transform(capsule.Center, capsule.SceneObject.LocalToWorld);
        Assert.Equal(tree.Position + new Vector3(0, h * 0.3f, 0), centre);
    }

    [Fact]
    public void Far_off_a_tree_draws_a_coarser_crown_of_its_size_and_no_branches()
    {
        var tree = Tree();
        var parts = tree.GetComponentsInChildren<MeshFilter>().ToList();
        int near = parts.Sum(p => p.MeshAt(0f)!.TriangleCount), far = parts.Sum(p => p.MeshAt(TreeBuilder.SimpleBeyond + 1f)!.TriangleCount);
        Assert.True(far * 2.5f < near, $"{far} triangles far off, {near} near");
        Assert.All(Named(tree, "Branch"), b => Assert.Equal(0, b.MeshAt(TreeBuilder.SimpleBeyond + 1f)!.TriangleCount));
        foreach (var clump in Named(tree, "Crown"))
        {
            Bounds n = World(clump, clump.Mesh!), f = World(clump, clump.FarMesh!);
            Assert.True(Vector3.Distance(n.Min, f.Min) < 0.35f && Vector3.Distance(n.Max, f.Max) < 0.35f, $"{n} near, {f} far");
        }
    }

    [Fact]
    public void The_effects_fountain_holds_water_in_its_basin_under_its_jets()
    {
        var scene = EffectsScene.Build();
        var fountain = scene.Find(FountainBuilder.FOUNTAIN_NAME)!;
        var basin = fountain.Find("Basin")!.GetComponent<MeshFilter>()!;
        var water = fountain.Find("Water")!.GetComponent<MeshFilter>()!;
        var rim = World(basin, basin.Mesh!);
        var surface = World(water, water.Mesh!);
        // A level surface below the rim, filling the basin inside its wall.
        Assert.True(surface.Size.Y < 1e-4f);
        Assert.InRange(surface.Max.Y, rim.Min.Y + 0.1f, rim.Max.Y - 0.02f);
        float inner = FountainBuilder.Radius - FountainBuilder.Wall;
        Assert.InRange(surface.Size.X / 2, inner * 0.97f, inner);
        Assert.All(water.Mesh!.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(water.SceneObject.GetComponent<MeshRenderer>()!.Material!.IsTransparent);
        // The basin's floor lies under the water, and the jets rise from over it.
        var floor = fountain.Find("Basin floor")!.GetComponent<MeshFilter>()!;
        Assert.True(World(floor, floor.Mesh!).Max.Y < surface.Min.Y - 0.2f);
        var jets = scene.FindComponents<ParticleEmitter>().ToList();
        Assert.NotEmpty(jets);
        Assert.All(jets, j => Assert.True(j.SceneObject.Position.Y > surface.Max.Y && new Vector2(j.SceneObject.Position.X, j.SceneObject.Position.Z).Length() < inner));
    }
}
