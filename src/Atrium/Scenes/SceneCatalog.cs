using Atrium.Engine.Platform;

namespace Atrium.Scenes;

/// <summary>Every scene of the program, registered by name.</summary>
public static class SceneCatalog
{
    public const string BlockA = "BlockA";

    /// <summary>The scene the program starts in when none is asked for.</summary>
    public static string DefaultScene => BlockA;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(BlockA, _ => BuildingScene.Build(BlockA).Scene);
        scenes.Register(StepLab.Name, _ => StepLab.Build().Scene);
    }
}
