using Atrium.BuildingModel;
using Atrium.Engine.Core;
using SceneObject = Atrium.Engine.Core.SceneObject;
using Atrium.Generation;
using Atrium.Models;
using Atrium.Scenes;
using SharpGLTF.Schema2;

namespace Atrium.Tests.Models;

public sealed class SceneExportTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void An_exported_building_reads_back_with_its_nodes_materials_and_every_triangle_the_scene_draws()
    {
        var scene = new Engine.Core.Scene("BlockA");
        SiteLayers.Define(scene.Physics);
        var building = BuildingGenerator.Generate(scene, BuildingDescription.Load(BuildingAssembly.DescriptionPath("BlockA")));
        static bool InPanorama(SceneObject o, SceneObject panorama) => o == panorama || (o.Parent is { } p && InPanorama(p, panorama));
        int drawn = SceneExport.Drawn(scene).Where(r => !InPanorama(r.SceneObject, building.Panorama)).Sum(r =>
            Enumerable.Range(0, r.Mesh!.SubMeshCount).Where(s => s < r.Materials.Length && r.Materials[s] != null).Sum(s => r.Mesh.GetIndices(s).Length / 3));

        int written = SceneExport.Write(scene, _files.PathOf("BlockA.glb"), leaveOut: new[] { building.Panorama });
        var model = ModelRoot.Load(_files.PathOf("BlockA.glb"));

        var primitives = model.LogicalMeshes.SelectMany(m => m.Primitives).ToList();
        Assert.Equal(drawn, written);
        Assert.Equal(drawn, primitives.Sum(p => p.GetTriangleIndices().Count()));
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
