/*
 * Checks that static batching changes how many meshes are drawn but not what is seen. Each test
 * builds boxes under a root, starts the runner, combines the boxes and then compares pictures,
 * which are sorted lists of world-space triangles per material. Picture can also be taken from the
 * sources as if no batch existed, which gives the expected result after something has moved.
 * Changes to sources reach the batch through a runner tick or a direct call to Refresh, so one of
 * these comes before each comparison that follows such a change.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atrium-batch").FullName;
    private readonly SceneRunner _runner;
    private readonly Scene _scene = new("Batching");
    private readonly Material _red = new("Red", Color.Red);
    private readonly Material _blue = new("Blue", Color.Blue);

    public StaticBatchingTests() => _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _dir));

    /// <summary>
    /// The runner was given the directory, so it is disposed before the directory is deleted.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private SceneObject Box(string name, SceneObject parent, Vector3 position, params Material[] materials)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        // The x position doubles as an angle in radians, so a box at x = 3 is also turned by 3
        // radians and a batch that dropped rotation would change the picture.
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, position.X);
        var mesh = Primitives.Box(new Vector3(1, 2, 0.5f));
        if (materials.Length == 2)
        {
            var all = mesh.GetIndices(0);
            // With two materials, the first 12 of 36 indices (4 triangles) go to sub-mesh 0 and
            // the other 24 (8 triangles) to sub-mesh 1.
            mesh.SetIndices(all[..12], 0);
            mesh.SetIndices(all[12..], 1);
        }
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Materials = materials;
        return obj;
    }

    /// <summary>
    /// Every triangle drawn, as world positions rounded, per material; or the triangles the
    /// objects would draw without their batches; seen from <paramref name="distance"/>.
    /// </summary>
    private Dictionary<string, List<string>> Picture(bool unbatched = false, float distance = 0f)
    {
        var picture = new Dictionary<string, List<string>>();
        foreach (var r in _scene.FindComponents<MeshRenderer>())
        {
            // The unbatched picture leaves out the batch objects and keeps their sources, though
            // these are marked as batched. The normal picture leaves out the batched sources and
            // keeps the batches. Mixing the two would count triangles twice.
            bool drawn = unbatched ? r.SceneObject.GetComponent<StaticBatch>() == null : !r.IsBatched;
            if (!r.IsActiveAndEnabled || !drawn || r.SceneObject.GetComponent<MeshFilter>()?.MeshAt(distance) is not { } mesh) continue;
            var m = r.SceneObject.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshCount && s < r.Materials.Length; s++)
            {
                var key = r.Materials[s]!.Name;
                if (!picture.TryGetValue(key, out var list)) picture[key] = list = new List<string>();
                var idx = mesh.GetIndices(s);
                for (int t = 0; t < idx.Length; t += 3)
                {
                    // Batched and unbatched vertices reach world space through different matrices,
                    // so three decimals hide small rounding differences.
                    var corners = Enumerable.Range(0, 3).Select(k => Vector3.Transform(mesh.Positions[idx[t + k]], m))
                        .Select(p => $"{p.X:F3},{p.Y:F3},{p.Z:F3}");
                    list.Add(string.Join(";", corners));
                }
            }
        }
        // Merging may change the order of triangles, so the lists are sorted. Corners within a
        // triangle keep their order, so reversed winding still shows up as a difference.
        foreach (var list in picture.Values) list.Sort(StringComparer.Ordinal);
        return picture;
    }

    /// <summary>
    /// A batch draws through a MeshRenderer of its own, so it counts here while its sources do not.
    /// </summary>
    private static int CountDrawnMeshes(Scene scene) =>
        scene.FindComponents<MeshRenderer>().Count(r => r.IsActiveAndEnabled && !r.IsBatched);

    [Fact]
    public void Batching_keeps_the_picture_with_fewer_meshes()
    {
        var root = _scene.CreateObject("Root");
        root.Position = new Vector3(5, 0, 2);
        var a = Box("A", root, new Vector3(0, 0, 0), _red, _blue);
        Box("B", root, new Vector3(3, 0, 1), _blue);
        Box("C", a, new Vector3(0, 2, 0), _red);
        _runner.Start(_scene);
        var before = Picture();

        // A uses red and blue, B blue and C red, so three renderers become two batches, one per
        // material.
        var batches = StaticBatching.Combine(root.SelfAndDescendants().ToList(), root);

        Assert.Equal(2, batches.Count);
        Assert.Equal(2, CountDrawnMeshes(_scene));
        Assert.Equal(before, Picture());

        // The batch is under the root: moving the root moves the picture.
        root.Position += new Vector3(0, 10, 0);
        var raised = Picture();
        // Corners are written as x,y,z, so item 1 is the height. The boxes are 2 high and the
        // lowest starts at -1, so after the rise of 10 nothing may lie below 9; 8 leaves a margin.
        Assert.All(raised.Values.SelectMany(l => l), tri => Assert.DoesNotContain(tri.Split(';'), c => float.Parse(c.Split(',')[1]) < 8f));
    }

    [Fact]
    public void Hidden_sources_leave_the_batch_and_come_back()
    {
        var root = _scene.CreateObject("Root");
        var a = Box("A", root, new Vector3(0, 0, 0), _red);
        Box("B", root, new Vector3(3, 0, 0), _red);
        _runner.Start(_scene);
        var full = Picture();
        var batch = Assert.Single(StaticBatching.Combine(root.SelfAndDescendants(), root));

        a.SetActive(false);
        _runner.Tick(1f / 60);
        Assert.Equal(1, batch.IncludedCount);
        // One box has 12 triangles, so only B is left.
        Assert.Equal(12, Picture()["Red"].Count);

        a.SetActive(true);
        _runner.Tick(1f / 60);
        Assert.Equal(full, Picture());
    }

    [Fact]
    public void A_moved_source_is_drawn_where_it_is_and_moving_the_root_rebuilds_nothing()
    {
        var root = _scene.CreateObject("Root");
        root.Position = new Vector3(-4, 1, 7);
        var a = Box("A", root, new Vector3(0, 0, 0), _red);
        Box("B", root, new Vector3(3, 0, 0), _red);
        _runner.Start(_scene);
        var batch = Assert.Single(StaticBatching.Combine(root.SelfAndDescendants(), root));
        var filter = batch.SceneObject.GetComponent<MeshFilter>()!;

        a.LocalPosition += new Vector3(0.5f, 0, 2);
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        _runner.Tick(1f / 60);
        Assert.Equal(Picture(unbatched: true), Picture());

        // The floors slide as a whole: the merged mesh goes along as it is.
        var merged = filter.Mesh;
        // Sources and batch all hang under the root, so their places relative to it stay the same
        // while it moves. Assert.Same compares references, so even a rebuild with equal contents
        // would fail.
        for (int i = 0; i < 5; i++)
        {
            root.Position += new Vector3(0.37f, 0.11f, -1.3f);
            root.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
            _runner.Tick(1f / 60);
        }
        Assert.Same(merged, filter.Mesh);
        Assert.Equal(Picture(unbatched: true), Picture());
    }

    [Fact]
    public void Far_meshes_are_merged_alongside_and_follow_hidden_and_moved_sources()
    {
        var root = _scene.CreateObject("Root");
        var a = Box("A", root, new Vector3(0, 0, 0), _red);
        var b = Box("B", root, new Vector3(3, 0, 0), _red);
        var near = a.GetComponent<MeshFilter>()!;
        // The far mesh shares the near one's positions but uses only the first 6 indices, which is
        // two triangles.
        var far = new Mesh("A far") { Positions = near.Mesh!.Positions };
        far.SetIndices(near.Mesh.GetIndices(0)[..6], 0);
        near.FarMesh = far;
        near.FarDistance = 10f;
        _runner.Start(_scene);
        var batch = Assert.Single(StaticBatching.Combine(root.SelfAndDescendants(), root));
        Assert.Equal(10f, batch.SceneObject.GetComponent<MeshFilter>()!.FarDistance);

        // Ticks first so that the batch catches up, then looks from 0 and 11, on either side of
        // the far distance of 10. The fixed counts catch a mistake that both pictures might share.
        // At first they are 12 + 12 = 24 near and 2 + 12 = 14 far.
        void SameAsUnbatched(int redNear, int redFar)
        {
            _runner.Tick(1f / 60);
            Assert.Equal(redNear, Picture()["Red"].Count);
            Assert.Equal(redFar, Picture(distance: 11f)["Red"].Count);
            foreach (float distance in new[] { 0f, 11f }) Assert.Equal(Picture(unbatched: true, distance), Picture(distance: distance));
        }
        // A's two triangles far off, B (without a far mesh) whole at every distance.
        SameAsUnbatched(24, 14);
        b.LocalPosition += new Vector3(0, 1, 2);
        SameAsUnbatched(24, 14);
        a.SetActive(false);
        SameAsUnbatched(12, 12);
        b.SetActive(false);
        _runner.Tick(1f / 60);
        // With both sources hidden the picture may have no "Red" entry at all, so a missing key
        // counts as empty.
        Assert.Empty(Picture(distance: 11f).GetValueOrDefault("Red") ?? new List<string>());
    }

    [Fact]
    public void Switched_off_batching_leaves_objects_alone()
    {
        var root = _scene.CreateObject("Root");
        Box("A", root, Vector3.Zero, _red);
        // With batching off, Combine returns an empty list and the box goes on drawing itself.
        _runner.BatchingEnabled = false;
        _runner.Start(_scene);
        Assert.Empty(StaticBatching.Combine(root.SelfAndDescendants(), root));
        Assert.Equal(1, CountDrawnMeshes(_scene));
    }

    [Fact]
    public void A_source_moved_through_its_parent_or_after_the_frame_is_seen_at_the_next_refresh()
    {
        var root = _scene.CreateObject("Root");
        var holder = _scene.CreateObject("Holder", root);
        var a = Box("A", holder, new Vector3(0, 0, 0), _red);
        Box("B", root, new Vector3(3, 0, 0), _red);
        _runner.Start(_scene);
        // Only A and B are combined. Holder is not among the sources, so the batch has to notice
        // A's changed world position when only Holder's own position was set.
        var batch = Assert.Single(StaticBatching.Combine(new[] { a, root.Find("B")! }, root));
        _runner.Tick(1f / 60); // nothing moved: every place checked once

        // Moving a parent outside the batch moves the source.
        holder.LocalPosition += new Vector3(0, 1.5f, 0);
        _runner.Tick(1f / 60);
        Assert.Equal(Picture(unbatched: true), Picture());

        // Moved after the batch's own frame, as a frame task may: the renderer's refresh sees it.
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        batch.Refresh();
        Assert.Equal(Picture(unbatched: true), Picture());

        // A second refresh with nothing moved keeps the merged mesh.
        var merged = batch.SceneObject.GetComponent<MeshFilter>()!.Mesh;
        batch.Refresh();
        _runner.Tick(1f / 60);
        Assert.Same(merged, batch.SceneObject.GetComponent<MeshFilter>()!.Mesh);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_source_hidden_after_the_batches_frame_leaves_at_the_renderers_refresh(string how)
    {
        var root = _scene.CreateObject("Root");
        var a = Box("A", root, new Vector3(0, 0, 0), _red);
        Box("B", root, new Vector3(3, 0, 0), _red);
        _runner.Start(_scene);
        var batch = Assert.Single(StaticBatching.Combine(root.SelfAndDescendants(), root));
        _runner.Tick(1f / 60);

        var renderer = a.GetComponent<MeshRenderer>()!;
        switch (how)
        {
            case "deactivated": a.SetActive(false); break;
            case "disabled": renderer.Enabled = false; break;
            // Handles "destroyed": only the renderer goes, while the object and its mesh filter
            // stay in the scene.
            default: _scene.DestroyImmediate(renderer); break;
        }
        // No tick runs between the change and this call, so Refresh alone must drop the source.
        batch.Refresh();
        Assert.Equal(1, batch.IncludedCount);
        Assert.Equal(12, Picture()["Red"].Count);
    }
}
