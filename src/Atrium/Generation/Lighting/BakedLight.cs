using Atrium.Engine.Core;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Puts the building's baked meshes in place when its scene starts, waiting for the bake if it
/// is not done: the bake runs while the rest of the scene is assembled, and the meshes are in
/// place before the first frame combines and draws them. Reports the bake under "render".
/// </summary>
public sealed class BakedLight : Component, IReportsState
{
    internal BuildingLight.Baking? Baking { get; set; }

    /// <summary>"pending" until the meshes are in place, then "done".</summary>
    public string State { get; private set; } = "pending";

    /// <summary>From the bake's start until its meshes were ready, in milliseconds.</summary>
    public double Milliseconds { get; private set; }

    protected override void OnCreated() => Apply();

    /// <summary>Waits for the bake and puts its meshes in place (once).</summary>
    public void Apply()
    {
        var baking = Baking;
        Baking = null;
        if (baking == null) return;
        baking.Wait();
        Milliseconds = baking.Milliseconds;
        State = "done";
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        var render = state.TryGetValue("render", out var r) && r is IDictionary<string, object?> d ? d : new Dictionary<string, object?>();
        render["bake"] = new Dictionary<string, object?> { ["state"] = State, ["ms"] = Math.Round(Milliseconds, 1) };
        state["render"] = render;
    }
}
