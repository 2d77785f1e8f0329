using Atrium.Building;
using Atrium.Engine.Core;

namespace Atrium.Scenes;

/// <summary>
/// Keeps the furniture that the plan can move out of the static batching of its floor groups:
/// a batched piece would stay drawn where it stood while its object moves.
/// </summary>
public sealed class MovableFurniture : Component
{
    public int movableLayers;

    // The organizer made its floor groups at its own creation; their batching runs at first run.
    protected override void OnCreated()
    {
        foreach (var batching in SceneObject.GetComponentsInChildren<RuntimeBatching>(includeInactive: true))
            batching.excludeByLayermask |= movableLayers;
    }
}
