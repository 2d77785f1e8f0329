using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>Scenes registered by name, loaded at the next frame.</summary>
public sealed class SceneManager
{
    private readonly SceneRunner _runner;
    private readonly Dictionary<string, Func<SceneRunner, Scene>> _builders = new();
    private string? _pending;

    internal SceneManager(SceneRunner runner) => _runner = runner;

    public void Register(string name, Func<SceneRunner, Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene is registered as \"{name}\"", nameof(name));
        _pending = name;
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        string name = _pending;
        _pending = null;
        var scene = _builders[name](_runner);
        _runner.Start(scene);
    }
}
