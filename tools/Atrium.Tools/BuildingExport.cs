using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Generation;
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
        string path = building ?? SceneCatalog.DescriptionFile(scene!);
        if (building == null && !File.Exists(path))
        {
            Console.Error.WriteLine($"export: there is no building scene \"{scene}\"; the shipped ones are {SceneCatalog.BlockA} and {SceneCatalog.BlockB}");
            return 2;
        }
        try
        {
            var (generated, made) = Generate(scene ?? Path.GetFileNameWithoutExtension(path), path);
            // The hills on the horizon stand hundreds of metres out: they would make the model's extent that of the scenery.
            int triangles = SceneExport.Write(generated, output, leaveOut: new[] { made.Panorama });
            Console.WriteLine($"wrote {output}: {triangles} triangles");
            return 0;
        }
        catch (BuildingFormatException e)
        {
            Console.Error.WriteLine("export: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"export: {output} could not be written: {e.Message}");
            return 1;
        }
    }

    /// <summary>The building and its site in a scene of their own, as the program generates them.</summary>
    public static (Scene Scene, GeneratedBuilding Building) Generate(string name, string descriptionPath)
    {
        var scene = new Scene(name);
        SiteLayers.Define(scene.Physics);
        return (scene, BuildingGenerator.Generate(scene, BuildingDescription.Load(descriptionPath)));
    }
}
