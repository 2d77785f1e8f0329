using Atrium.Engine.Core;
using Atrium.Engine.Physics;

namespace Atrium.Walkthrough;

/// <summary>
/// Loose furniture is walked through at a standing eye height, as the plan lets it be carried
/// about; an eye lowered to its height would be inside it. So each loose piece has a solid box
/// that stops the walk, switched on while the eye is no higher than the piece's top and its
/// clearance, and off otherwise (and in step detection, which walks through walls). A box is not
/// switched on around a viewer standing in it: that would throw the body out. The piece's own
/// top is that of its other box, the one around its parts.
/// </summary>
public sealed class FurnitureAtEyeLevel : Component
{
    public ZvPersonController? walk;

    /// <summary>The loose pieces' solid boxes, off at first, beside each piece's box around its parts.</summary>
    public BoxCollider[] blockers = Array.Empty<BoxCollider>();

    // Each piece's own top: its blocker reaches higher, so that it is not climbed.
    private float[]? tops;

    protected override void OnFrame()
    {
        tops ??= blockers.Select(Top).ToArray();
        if (walk == null) return;
        var eye = walk.cameraTransform?.Position ?? walk.SceneObject.Position;
        var feet = walk.SceneObject.Position;
        float radius = walk.physicsCollider?.Radius ?? 0.3f;
        bool walking = walk.GetControlsMode() != ZvPersonControllerBase.ControlsMode.StepDetection;
        for (int i = 0; i < blockers.Length; i++)
        {
            var box = blockers[i];
            if (box.IsDestroyed) continue;
            var b = box.Bounds;
            float top = b.Min.Y + tops[i];
            bool atEyes = walking && eye.Y < top + ZvPersonController.EyeClearance && b.Min.Y < eye.Y + 1f;
            if (atEyes == box.Enabled) continue;
            if (atEyes && Around(b, feet, radius)) continue;
            box.Enabled = atEyes;
        }
    }

    /// <summary>How far above its bottom the piece itself reaches: the top of its other box, around its parts.</summary>
    private static float Top(BoxCollider blocker)
    {
        var own = blocker.SceneObject.GetComponents<BoxCollider>().FirstOrDefault(c => c != blocker)?.Bounds ?? blocker.Bounds;
        return own.Max.Y - blocker.Bounds.Min.Y;
    }

    private static bool Around(Engine.Mathematics.Bounds b, System.Numerics.Vector3 feet, float radius) =>
        feet.X > b.Min.X - radius && feet.X < b.Max.X + radius && feet.Z > b.Min.Z - radius && feet.Z < b.Max.Z + radius;
}
