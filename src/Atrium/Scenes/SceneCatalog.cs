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

    /// <summary>A building scene, or, when its description cannot be used, a scene that says why.</summary>
    internal static Scene BuildingOrExplanation(string name, SceneRunner runner)
    {
        try
        {
            return BuildingScene.Build(name).Scene;
        }
        catch (BuildingFormatException e)
        {
            runner.Log.Error(e.Message);
            return DescriptionErrorScene.Build(name, e);
        }
    }
}
