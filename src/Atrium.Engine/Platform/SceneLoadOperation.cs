namespace Atrium.Engine.Platform;

/// <summary>A scene being loaded in the background; the scene manager advances it at the start of each frame.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>Where a finished build waits while activation is not allowed.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 when requested, up to 0.9 while building, 1 once the scene is active.</summary>
    public float Progress => Volatile.Read(ref _progress);

    // Written by a worker thread while it builds the scene, read by the engine's thread.
    private float _progress;

    /// <summary>The new scene has replaced the old one.</summary>
    public bool IsDone { get; private set; }

    /// <summary>A later load took its place, or its build failed; it will never finish.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>While false, a finished build waits at <see cref="ReadyProgress"/> instead of replacing the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, right after the new scene has been started.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void ReportBuildProgress(float buildProgress)
    {
        if (float.IsNaN(buildProgress)) return;
        float p = Math.Clamp(buildProgress, 0f, 1f) * ReadyProgress;
        if (p > Progress) Volatile.Write(ref _progress, p);
    }

    internal void Finish()
    {
        Volatile.Write(ref _progress, 1f);
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Cancel() => IsCancelled = true;
}
