/*
 * Compares what the tools write with an independent source. The export test runs the command,
 * assembles the same building in a scene runner, and checks the file, as SharpGLTF reads it,
 * against the triangles that scene draws. The sample test writes the sample house anew and
 * compares it byte for byte with the copy in the docs.
 */
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Models;
using Atrium.Scenes;
using Atrium.Tools;
using SharpGLTF.Schema2;
using SceneObject = Atrium.Engine.Core.SceneObject;

namespace Atrium.Tests.Models;

public sealed class SceneExportTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void An_exported_building_reads_back_with_its_nodes_materials_and_every_triangle_the_scene_draws()
    {
        // The command as a user runs it, and the building as the program assembles and draws it, its light baked.
        Assert.Equal(0, BuildingExport.Run("BlockA", null, _files.PathOf("BlockA.glb")));
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(DescriptionFile.Load(SceneCatalog.DescriptionPath("BlockA")), "BlockA");
        runner.Start(block.Scene);
        block.Building.Root.GetComponent<Atrium.Generation.Lighting.BakedLight>()!.Apply();
        var building = block.Building;
        // Climbs the parents until it meets the root; an object counts as being under itself, and
        // one without a parent ends the search.
        static bool Under(SceneObject o, SceneObject root) => o == root || (o.Parent is { } p && Under(p, root));
        // Counts the building and its site without the panorama. A submesh counts only if it has a
        // material at its own index, and three indices make one triangle.
        int drawn = SceneExport.Drawn(block.Scene).Where(r => (Under(r.SceneObject, building.Root) || Under(r.SceneObject, building.Site)) && !Under(r.SceneObject, building.Panorama))
            .Sum(r => Enumerable.Range(0, r.Mesh!.SubMeshCount).Where(s => s < r.Materials.Length && r.Materials[s] != null).Sum(s => r.Mesh.GetIndices(s).Length / 3));
        // Guards the comparison below, which would pass with nothing drawn and nothing exported.
        Assert.True(drawn > 100000);

        var model = ModelRoot.Load(_files.PathOf("BlockA.glb"));

        var primitives = model.LogicalMeshes.SelectMany(m => m.Primitives).ToList();
        // Baked in the assembled scene, where pieces stand under other parents, a handful of shadow cuts come out otherwise.
        Assert.InRange(primitives.Sum(p => p.GetTriangleIndices().Count()), drawn * 0.999, drawn * 1.001);
        // These are only the scene's top nodes, so a path such as `BlockA/Floors/...` is the name
        // of a single node and not a chain of parents.
        var nodes = model.DefaultScene.VisualChildren.Select(n => n.Name).ToList();
        foreach (var floor in building.FloorNames) Assert.Contains($"BlockA/Floors/{floor}", nodes);
        Assert.Contains(nodes, n => n.StartsWith("Site/Terrain/", StringComparison.Ordinal));
        Assert.DoesNotContain(nodes, n => n.StartsWith("Site/Panorama", StringComparison.Ordinal));
        Assert.Contains(nodes, n => n.StartsWith("BlockA/Furniture/sofa", StringComparison.Ordinal));
        // Colours survive: the materials are not all one, and the untextured surfaces keep their vertex colours.
        var colours = model.LogicalMaterials.Select(m => m.FindChannel("BaseColor")!.Value.Color).Distinct().ToList();
        Assert.True(colours.Count > 5, $"only {colours.Count} distinct material colours");
        Assert.All(primitives, p => Assert.NotNull(p.GetVertexAccessor("COLOR_0")));
        Assert.True(primitives.SelectMany(p => p.GetVertexAccessor("COLOR_0").AsColorArray()).Distinct().Count() > 5);
    }
}

public sealed class SampleHouseTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void The_sample_in_the_docs_is_what_the_tools_write()
    {
        // The folder must hold nothing but what this call writes, since the lists of names are
        // compared in full: an extra file on either side fails.
        SampleHouse.Write(_files.Folder);
        var docs = Path.GetDirectoryName(OwnBuildingSample.Description())!;
        var written = Directory.GetFiles(_files.Folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(Directory.GetFiles(docs).Select(Path.GetFileName).Order(), written);
        // Every byte counts, so the tools must write the same output on each run; a time or a
        // random id in it would fail here.
        foreach (var name in written)
            Assert.True(File.ReadAllBytes(_files.PathOf(name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(docs, name!))),
                $"docs/samples/{name} differs from what the tools write: run the sample command again");
    }
}
