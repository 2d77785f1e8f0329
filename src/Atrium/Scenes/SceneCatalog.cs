using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Scenes;

/// <summary>Every scene of the program, registered by name.</summary>
public static class SceneCatalog
{
    public const string BlockA = "BlockA";
    public const string BlockB = "BlockB";

    /// <summary>The scene the program starts in when none is asked for.</summary>
    public static string DefaultScene => BlockA;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(BlockA, runner => BuildingOrExplanation(BlockA, runner));
        scenes.Register(BlockB, runner => BuildingOrExplanation(BlockB, runner));
        scenes.Register(StepLab.Name, _ => StepLab.Build().Scene);
    }

    /// <summary>
    /// Registers a building of the user's own, named after its description file, and returns
    /// that name. A name that a scene of the program already has is refused: the user's file
    /// would otherwise silently stand in for it, or be passed over.
    /// </summary>
    public static string RegisterOwnBuilding(SceneManager scenes, string descriptionPath)
    {
        string name = OwnBuildingName(descriptionPath);
        if (scenes.IsRegistered(name))
            throw new ArgumentException($"the building file {descriptionPath} is named like the program's scene \"{name}\"; rename the file", nameof(descriptionPath));
        string path = Path.GetFullPath(descriptionPath);
        scenes.Register(name, runner => BuildingOrExplanation(name, runner, path));
        return name;
    }

    /// <summary>The scene name of a description file: its name without the extension.</summary>
    public static string OwnBuildingName(string descriptionPath) => Path.GetFileNameWithoutExtension(descriptionPath);

    /// <summary>A building scene, or, when its description cannot be used, a scene that says why.</summary>
    internal static Scene BuildingOrExplanation(string name, SceneRunner runner, string? descriptionPath = null)
    {
        try
        {
            return BuildingScene.Build(name, descriptionPath ?? BuildingAssembly.DescriptionPath(name)).Scene;
        }
        catch (BuildingFormatException e)
        {
            runner.Log.Error(e.Message);
            return DescriptionErrorScene.Build(name, e);
        }
    }
}
