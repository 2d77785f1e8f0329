using Atrium.Building;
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

    /// <summary>The loading scene, which the program starts in.</summary>
    public const string Interloader = SectionLoader.INTERLOADER_SCENE_NAME;

    /// <summary>The buildings, in the order the chooser shows them.</summary>
    public static readonly string[] Buildings = { BlockA, BlockB };

    public static void RegisterAll(SceneManager scenes)
    {
        // Built on a worker while the loading screen runs; see SceneManager.RegisterOnWorker.
        scenes.RegisterOnWorker(BlockA, (log, progress) => BuildingOrExplanation(BlockA, log, progress));
        scenes.RegisterOnWorker(BlockB, (log, progress) => BuildingOrExplanation(BlockB, log, progress));
        scenes.Register(Interloader, _ => InterloaderScene.Build(DefaultScene));
        scenes.Register(StepLab.Name, _ => StepLab.Build().Scene);
        scenes.Register(EffectsScene.Name, _ => EffectsScene.Build());
    }

    /// <summary>A building scene, or, when its description cannot be used, a scene that says why.</summary>
    internal static Scene BuildingOrExplanation(string name, Log log, Action<float> progress)
    {
        try
        {
            return BuildingScene.Build(name, progress).Scene;
        }
        catch (BuildingFormatException e)
        {
            log.Error(e.Message);
            return DescriptionErrorScene.Build(name, e);
        }
    }
}
