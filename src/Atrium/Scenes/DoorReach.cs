using System.Numerics;

namespace Atrium.Scenes;

/// <summary>
/// A door's trigger box sized for a walking viewer: along the leaf, its width and the viewer's
/// body either side; across it, on both sides, as far as a viewer at a brisk pace goes while the
/// door opens, and its body beyond, so that the door stands open before the viewer gets there.
/// </summary>
public static class DoorReach
{
    private const float Margin = 0.15f;

    /// <summary>The box's length along the leaf and its depth across it, in metres.</summary>
    /// <param name="width">The leaf's width.</param>
    /// <param name="openingDuration">The door's time to open, in seconds.</param>
    public static Vector2 TriggerSize(float width, float openingDuration)
    {
        float radius = WalkSetup.CapsuleRadius, pace = 2f * WalkSetup.WalkingPace;
        float reach = radius + pace * openingDuration + Margin;
        return new Vector2(width + 2f * (radius + Margin), 2f * reach);
    }
}
