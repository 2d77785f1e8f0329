/*
 * Trees and the fountain are built for real and then measured in world space. The tree tests put
 * one tree into a scene of its own, pick its meshes by name and split them with Lumps, because all
 * clumps share one mesh and all branches another; Around then boxes each lump. One test looks at
 * the near meshes, the next compares them with those drawn far off. The fountain test builds the
 * effects scene and compares the bounds of basin, water and basin floor. Each test builds its own
 * scene, so their order does not matter.
 */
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
    /// <summary>
    /// The tree's height is asked for by place, so TreeBuilder.HeightAt must get the same spot the
    /// tree was built on.
    /// </summary>
    private static readonly Vector2 At = new(-20f, -20f);

    private static SceneObject Tree()
    {
        var scene = new Scene("Trees");
        return new TreeBuilder(new PieceBuilder(scene), new BuildingMaterials()).Build(scene.CreateObject("Trees"), scene.CreateObject("Shades"), At, SiteBuilder.GroundTop);
    }

    private static MeshFilter Named(SceneObject tree, string name) => tree.Find(name)!.GetComponent<MeshFilter>()!;

    /// <summary>The mesh's separate lumps (vertices joined by triangles), each as its vertices in the world.</summary>
    private static List<Vector3[]> Lumps(MeshFilter f, Mesh mesh)
    {
        // Union-find: each vertex starts as its own root, and each triangle hangs the roots of its
        // corners under one. Triangles 0 1 2 and 2 3 4 share vertex 2, so all five end under root
        // 0. Only shared indices join: vertices at the same place with different indices stay
        // apart.
        var parent = Enumerable.Range(0, mesh.VertexCount).ToArray();
        // Shortens the path on the way back, so later lookups of the same vertex are quick.
        int Root(int v) => parent[v] == v ? v : parent[v] = Root(parent[v]);
        var idx = mesh.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            parent[Root(idx[t + 1])] = Root(idx[t]);
            parent[Root(idx[t + 2])] = Root(idx[t]);
        }
        // A vertex that no triangle uses would otherwise count as a lump of its own.
        var used = idx.ToHashSet();
        return used.GroupBy(Root).Select(g => g.Select(v => Vector3.Transform(mesh.Positions[v], f.SceneObject.LocalToWorld)).ToArray()).ToList();
    }

    private static Bounds World(MeshFilter f, Mesh mesh) => mesh.Bounds.Transform(f.SceneObject.LocalToWorld);

    private static Bounds Around(Vector3[] points) => Bounds.FromMinMax(points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));

    [Fact]
    public void A_tree_has_a_crown_of_many_clumps_that_its_branches_reach_into_over_a_trunk_the_walk_bumps_into()
    {
        var tree = Tree();
        float h = TreeBuilder.HeightAt(At);
        var crown = Named(tree, TreeBuilder.CROWN_NAME);
        var clumps = Lumps(crown, crown.Mesh!).Select(Around).ToList();
        Assert.True(clumps.Count >= 8, $"{clumps.Count} clumps");
        var all = clumps.Aggregate((a, b) => a.Encapsulate(b));
        // The crown's top is measured from the tree's foot, so the height holds wherever the
        // ground lies.
        Assert.InRange(all.Max.Y - tree.Position.Y, h * 0.85f, h * 1.05f);
        // Clumps of different sizes and shades, not one ball repeated.
        Assert.True(clumps.Select(c => MathF.Round(c.Size.X, 2)).Distinct().Count() > clumps.Count / 2);
        // The shades are in the vertex colours; a crown of one tone would give a spread of 0.
        var greens = crown.Mesh!.Colors.Select(c => c.G).ToList();
        Assert.True(greens.Max() - greens.Min() > 0.1f);

        var branches = Lumps(Named(tree, TreeBuilder.BRANCHES_NAME), Named(tree, TreeBuilder.BRANCHES_NAME).Mesh!);
        Assert.True(branches.Count >= 3, $"{branches.Count} branches");
        var axis = new Vector2(tree.Position.X, tree.Position.Z);
        foreach (var branch in branches)
        {
            // Its foot on the trunk, its head inside a clump.
            var byReach = branch.OrderBy(p => Vector2.Distance(new Vector2(p.X, p.Z), axis)).ToArray();
            // The half of the vertices nearest the trunk's axis averages to the middle of the
            // foot, the other half to the middle of the head. With an odd count the head gets the
            // extra one: 9 split into 4 and 5.
            var foot = byReach.Take(byReach.Length / 2).Aggregate(Vector3.Zero, (a, b) => a + b) / (byReach.Length / 2);
            var head = byReach.Skip(byReach.Length / 2).Aggregate(Vector3.Zero, (a, b) => a + b) / (byReach.Length - byReach.Length / 2);
            Assert.True(Vector2.Distance(new Vector2(foot.X, foot.Z), axis) < 0.1f, $"a branch's foot at {foot:F2}");
            // The head must lie in a clump's bounding box, which is roomier than the clump itself;
            // Clamp returns the head unchanged only when it does.
            Assert.Contains(clumps, c => Vector3.Clamp(head, c.Min, c.Max) == head);
        }

        // The trunk's capsule stands where the trunk does, from the ground up.
        var capsule = tree.GetComponentsInChildren<CapsuleCollider>().Single();
        Assert.Equal(0.2f, capsule.Radius);
        Assert.Equal(h * 0.6f, capsule.Height, 3);
        // The centre is at half the capsule's height: for h = 5 the capsule is 3 high and centred
        // 1.5 above the tree's foot.
        var centre = Vector3.Transform(capsule.Center, capsule.SceneObject.LocalToWorld);
        Assert.Equal(tree.Position + new Vector3(0, h * 0.3f, 0), centre);
    }

    [Fact]
    public void Far_off_a_tree_draws_a_coarser_crown_of_its_size_and_no_branches()
    {
        var tree = Tree();
        var parts = tree.GetComponentsInChildren<MeshFilter>().ToList();
        // MeshAt picks the mesh for a viewing distance; one unit past SimpleBeyond asks for the
        // far one. The trunk counts in both sums.
        int near = parts.Sum(p => p.MeshAt(0f)!.TriangleCount), far = parts.Sum(p => p.MeshAt(TreeBuilder.SimpleBeyond + 1f)!.TriangleCount);
        Assert.True(far * 2.5f < near, $"{far} triangles far off, {near} near");
        // Far off the branches get a mesh without triangles, not a missing one, as its count is
        // read here.
        Assert.Equal(0, Named(tree, TreeBuilder.BRANCHES_NAME).MeshAt(TreeBuilder.SimpleBeyond + 1f)!.TriangleCount);
        var crown = Named(tree, TreeBuilder.CROWN_NAME);
        var nearClumps = Lumps(crown, crown.Mesh!).Select(Around).ToList();
        var farClumps = Lumps(crown, crown.FarMesh!).Select(Around).ToList();
        // Lumps are counted in the coarse mesh as well, so clumps may get simpler but may neither
        // merge nor vanish.
        Assert.Equal(nearClumps.Count, farClumps.Count);
        // Each coarse clump as big as a fine one.
        foreach (var f in farClumps)
            Assert.Contains(nearClumps, n => Vector3.Distance(n.Min, f.Min) < 0.35f && Vector3.Distance(n.Max, f.Max) < 0.35f);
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
        // The water stands at least 0.1 above the basin's lowest point and 0.02 below its rim.
        Assert.InRange(surface.Max.Y, rim.Min.Y + 0.1f, rim.Max.Y - 0.02f);
        // The water may reach the wall's inner side but not go into it, and may fall short by 3
        // percent at most.
        float inner = FountainBuilder.Radius - FountainBuilder.Wall;
        Assert.InRange(surface.Size.X / 2, inner * 0.97f, inner);
        Assert.All(water.Mesh!.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(water.SceneObject.GetComponent<MeshRenderer>()!.Material!.IsTransparent);
        // The basin's floor lies under the water, and the jets rise from over it.
        var floor = fountain.Find("Basin floor")!.GetComponent<MeshFilter>()!;
        Assert.True(World(floor, floor.Mesh!).Max.Y < surface.Min.Y - 0.2f);
        var jets = scene.FindComponents<ParticleEmitter>().ToList();
        // Checked first, because Assert.All passes on an empty list.
        Assert.NotEmpty(jets);
        // The jets' distance is taken from the world's origin, so this relies on the scene placing
        // the fountain there.
        Assert.All(jets, j => Assert.True(j.SceneObject.Position.Y > surface.Max.Y && new Vector2(j.SceneObject.Position.X, j.SceneObject.Position.Z).Length() < inner));
    }
}
