/*
 * Exercises scene loading through a SceneRunner: immediate loads, background loads in steps,
 * builds on a worker thread and builds started ahead of a load. A call on Scenes only requests a
 * load, and later calls to Tick or RunFrames carry it out, so a test requests, ticks and then
 * checks the operation and the active scene. Probe components write their lifecycle calls into the
 * shared _hooks list, which shows the order in which scenes are torn down and started.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Platform;

public sealed class SceneManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-scenes-").FullName;
    private readonly SceneRunner _runner;
    private readonly List<string> _hooks = new();

    public SceneManagerTests()
    {
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        _runner.Scenes.Register("Old", _ => SceneWithProbe("Old"));
        _runner.Scenes.RegisterIncremental("New", BuildInTenSteps);
    }

    /// <summary>
    /// The runner goes first, because disposing it flushes the preferences into the folder that the
    /// next line deletes.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Set only after AddComponent has returned, so the null-forgiving calls below rely on
        /// OnCreated running later, when the scene starts.
        /// </summary>
        public List<string>? Hooks { get; set; }
        protected internal override void OnCreated() => Hooks!.Add($"{Scene.Name} created");
        protected internal override void OnDisabled() => Hooks!.Add($"{Scene.Name} disabled");
        protected internal override void OnDestroyed() => Hooks!.Add($"{Scene.Name} destroyed");
    }

    private Scene SceneWithProbe(string name)
    {
        var scene = new Scene(name);
        scene.CreateObject("probe").AddComponent<Probe>().Hooks = _hooks;
        return scene;
    }

    /// <summary>
    /// An iterator, so nothing here runs until the loader pulls the first value. It yields 0.1, 0.2
    /// and so on to 1.0, adding one part before each yield; part 9 therefore exists only once the
    /// last step has run.
    /// </summary>
    private IEnumerable<float> BuildInTenSteps(SceneRunner runner, Scene scene)
    {
        Assert.Same(_runner, runner);
        scene.CreateObject("probe").AddComponent<Probe>().Hooks = _hooks;
        for (int i = 0; i < 10; i++)
        {
            scene.CreateObject($"part {i}");
            yield return (i + 1) / 10f;
        }
    }

    /// <summary>
    /// LoadScene only makes the request and the Tick switches scenes. The list is cleared last so
    /// that "Old created" from this start stays out of the hook lists compared later.
    /// </summary>
    private void StartInOld()
    {
        _runner.Scenes.LoadScene("Old");
        _runner.Tick(1f / 60);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
        _hooks.Clear();
    }

    [Fact]
    public void A_background_load_reports_rising_progress_and_then_replaces_the_scene()
    {
        StartInOld();
        var old = _runner.ActiveScene!;
        var op = _runner.Scenes.LoadSceneAsync("New");
        int completed = 0;
        op.Completed += o => { Assert.Same(op, o); completed++; };

        var progress = new List<float> { op.Progress };
        // The count of 100 stops the loop if the load never ends; the check for a last value of 1
        // then fails instead of the test hanging.
        while (!op.IsDone && progress.Count < 100)
        {
            _runner.Tick(1f / 60);
            progress.Add(op.Progress);
            if (!op.IsDone) Assert.Same(old, _runner.ActiveScene);
        }

        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // The first entry was read before any Tick, so four entries mean at least three frames:
        // the ten steps may share frames but must not all run in one.
        Assert.True(progress.Count >= 4, $"the load took {progress.Count - 1} frames");
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], string.Join(", ", progress));
        Assert.Equal(1, completed);
        Assert.Equal("New", _runner.Scenes.ActiveSceneName);
        Assert.NotNull(_runner.ActiveScene!.Find("part 9"));
        // Old is torn down before New starts, and the exact list also shows that no hook ran
        // twice.
        Assert.Equal(new[] { "Old disabled", "Old destroyed", "New created" }, _hooks);
        Assert.Null(_runner.Scenes.CurrentLoad);
    }

    [Fact]
    public void A_load_that_may_not_activate_waits_at_ninety_percent()
    {
        StartInOld();
        var op = _runner.Scenes.LoadSceneAsync("New");
        // Set before the first Tick, so the load cannot activate on its own. Ten frames are enough
        // to use up the steps, and the empty hook list then shows that Old was left alone.
        op.AllowSceneActivation = false;

        _runner.RunFrames(10);
        Assert.Equal(SceneLoadOperation.ReadyProgress, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
        Assert.Empty(_hooks);

        op.AllowSceneActivation = true;
        _runner.Tick(1f / 60);
        Assert.True(op.IsDone);
        Assert.Equal("New", _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_built_at_once_can_load_in_the_background()
    {
        _runner.Scenes.LoadSceneAsync("New");
        _runner.RunFrames(5);
        var op = _runner.Scenes.LoadSceneAsync("Old");
        Assert.Equal(0f, op.Progress);

        // Old has no steps to report, so a single Tick takes progress from 0 straight to 1.
        _runner.Tick(1f / 60);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_newer_request_cancels_the_load_under_way()
    {
        StartInOld();
        var op = _runner.Scenes.LoadSceneAsync("New");
        _runner.Tick(1f / 60);
        _runner.Scenes.LoadScene("Old");
        _runner.RunFrames(5);

        Assert.True(op.IsCancelled);
        Assert.False(op.IsDone);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
        // No hook of New appears, because its partly built scene was never started. Old is built
        // afresh although it was already active, hence the "Old created" at the end.
        Assert.Equal(new[] { "Old disabled", "Old destroyed", "Old created" }, _hooks);
    }

    [Fact]
    public void Unknown_scene_names_are_refused_with_the_name()
    {
        // The name is checked in the call itself; neither method needs a Tick to throw.
        var e1 = Assert.Throws<ArgumentException>(() => _runner.Scenes.LoadScene("Nowhere"));
        var e2 = Assert.Throws<ArgumentException>(() => _runner.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("\"Nowhere\"", e1.Message);
        Assert.Contains("\"Nowhere\"", e2.Message);
    }

    [Fact]
    public void In_the_program_a_failing_build_is_logged_and_the_old_scene_stays()
    {
        StartInOld();
        // With this set, the builder's exception ends as a log line and a cancelled operation and
        // does not come out of RunFrames.
        _runner.CatchComponentExceptions = true;
        _runner.Scenes.RegisterIncremental("Broken", Broken);
        var op = _runner.Scenes.LoadSceneAsync("Broken");

        _runner.RunFrames(3);

        Assert.True(op.IsCancelled);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
        Assert.Contains(_runner.Log.Recent, l => l == "error: scene \"Broken\" could not be loaded");

        static IEnumerable<float> Broken(SceneRunner runner, Scene scene)
        {
            yield return 0.5f;
            throw new InvalidDataException("bad building description");
        }
    }

    [Fact]
    public void A_scene_built_on_a_worker_lets_the_frames_go_on_and_starts_on_the_engines_thread()
    {
        StartInOld();
        using var halfway = new ManualResetEventSlim();
        // The worker blocks on this event, which holds the build half done while the frames below
        // run. The 30 second limits keep a failed test from hanging.
        using var finish = new ManualResetEventSlim();
        int builderThread = -1;
        _runner.Scenes.RegisterOnWorker("Worked", (log, progress) =>
        {
            builderThread = Environment.CurrentManagedThreadId;
            progress(0.5f);
            halfway.Set();
            finish.Wait(TimeSpan.FromSeconds(30));
            return SceneWithProbe("Worked");
        });
        var op = _runner.Scenes.LoadSceneAsync("Worked");

        _runner.Tick(1f / 60);
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(30)));
        _runner.RunFrames(5);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);
        // The builder's 0.5 is scaled by ReadyProgress, which leaves the rest for activation: 0.5
        // × 0.9 = 0.45.
        Assert.Equal(0.45f, op.Progress, 3);

        finish.Set();
        // The ticks are needed because the finished scene is activated only in a Tick, on this
        // thread. The sleep gives the worker time, and 3000 rounds bound the wait.
        for (int i = 0; i < 3000 && !op.IsDone; i++)
        {
            Thread.Sleep(1);
            _runner.Tick(1f / 60);
        }

        Assert.True(op.IsDone);
        Assert.Equal("Worked", _runner.Scenes.ActiveSceneName);
        Assert.NotEqual(Environment.CurrentManagedThreadId, builderThread);
        Assert.Contains("Worked created", _hooks);
    }

    [Fact]
    public void A_worker_scene_loaded_at_once_is_built_in_the_frame()
    {
        _runner.Scenes.RegisterOnWorker("Worked", (_, progress) => { progress(0.3f); return SceneWithProbe("Worked"); });

        _runner.Scenes.LoadScene("Worked");
        _runner.Tick(1f / 60);

        Assert.Equal("Worked", _runner.Scenes.ActiveSceneName);
    }

    /// <summary>Registers "Worked", built on a worker: it waits for <paramref name="release"/> after reporting 0.4, and counts its builds.</summary>
    private Func<int> RegisterCountedWorker(ManualResetEventSlim release)
    {
        // The worker increments this and the test thread reads it, hence Interlocked and Volatile.
        // The number also goes into an object's name, so finding "build 2" tells which build
        // produced the active scene.
        int builds = 0;
        _runner.Scenes.RegisterOnWorker("Worked", (_, progress) =>
        {
            var scene = SceneWithProbe("Worked");
            scene.CreateObject($"build {Interlocked.Increment(ref builds)}");
            progress(0.4f);
            release.Wait(TimeSpan.FromSeconds(30));
            return scene;
        });
        return () => Volatile.Read(ref builds);
    }

    private void TickUntilDone(SceneLoadOperation op)
    {
        for (int i = 0; i < 3000 && !op.IsDone; i++)
        {
            Thread.Sleep(1);
            _runner.Tick(1f / 60);
        }
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_scene_built_ahead_is_taken_over_by_its_background_load_with_the_progress_so_far()
    {
        StartInOld();
        using var release = new ManualResetEventSlim();
        var builds = RegisterCountedWorker(release);
        _runner.Scenes.BuildAhead("Worked");
        // The loop does not tick, so the build has to start from BuildAhead alone.
        for (int i = 0; i < 3000 && builds() == 0; i++) Thread.Sleep(1);
        _runner.RunFrames(3);
        Assert.Equal("Old", _runner.Scenes.ActiveSceneName);

        Assert.True(_runner.Scenes.IsBuilding);

        var op = _runner.Scenes.LoadSceneAsync("Worked");
        // Read before any further Tick: the operation takes over the 0.4 already reported and
        // starts at 0.4 × 0.9 = 0.36, not at 0.
        Assert.Equal(0.4f * SceneLoadOperation.ReadyProgress, op.Progress, 3);
        release.Set();
        TickUntilDone(op);

        Assert.False(_runner.Scenes.IsBuilding);
        Assert.Equal(1, builds());
        Assert.Equal("Worked", _runner.Scenes.ActiveSceneName);
        Assert.NotNull(_runner.ActiveScene!.Find("build 1"));
    }

    [Fact]
    public void A_scene_built_ahead_and_loaded_at_once_is_waited_for_not_built_again()
    {
        using var release = new ManualResetEventSlim();
        var builds = RegisterCountedWorker(release);
        _runner.Scenes.BuildAhead("Worked");
        _runner.Scenes.LoadScene("Worked");
        // Must come before the Tick, which waits for the worker; otherwise the builder would sit
        // out its 30 second limit.
        release.Set();

        _runner.Tick(1f / 60);

        Assert.Equal(1, builds());
        Assert.Equal("Worked", _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_background_load_of_another_scene_drops_the_build_ahead_so_a_later_load_builds_afresh()
    {
        StartInOld();
        using var release = new ManualResetEventSlim(initialState: true);
        var builds = RegisterCountedWorker(release);
        _runner.Scenes.BuildAhead("Worked");
        // Waiting until the first build is counted fixes the later numbers: 1 is the dropped
        // build, 2 the one made by the load.
        for (int i = 0; i < 3000 && builds() == 0; i++) Thread.Sleep(1);
        TickUntilDone(_runner.Scenes.LoadSceneAsync("New"));

        TickUntilDone(_runner.Scenes.LoadSceneAsync("Worked"));

        Assert.Equal(2, builds());
        Assert.NotNull(_runner.ActiveScene!.Find("build 2"));
    }
}
