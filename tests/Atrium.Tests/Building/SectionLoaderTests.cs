/*
 * Drives a section loader through scene changes in a runner that is stepped by hand, one frame per
 * Tick. The scene asked for is kept in the static PersistentStorage, so its values are reset
 * before and after each test, and the collection attribute keeps these tests from running beside
 * others of the same collection. A test first calls Load, which takes one frame, then steps
 * further frames and looks at the active scene, the bar, the storage or the log.
 */
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests.Building;

[Collection("Statics")]
public sealed class SectionLoaderTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneRunner _runner = TestRunners.Create();
    /// <summary>
    /// Measured from a bar at 0, the first two values are under a hundredth and the third is over
    /// it, although it is only 0.003 above the second. The bar therefore has to be compared with
    /// the value it last showed, not with the progress last read.
    /// </summary>
    private readonly float[] _steps = { 0.004f, 0.009f, 0.012f, 0.5f };

    public SectionLoaderTests()
    {
        PersistentStorage.ResetToInitialValues();
        _runner.Scenes.Register(SceneCatalog.Interloader, _ => InterloaderScene.Build("Start"));
        _runner.Scenes.Register("Start", _ => SceneWithLoader("Start"));
        _runner.Scenes.Register("Other", _ => SceneWithLoader("Other"));
        // Build progress is scaled to 0.9 by the engine: these steps reach the loader as the values above.
        _runner.Scenes.RegisterIncremental("Steps", (_, scene) => _steps.Select(p => p / 0.9f));
        // One step per frame gives each progress value a tick of its own, so a test can read the
        // bar after each.
        _runner.Scenes.BuildStepsPerFrame = 1;
    }

    public void Dispose()
    {
        _runner.Dispose();
        PersistentStorage.ResetToInitialValues();
    }

    private static Scene SceneWithLoader(string name)
    {
        var scene = new Scene(name);
        scene.CreateObject("Loader").AddComponent<SectionLoader>().startingScene = "Start";
        return scene;
    }

    private void Load(string name)
    {
        _runner.Scenes.LoadScene(name);
        _runner.Tick(Dt);
    }

    private SectionLoader Loader => _runner.ActiveScene!.FindComponent<SectionLoader>()!;
    private float Bar => Loader.loadingScreen!.progressBar!.LocalScale.X;

    [Fact]
    public void Starting_in_the_interloader_with_nothing_asked_for_loads_the_starting_scene()
    {
        Load(SceneCatalog.Interloader);
        Assert.True(Loader.loadingScreen!.progressbarParent!.ActiveSelf);
        Assert.Equal(0f, Bar);

        _runner.RunFrames(3, Dt);

        Assert.Equal("Start", _runner.Scenes.ActiveSceneName);
        // The fallback is also written to the storage, as if it had been asked for.
        Assert.Equal("Start", PersistentStorage.sceneToLoad);
    }

    [Fact]
    public void The_bar_moves_only_in_steps_of_at_least_a_hundredth()
    {
        PersistentStorage.sceneToLoad = "Steps";
        Load(SceneCatalog.Interloader);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _runner.Tick(Dt);
            seen.Add(Bar);
        }

        Assert.Equal(new[] { 0f, 0f, 0.012f }, seen);
    }

    [Fact]
    public void Leaving_a_scene_goes_through_the_interloader_and_resets_the_limiter_count()
    {
        Load("Other");
        PersistentStorage.elevationLimiterCounter = 2;

        Loader.LoadScene("Start");
        // Both values are already set when the call returns; the active scene changes only on the
        // next tick.
        Assert.Equal(0, PersistentStorage.elevationLimiterCounter);
        Assert.Equal("Start", PersistentStorage.sceneToLoad);
        _runner.Tick(Dt);
        Assert.Equal(SceneCatalog.Interloader, _runner.Scenes.ActiveSceneName);

        _runner.RunFrames(3, Dt);
        Assert.Equal("Start", _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Inside_the_interloader_a_scene_is_loaded_directly_in_the_background()
    {
        Load(SceneCatalog.Interloader);
        // Holding back activation keeps this load pending, so that the call below has a load to
        // replace.
        _runner.Scenes.LoadSceneAsync("Steps").AllowSceneActivation = false;

        Loader.LoadScene("Other");

        Assert.Equal("Other", _runner.Scenes.CurrentLoad!.SceneName);
        _runner.RunFrames(2, Dt);
        Assert.Equal("Other", _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_name_not_in_the_catalogue_is_refused_and_the_scene_stays()
    {
        Load("Other");

        Loader.LoadScene("Nowhere");
        _runner.RunFrames(3, Dt);

        Assert.Equal("Other", _runner.Scenes.ActiveSceneName);
        Assert.Equal("", PersistentStorage.sceneToLoad);
        Assert.Contains(_runner.Log.Recent, l => l.Contains("\"Nowhere\" is not in the catalogue"));
    }

    [Fact]
    public void A_scene_whose_build_fails_gives_way_to_the_starting_scene()
    {
        _runner.CatchComponentExceptions = true;
        _runner.Scenes.RegisterIncremental("Broken", (_, _) => Broken());
        PersistentStorage.sceneToLoad = "Broken";
        Load(SceneCatalog.Interloader);

        _runner.RunFrames(5, Dt);

        Assert.Equal("Start", _runner.Scenes.ActiveSceneName);
        Assert.Contains(_runner.Log.Recent, l => l == "error: scene \"Broken\" could not be loaded");

        // An iterator runs only as it is read, so the exception comes at the second step, after a
        // progress of 0.5, and not when the scene is registered.
        static IEnumerable<float> Broken()
        {
            yield return 0.5f;
            throw new IOException("disk gone");
        }
    }
}
