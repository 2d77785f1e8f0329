using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Models;

namespace Atrium.Scenes;

/// <summary>Every scene of the program, registered by name.</summary>
public static class SceneCatalog
{
    public const string BlockA = "BlockA";
    public const string BlockB = "BlockB";

    /// <summary>The scene the program starts in when none is asked for.</summary>
    public static string DefaultScene => BlockA;

    /// <summary>The loading scene, which the program starts in.</summary>
    public const string Interloader = SectionLoader.INTERLOADER_SCENE_NAME;

    /// <summary>The buildings, in the order the chooser shows them.</summary>
    public static readonly string[] Buildings = { BlockA, BlockB };

    /// <summary>Where the description of a building of the program lies.</summary>
    public static string DescriptionPath(string building) =>
        Path.Combine(AppContext.BaseDirectory, "Content", "Buildings", building + ".json");

    /// <summary>The description of a building of the program.</summary>
    /// <exception cref="BuildingFormatException">The file is missing or cannot be used.</exception>
    public static BuildingDescription DescriptionOf(string building) => DescriptionFile.Load(DescriptionPath(building));

    public static void RegisterAll(SceneManager scenes)
    {
        // Built on a worker while the loading screen runs; see SceneManager.RegisterOnWorker.
        scenes.RegisterOnWorker(BlockA, (log, progress) => BuildingOrExplanation(BlockA, log, progress));
        scenes.RegisterOnWorker(BlockB, (log, progress) => BuildingOrExplanation(BlockB, log, progress));
        scenes.Register(Interloader, _ => InterloaderScene.Build(DefaultScene, NameOf));
        scenes.Register(StepLab.Name, _ => StepLab.Build().Scene);
        scenes.Register(EffectsScene.Name, _ => EffectsScene.Build());
    }

    /// <summary>
    /// Registers a building of the user's own, named after its description file, as the scene
    /// the program starts in, and returns that name. A name that a scene of the program already has is refused: the user's file
    /// would otherwise silently stand in for it, or be passed over.
    /// </summary>
    public static string RegisterOwnBuilding(SceneManager scenes, string descriptionPath)
    {
        string name = OwnBuildingName(descriptionPath);
        if (scenes.IsRegistered(name))
            throw new ArgumentException($"the building file {descriptionPath} is named like the program's scene \"{name}\"; rename the file");
        string path = Path.GetFullPath(descriptionPath);
        scenes.RegisterOnWorker(name, (log, progress) => BuildingOrExplanation(name, log, progress, path));
        // The loading screen the program starts in builds this building instead of the default one.
        scenes.Register(Interloader, _ => InterloaderScene.Build(name, scene => scene == name ? NameIn(path, name) : NameOf(scene)));
        return name;
    }

    /// <summary>The name people are shown of a scene's building: from its description, or the scene's name where there is none.</summary>
    public static DisplayName NameOf(string scene) => Buildings.Contains(scene) ? NameIn(DescriptionPath(scene), scene) : DisplayName.Only(scene);

    private static DisplayName NameIn(string descriptionPath, string scene) => DescriptionFile.ReadDisplayName(descriptionPath) ?? DisplayName.Only(scene);

    /// <summary>The scene name of a description file: its name without the extension.</summary>
    public static string OwnBuildingName(string descriptionPath) => Path.GetFileNameWithoutExtension(descriptionPath);

    /// <summary>A building scene, or, when its description cannot be used, a scene that says why.</summary>
    internal static Scene BuildingOrExplanation(string name, Log log, Action<float> progress, string? descriptionPath = null)
    {
        try
        {
            var description = DescriptionFile.Load(descriptionPath ?? DescriptionPath(name));
            return BuildingScene.Build(description, name, progress).Scene;
        }
        catch (BuildingFormatException e)
        {
            log.Error(e.Message);
            return DescriptionErrorScene.Build(name, e);
        }
        catch (OutOfMemoryException)
        {
            // Within every bound a description may still ask for more than this machine has: a message, not a bar that never fills.
            var e = new BuildingFormatException(descriptionPath ?? name, "(file)", "needs more memory to build than this computer has");
            log.Error(e.Message);
            return DescriptionErrorScene.Build(name, e);
        }
    }
}
