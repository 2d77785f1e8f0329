using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>
/// Hands the objects below it to the engine's static batching when it first runs, leaving out
/// objects by tag, layer or explicit list, and every subtree that batches itself.
/// </summary>
public sealed class RuntimeBatching : Component
{
    public string[] excludeByTag = Array.Empty<string>();
    public int excludeByLayermask = LayerMask.None;
    public SceneObject[] excludeObjects = Array.Empty<SceneObject>();
    public bool batchForMobile = true;
    public bool batchForWebGL = true;
    private bool batchOnThisPlatform;

    /// <summary>The batches made by the last <see cref="PerformBatching"/>.</summary>
    public IReadOnlyList<StaticBatch> Batches { get; private set; } = Array.Empty<StaticBatch>();

    protected override void OnCreated()
    {
        excludeByTag ??= Array.Empty<string>();
        excludeObjects ??= Array.Empty<SceneObject>();
        batchOnThisPlatform = Runner.Platform.Kind == PlatformKind.Web ? batchForWebGL : batchForMobile;
    }

    protected override void OnFirstRun()
    {
        if (batchOnThisPlatform) PerformBatching();
    }

    public void PerformBatching()
    {
        var objects = new List<SceneObject>();
        foreach (var child in SceneObject.Children) Collect(child, objects);
        Batches = StaticBatching.Combine(objects, SceneObject);
    }

    private void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (obj.GetComponent<RuntimeBatching>() != null
            || LayerMask.Contains(excludeByLayermask, obj.Layer)
            || excludeByTag.Contains(obj.Tag)
            || excludeObjects.Contains(obj))
            return;
        into.Add(obj);
        foreach (var child in obj.Children) Collect(child, into);
    }
}
