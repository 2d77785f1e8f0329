/*
 * Checks how StartingScene.Choose picks the scene to start and the one to build ahead from the
 * options. Choose only decides; BuildAhead and then Start act on the runner, which the second test
 * follows to the active scene.
 */
using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Tests.Session;

public sealed class StartingSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A named scene wins over the building file. Without a name, Interloader starts and the
    /// building, or else BlockA, is built ahead.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Interloader", "BlockA")]
    [InlineData("BlockB", null, "BlockB", "BlockB")]
    [InlineData(null, "house.json", "Interloader", "house")]
    [InlineData("house", "house.json", "house", "house")]
    [InlineData("BlockB", "house.json", "BlockB", "BlockB")]
    public void The_scene_asked_for_starts_and_the_loading_screen_leads_to_the_users_building_or_the_default(
        string? scene, string? building, string starts, string builtAhead)
    {
        // An empty description is enough, because the name comes from the file: house.json becomes
        // "house".
        if (building != null) File.WriteAllText(Path.Combine(_folder, building), "{}");
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        var options = new ProgramOptions { Scene = scene, Building = building == null ? null : Path.Combine(_folder, building) };

        var start = StartingScene.Choose(runner, options);

        Assert.Equal((starts, builtAhead), (start.Name, start.BuiltAhead));
    }

    [Fact]
    public void A_scene_the_options_build_themselves_is_started_as_it_is_and_nothing_is_built_ahead()
    {
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        var own = new Scene("Own");

        var start = StartingScene.Choose(runner, new ProgramOptions { Scene = "BlockA", SceneBuilder = _ => own });
        // With nothing to build ahead, this call must leave the runner idle.
        start.BuildAhead(runner);
        start.Start(runner);

        Assert.Null(start.BuiltAhead);
        Assert.False(runner.Scenes.IsBuilding);
        // The very same instance must run, although the options also name BlockA.
        Assert.Same(own, runner.ActiveScene);
    }
}
