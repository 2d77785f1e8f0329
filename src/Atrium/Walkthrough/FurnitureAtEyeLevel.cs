using Atrium.Engine.Core;
using Atrium.Engine.Physics;

namespace Atrium.Walkthrough;

/// <summary>
/// Loose furniture is walked through at a standing eye height, as the plan lets it be carried
/// about; an eye lowered to its height would be inside it. So each loose piece has a solid box
/// that stops the walk, switched on while the eye is no higher than the piece's top and its
/// clearance, and off otherwise (and in step detection, which walks through walls). A box is not
/// switched on around a viewer standing in it: that would throw the body out.
/// </summary>
public sealed class FurnitureAtEyeLevel : Component
{
    public ZvPersonController? walk;

    /// <summary>The loose pieces' solid boxes, off at first.</summary>
    public BoxCollider[] blockers = Array.Empty<BoxCollider>();

    protected override void OnFrame()
    {
        if (walk == null) return;
        var eye = walk.cameraTransform?.Position ?? walk.SceneObject.Position;
        var feet = walk.SceneObject.Position;
        float radius = walk.physicsCollider?.Radius ?? 0.3f;
        bool walking = walk.GetControlsMode() != ZvPersonControllerBase.ControlsMode.StepDetection;
        foreach (var box in blockers)
        {
            if (box.IsDestroyed) continue;
            var b = box.Bounds;
            bool atEyes = walking && eye.Y < b.Max.Y + ZvPersonController.EyeClearance && b.Min.Y < eye.Y + 1f;
            if (atEyes == box.Enabled) continue;
            if (atEyes && Around(b, feet, radius)) continue;
            box.Enabled = atEyes;
        }
    }

    private static bool Around(Engine.Mathematics.Bounds b, System.Numerics.Vector3 feet, float radius) =>
        feet.X > b.Min.X - radius && feet.X < b.Max.X + radius && feet.Z > b.Min.Z - radius && feet.Z < b.Max.Z + radius;
}
