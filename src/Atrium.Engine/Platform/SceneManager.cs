using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>
/// Scenes registered by name, loaded either at the start of the next frame or in the background
/// over several frames. Only one load is under way at a time: a newer request cancels an older one.
/// </summary>
public sealed class SceneManager
{
    private readonly SceneRunner _runner;
    private readonly Dictionary<string, Registration> _builders = new();
    private string? _pending;
    private BackgroundLoad? _background;
    private BackgroundLoad? _ahead;
    private Scene? _loadedScene;
    private string _loadedName = "";

    internal SceneManager(SceneRunner runner) => _runner = runner;

    /// <summary>How many build steps a background load takes per frame: 4 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 1.</exception>
    public int BuildStepsPerFrame
    {
        get => _buildStepsPerFrame;
        set => _buildStepsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one build step per frame");
    }
    private int _buildStepsPerFrame = 4;

    /// <summary>
    /// A scene built in one go; loaded in the background its progress jumps from 0 to 1. A
    /// registration of any kind replaces an earlier one of the name.
    /// </summary>
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="build"/> is null.</exception>
    public void Register(string name, Func<SceneRunner, Scene> build)
    {
        RequireName(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = new Registration(build, null, null);
    }

    /// <summary>
    /// A scene whose builder fills the given new scene step by step, yielding its own progress
    /// (0 to 1) after each step.
    /// </summary>
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="build"/> is null.</exception>
    public void RegisterIncremental(string name, Func<SceneRunner, Scene, IEnumerable<float>> build)
    {
        RequireName(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = new Registration(null, build, null);
    }

    /// <summary>
    /// A scene whose builder runs on a worker thread when loaded in the background, telling its
    /// progress (0 to 1) through the callback; the frames go on meanwhile, and the built scene is
    /// started on the engine's thread. The builder must touch nothing but the new scene and the
    /// log. Loaded at once, it runs on the engine's thread.
    /// </summary>
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="build"/> is null.</exception>
    public void RegisterOnWorker(string name, Func<Log, Action<float>, Scene> build)
    {
        RequireName(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = new Registration(null, null, build);
    }

    /// <summary>
    /// Starts building a scene registered with <see cref="RegisterOnWorker"/> on a worker now,
    /// ahead of its load, so that it is built while the host does something else (opens its
    /// window, shows a loading scene). The next load of that name, at once or in the background,
    /// takes this build over instead of starting another; a background load of another name, or
    /// another build ahead, drops it. A scene registered otherwise is built when loaded, as always.
    /// </summary>
    /// <exception cref="ArgumentException">No scene is registered under the name.</exception>
    public void BuildAhead(string name)
    {
        RequireRegistered(name);
        _ahead = null;
        var build = _builders[name].OnWorker;
        if (build == null) return;
        var operation = new SceneLoadOperation(name);
        _ahead = new BackgroundLoad(operation) { Worker = Task.Run(() => build(_runner.Log, operation.ReportBuildProgress)) };
    }

    /// <summary>The build ahead of this scene, taken over by the caller; null when there is none.</summary>
    private BackgroundLoad? TakeAhead(string name)
    {
        var ahead = _ahead;
        if (ahead == null || ahead.Operation.SceneName != name) return null;
        _ahead = null;
        return ahead;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>The name the active scene was loaded under; the scene's own name when it was started directly; "" when none.</summary>
    public string ActiveSceneName
    {
        get
        {
            var active = _runner.ActiveScene;
            if (active == null) return "";
            return ReferenceEquals(active, _loadedScene) ? _loadedName : active.Name;
        }
    }

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    /// <exception cref="ArgumentException">No scene is registered under the name.</exception>
    public void LoadScene(string name)
    {
        RequireRegistered(name);
        CancelBackground();
        _pending = name;
    }

    /// <summary>Builds the scene over the coming frames and then lets it replace the active one.</summary>
    /// <exception cref="ArgumentException">No scene is registered under the name.</exception>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        RequireRegistered(name);
        CancelBackground();
        _pending = null;
        _background = TakeAhead(name) ?? new BackgroundLoad(new SceneLoadOperation(name));
        // Built ahead for another scene: the user went elsewhere.
        _ahead = null;
        return _background.Operation;
    }

    /// <summary>The load under way, if any.</summary>
    public SceneLoadOperation? CurrentLoad => _background?.Operation;

    /// <summary>Whether a scene is being built in the background or ahead, or waits there to be taken.</summary>
    public bool IsBuilding => _background != null || _ahead != null;

    internal void ApplyPending()
    {
        if (_pending != null)
        {
            string name = _pending;
            _pending = null;
            Activate(name, BuildAtOnce(name));
            return;
        }
        if (_background != null) AdvanceBackground(_background);
    }

    private void AdvanceBackground(BackgroundLoad load)
    {
        var op = load.Operation;
        try
        {
            BuildSomeSteps(load);
        }
        catch (Exception e)
        {
            CancelBackground();
            if (!_runner.ReportIfCaught(e)) throw;
            _runner.Log.Error($"scene \"{op.SceneName}\" could not be loaded");
            return;
        }
        if (!load.Built || !op.AllowSceneActivation) return;
        _background = null;
        Activate(op.SceneName, load.Scene!);
        op.Finish();
    }

    private void BuildSomeSteps(BackgroundLoad load)
    {
        if (load.Built) return;
        var op = load.Operation;
        var registration = _builders[op.SceneName];
        if (registration.OnWorker != null)
        {
            load.Worker ??= Task.Run(() => registration.OnWorker(_runner.Log, op.ReportBuildProgress));
            if (!load.Worker.IsCompleted) return;
            load.Scene = load.Worker.GetAwaiter().GetResult();
            load.Built = true;
            op.ReportBuildProgress(1f);
            return;
        }
        if (registration.Plain != null)
        {
            load.Scene = registration.Plain(_runner);
            load.Built = true;
            op.ReportBuildProgress(1f);
            return;
        }
        if (load.Steps == null)
        {
            load.Scene = new Scene(op.SceneName);
            load.Steps = registration.Steps!(_runner, load.Scene).GetEnumerator();
        }
        for (int i = 0; i < BuildStepsPerFrame; i++)
        {
            if (!load.Steps.MoveNext())
            {
                load.Built = true;
                load.Steps.Dispose();
                op.ReportBuildProgress(1f);
                return;
            }
            op.ReportBuildProgress(load.Steps.Current);
        }
    }

    private void Activate(string name, Scene scene)
    {
        _loadedScene = scene;
        _loadedName = name;
        _runner.Start(scene);
    }

    private void CancelBackground()
    {
        if (_background == null) return;
        _background.Steps?.Dispose();
        _background.Operation.Cancel();
        _background = null;
    }

    private void RequireRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene is registered as \"{name}\"", nameof(name));
    }

    private Scene BuildAtOnce(string name)
    {
        var registration = _builders[name];
        if (registration.Plain != null) return registration.Plain(_runner);
        if (TakeAhead(name) is { } ahead) return ahead.Worker!.GetAwaiter().GetResult();
        if (registration.OnWorker != null) return registration.OnWorker(_runner.Log, _ => { });
        var scene = new Scene(name);
        foreach (var _ in registration.Steps!(_runner, scene)) { }
        return scene;
    }

    private static void RequireName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a scene needs a name", nameof(name));
    }

    private sealed record Registration(Func<SceneRunner, Scene>? Plain, Func<SceneRunner, Scene, IEnumerable<float>>? Steps,
        Func<Log, Action<float>, Scene>? OnWorker);

    private sealed class BackgroundLoad
    {
        public BackgroundLoad(SceneLoadOperation operation) => Operation = operation;
        public SceneLoadOperation Operation { get; }
        public Scene? Scene { get; set; }
        public IEnumerator<float>? Steps { get; set; }

        /// <summary>The worker building the scene; a cancelled load lets it finish and drops its scene.</summary>
        public Task<Scene>? Worker { get; set; }
        public bool Built { get; set; }
    }
}
