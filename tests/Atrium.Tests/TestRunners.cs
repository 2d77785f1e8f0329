using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests;

/// <summary>Runners over a fresh temporary folder, as a platform of the given kind.</summary>
public static class TestRunners
{
    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "atrium-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static SceneRunner Create(PlatformKind kind = PlatformKind.Desktop, string? folder = null) =>
        new(PlatformInfo.ForTests(kind, folder ?? NewFolder()));

    /// <summary>
    /// Puts the process-wide values and the settings store's shared instance back as a new process
    /// has them, so a test that starts building scenes sees nothing of the one before.
    /// </summary>
    public static void ResetProcessStatics()
    {
        PersistentStorage.ResetToInitialValues();
        SettingsManager.ForgetInstance();
    }

    /// <summary>
    /// Starts a building scene in its walk, shown at once as the view manager leaves it after a
    /// switch, the controls answered (arrows and touch); the process-wide values as a new process has them.
    /// </summary>
    public static (SceneRunner Runner, BuildingScene Block) StartInTheWalk(Atrium.BuildingModel.BuildingDescription description,
        string? name = null, PlatformKind kind = PlatformKind.Desktop)
    {
        ResetProcessStatics();
        Atrium.Walkthrough.ZvPersonControllerBase.ResetPlatformFlags();
        var runner = Create(kind);
        var block = BuildingScene.Build(description, name);
        runner.Start(block.Scene);
        runner.Tick(1f / 60f);
        block.Drone.SceneObject.SetActive(false);
        block.Walk.Body.SetActive(true);
        runner.RunFrames(3, 1f / 60f);
        block.Dialog.OnNeutralButtonClicked();
        return (runner, block);
    }

    /// <summary>Builds a building scene from <paramref name="building"/>, starts it with its light baked and runs its first frames.</summary>
    public static BuildingScene StartBuilding(SceneRunner runner, DescriptionBuilder building, int frames)
    {
        var block = BuildingScene.Build(building.Build());
        runner.Start(block.Scene);
        block.Building.Root.GetComponent<Atrium.Generation.Lighting.BakedLight>()?.Apply();
        runner.RunFrames(frames);
        return block;
    }
}
