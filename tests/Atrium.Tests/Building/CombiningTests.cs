/*
 * Checks two ways of drawing many objects together. CombineChildren makes new child objects, each
 * with one merged mesh per material, and removes the renderers it took over; RuntimeBatching lists
 * its sources in Batches. Both do their work once the runner is started and ticked, so each test
 * first sets up the hierarchy and settings, with Holder making the drawable objects, and then
 * looks at the result.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Tests.Building;

public sealed class CombiningTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Combine");
    private readonly Material _a = new("A"), _b = new("B");

    public void Dispose() => _runner.Dispose();

    private SceneObject Holder(string name, SceneObject parent, Vector3 at, Mesh mesh, params Material?[] materials)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = at;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Materials = materials;
        return obj;
    }

    /// <summary>A unit box with its top face in sub-mesh 1 and the rest in sub-mesh 0.</summary>
    private static Mesh TwoPartBox()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        var mesh = b.ToMesh();
        var all = mesh.GetIndices(0);
        mesh.SubMeshCount = 2;
        // The box has 36 indices, six to a face, so the first 30 make ten triangles and the last
        // six make two.
        mesh.SetIndices(all[..30], 0);
        mesh.SetIndices(all[30..], 1);
        return mesh;
    }

    [Fact]
    public void Combining_makes_one_mesh_per_material_in_the_order_met_and_removes_the_old_renderers()
    {
        var root = _scene.CreateObject("Floor");
        // The root stands away from the origin, so a mesh merged in world space would show up as
        // 10 too much in x.
        root.Position = new Vector3(10, 0, 0);
        var first = Holder("first", root, new Vector3(1, 0, 0), TwoPartBox(), _a, _b);
        var second = Holder("second", root, new Vector3(0, 2, 0), Primitives.Box(1f), _b);
        // A null material gives nothing to group by, so this object must keep its renderer.
        var bare = Holder("bare", root, Vector3.Zero, Primitives.Box(1f), new Material?[] { null });
        root.AddComponent<CombineChildren>();
        _runner.Start(_scene);
        _runner.Tick(1f / 60);

        var combined = root.Children.Where(c => c.Name == CombineChildren.COMBINED_MESH_NAME).ToList();
        Assert.Equal(2, combined.Count);
        Assert.Same(_a, combined[0].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(_b, combined[1].GetComponent<MeshRenderer>()!.Material);
        // Material A has ten triangles of the first box; B has its other two and the twelve of the
        // second box, merged into one sub-mesh.
        Assert.Equal(10, combined[0].GetComponent<MeshFilter>()!.Mesh!.TriangleCount);
        var meshB = combined[1].GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(2 + 12, meshB.TriangleCount);
        Assert.Equal(1, meshB.SubMeshCount);
        // Placed relative to the combining object: the second box stands 2 m up, the first 1 m aside.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), meshB.Bounds.Min);
        // The first box spans x 0.5..1.5, y -0.5..0.5 and the second x -0.5..0.5, y 1.5..2.5, so
        // each sets some of the outer limits.
        Assert.Equal(new Vector3(1.5f, 2.5f, 0.5f), meshB.Bounds.Max);

        Assert.Null(first.GetComponent<MeshRenderer>());
        Assert.Null(second.GetComponent<MeshRenderer>());
        Assert.NotNull(bare.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void With_batching_switched_off_nothing_is_combined()
    {
        var root = _scene.CreateObject("Floor");
        var first = Holder("first", root, Vector3.Zero, Primitives.Box(1f), _a);
        root.AddComponent<CombineChildren>();
        // Has to be set before the first tick, since combining would already have taken the
        // renderers away by then.
        _runner.BatchingEnabled = false;
        _runner.Start(_scene);
        _runner.Tick(1f / 60);
        Assert.NotNull(first.GetComponent<MeshRenderer>());
        Assert.DoesNotContain(root.Children, c => c.Name == CombineChildren.COMBINED_MESH_NAME);
    }

    [Fact]
    public void Batching_leaves_out_excluded_tags_layers_and_objects_with_their_subtrees_and_nested_batchers_batch_their_own()
    {
        var root = _scene.CreateObject("Group");
        var kept = Holder("kept", root, Vector3.Zero, Primitives.Box(1f), _a);
        var tagged = Holder("tagged", root, Vector3.Zero, Primitives.Box(1f), _a);
        tagged.Tag = "Movable";
        // Carries no tag itself; it is left out because its parent is. The child of the listed
        // object is a case of the same rule.
        var underTagged = Holder("under tagged", tagged, Vector3.Zero, Primitives.Box(1f), _a);
        var layered = Holder("layered", root, Vector3.Zero, Primitives.Box(1f), _a);
        layered.Layer = 9;
        var listed = Holder("listed", root, Vector3.Zero, Primitives.Box(1f), _a);
        var underListed = Holder("under listed", listed, Vector3.Zero, Primitives.Box(1f), _a);
        var nested = _scene.CreateObject("Nested", root);
        var inner = Holder("inner", nested, Vector3.Zero, Primitives.Box(1f), _b);
        var outer = root.AddComponent<RuntimeBatching>();
        outer.excludeByTag = new[] { "Movable" };
        outer.excludeByLayermask = LayerMask.GetMask(9);
        outer.excludeObjects = new[] { listed };
        // The nested group has a batcher of its own, so the inner object belongs to that one and
        // must not appear among the outer one's sources.
        var own = nested.AddComponent<RuntimeBatching>();
        _runner.Start(_scene);
        _runner.Tick(1f / 60);

        var sources = outer.Batches.SelectMany(b => b.Sources).Select(s => s.Renderer.SceneObject).ToList();
        Assert.Equal(new[] { kept }, sources);
        Assert.All(new[] { tagged, underTagged, layered, listed, underListed }, o => Assert.False(o.GetComponent<MeshRenderer>()!.IsBatched, o.Name));
        Assert.Equal(new[] { inner }, own.Batches.SelectMany(b => b.Sources).Select(s => s.Renderer.SceneObject));
    }

    [Fact]
    public void A_group_still_empty_when_it_first_runs_batches_nothing_later()
    {
        var group = _scene.CreateObject("Group");
        var batching = group.AddComponent<RuntimeBatching>();
        _runner.Start(_scene);
        _runner.Tick(1f / 60);
        // The group has settled what it batches on its first run. An object added afterwards is
        // not picked up, so children have to be in place before that.
        var late = Holder("late", group, Vector3.Zero, Primitives.Box(1f), _a);
        _runner.Tick(1f / 60);
        Assert.Empty(batching.Batches);
        Assert.False(late.GetComponent<MeshRenderer>()!.IsBatched);
    }
}
