using Atrium.Building;
using Atrium.Engine.Rendering;

namespace Atrium.Scenes;

/// <summary>
/// The doors' trigger boxes sized for a walking viewer: along the leaf, its width and the
/// viewer's body either side; across it, on both sides, as far as a viewer at a brisk pace goes
/// while the door opens, and its body beyond, so a door is open before the viewer gets there.
/// </summary>
public static class DoorReach
{
    private const float Margin = 0.15f;

    /// <param name="radius">The viewer's capsule radius, in metres.</param>
    /// <param name="pace">The fastest the viewer walks to a door, in metres a second.</param>
    public static void Fit(IEnumerable<DoorAnim> doors, float radius, float pace)
    {
        foreach (var door in doors)
        {
            var mesh = door.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            float width = mesh.Bounds.Size.X;
            float reach = radius + pace * door.openingDuration + Margin;
            door.triggerSize = new System.Numerics.Vector2(width + 2f * (radius + Margin), 2f * reach);
        }
    }
}
