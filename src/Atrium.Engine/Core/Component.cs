using System.Collections;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.Core;

/// <summary>
/// Behaviour attached to one scene object. Override only the hooks a type needs: the runner
/// calls only those a type overrides.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("the component is not attached");
    public Scene Scene => SceneObject.Scene;
    internal SceneObject? SceneObjectOrNull => _sceneObject;

    /// <summary>The runner of the scene once it has been started; null while the scene is being assembled.</summary>
    public SceneRunner? RunnerOrNull => _sceneObject?.Scene.Runner;

    /// <summary>The runner of the started scene; so are <see cref="Time"/>, <see cref="Input"/> and <see cref="Log"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene has not been started (it is being assembled).</exception>
    public SceneRunner Runner => RunnerOrNull ?? throw new InvalidOperationException("the scene has not been started");

    public Time Time => Runner.Time;
    public Input Input => Runner.InputState;
    public Log Log => Runner.Log;

    /// <summary>Where the scene keeps this component in its lists, so removing it searches none of them.</summary>
    internal SceneSlots Slots = new();

    internal bool IsCreated { get; set; }
    internal bool HasRunFirst { get; set; }
    internal bool IsEnabledNotified { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInScene: true };

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    // ----- life-cycle hooks -----

    /// <summary>When created on an active object, or when its object is first activated.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before its first frame, after every object of the scene has been created.</summary>
    protected internal virtual void OnFirstRun() { }

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnApplicationPaused(bool paused) { }
    protected internal virtual void OnTriggerEntered(Physics.Collider other) { }
    protected internal virtual void OnTriggerExited(Physics.Collider other) { }
    protected internal virtual void OnDestroyed() { }

    // ----- frame tasks -----

    /// <summary>
    /// Starts a frame task; its first step runs inside this call. A routine may yield null (the
    /// next frame), <see cref="Wait.Seconds"/>, another task or a nested routine; anything else
    /// throws <see cref="InvalidOperationException"/> from the step that yielded it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The scene has not been started.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="routine"/> is null.</exception>
    public FrameTask StartTask(IEnumerator routine) => Runner.Tasks.Start(this, routine);

    /// <summary>Stops a task; a stopped task never runs again and reports nothing.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task != null) Runner.Tasks.Stop(task);
    }

    public void StopAllTasks() => RunnerOrNull?.Tasks.StopAllOf(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";
}
