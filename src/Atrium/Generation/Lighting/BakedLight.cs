using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Starts the building's bake once the scene has drawn its first frame (which it would otherwise
/// slow down, competing for the cores) and puts the baked meshes in place when it is done: the
/// first frames draw the building lit by the sun alone, then the baked light fades in over
/// <see cref="FadeSeconds"/>, the combined and batched meshes merged again with it. Reports the
/// bake under "render".
/// </summary>
public sealed class BakedLight : Component, IReportsState
{
    /// <summary>
    /// How long the baked light takes to replace the sun's own, once it is there: long enough not
    /// to pop, short enough that the full light stands within three seconds of the program's start.
    /// </summary>
    public const float FadeSeconds = 0.4f;

    internal BuildingLight.Baking? Baking { get; set; }

    private float _fadeStart = -1f;
    private int _frames;

    /// <summary>"pending" until the meshes are in place, then "done".</summary>
    public string State { get; private set; } = "pending";

    /// <summary>From the bake's start until its meshes were ready, in milliseconds.</summary>
    public double Milliseconds { get; private set; }

    protected override void OnCreated()
    {
        if (Baking != null) Scene.RenderSettings.BakedLightShare = 0f;
    }

    protected override void OnFrame()
    {
        // The first frame's update runs before it is drawn: the bake starts in the next, and in
        // repeatable runs it is waited for there, so that every run shows the same frames.
        if (++_frames == 2) Baking?.Begin();
        if (Baking is { IsDone: true } || (_frames == 2 && Runner.RepeatableFrames)) Apply();
        if (_fadeStart < 0) return;
        float share = Math.Clamp((Time.RealTimeSinceStart - _fadeStart) / FadeSeconds, 0f, 1f);
        Scene.RenderSettings.BakedLightShare = share;
        if (share >= 1f) _fadeStart = -1f;
    }

    /// <summary>Waits for the bake if it is not done and puts its meshes in place (once).</summary>
    public void Apply()
    {
        var baking = Baking;
        Baking = null;
        if (baking == null) return;
        baking.Wait();
        foreach (var merger in Scene.FindComponents<IMergesMeshes>()) merger.TakeSourceMeshes();
        Milliseconds = baking.Milliseconds;
        State = "done";
        _fadeStart = Time.RealTimeSinceStart;
    }

    // A building left before its bake is done: the bake stops rather than compete with the next scene for the cores.
    protected override void OnDestroyed() => Baking?.Stop();

    public void ReportState(IDictionary<string, object?> state)
    {
        var render = state.TryGetValue("render", out var r) && r is IDictionary<string, object?> d ? d : new Dictionary<string, object?>();
        render["bake"] = new Dictionary<string, object?> { ["state"] = State, ["ms"] = Math.Round(Milliseconds, 1) };
        state["render"] = render;
    }
}
