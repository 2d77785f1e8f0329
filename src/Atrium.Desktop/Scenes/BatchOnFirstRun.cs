using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Scenes;

/// <summary>Hands the static objects below its object to static batching when first run.</summary>
public sealed class BatchOnFirstRun : Component
{
    protected override void OnFirstRun()
    {
        var statics = SceneObject.SelfAndDescendants().Where(o => o.IsStatic).ToList();
        StaticBatching.Combine(statics, SceneObject);
    }
}
