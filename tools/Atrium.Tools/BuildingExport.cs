using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Models;
using Atrium.Scenes;

namespace Atrium.Tools;

/// <summary>The export command: a building generated from its description, written as glTF.</summary>
public static class BuildingExport
{
    public static int Run(string? scene, string? building, string output)
    {
        if ((scene == null) == (building == null))
        {
            Console.Error.WriteLine("export: give either --scene NAME or --building FILE");
            return 2;
        }
        // A scene is named, never a path: only the shipped buildings' descriptions are read for one.
        if (scene != null && !SceneCatalog.Buildings.Contains(scene))
        {
            Console.Error.WriteLine($"export: there is no building scene \"{scene}\"; the shipped ones are {string.Join(" and ", SceneCatalog.Buildings)}");
            return 2;
        }
        string path = building ?? SceneCatalog.DescriptionPath(scene!);
        if (building != null && InputFile.Problem(building) is { } unreadable)
        {
            Console.Error.WriteLine($"export: the building description {building} {unreadable}");
            return 2;
        }
        if (ModelOutput.Problem(output, new[] { FileEntry.RealPath(path) }) is { } refused)
        {
            Console.Error.WriteLine($"export: {refused}");
            return 2;
        }
        try
        {
            var (generated, made, inputs) = Generate(scene ?? Path.GetFileNameWithoutExtension(path), path);
            // The hills on the horizon stand hundreds of metres out: they would make the model's extent that of the scenery.
            int triangles = SceneExport.Write(generated, output, leaveOut: new[] { made.Panorama }, inputs);
            Console.WriteLine($"wrote {output}: {triangles} triangles");
            return 0;
        }
        catch (BuildingFormatException e)
        {
            Console.Error.WriteLine("export: " + e.Message);
            return 1;
        }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine("export: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The building and its site in a scene of their own, as the program draws them once their light
    /// is baked (the bake cuts faces along the shadows), and the real paths of the files read for it.
    /// </summary>
    private static (Scene Scene, GeneratedBuilding Building, IReadOnlyCollection<string> Inputs) Generate(string name, string descriptionPath)
    {
        var scene = new Scene(name);
        SiteLayers.Define(scene.Physics);
        var description = DescriptionFile.Load(descriptionPath);
        var models = ModelLibrary.Load(description);
        var inputs = models.Files.Append(FileEntry.RealPath(descriptionPath)).ToList();
        var building = BuildingGenerator.Generate(scene, description, models: models);
        BuildingLight.Bake(building);
        return (scene, building, inputs);
    }
}
