using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// Turns the overhead camera's picture into a floor plan: everything higher than a cut above
/// the viewer's feet (ceilings, the floors above, the roof) lies in front of its near plane.
/// Shows the viewer's heading marker only while the plan is shown.
/// </summary>
public sealed class OverheadPlanCut : Component
{
    /// <summary>Height of the cut above the viewer's feet, in metres: walls stay, ceilings go.</summary>
    public const float CutHeight = 2.2f;

    public ZvPersonController? walk;
    public SceneObject? marker;

    private Camera? overheadCamera;

    protected override void OnCreated() => overheadCamera = SceneObject.GetComponent<Camera>();

    protected override void OnEnabled()
    {
        marker?.SetActive(true);
        UpdateCut();
    }

    protected override void OnDisabled() => marker?.SetActive(false);

    protected override void OnFrame() => UpdateCut();

    private void UpdateCut()
    {
        if (overheadCamera == null || walk == null) return;
        float cut = walk.SceneObject.Position.Y + CutHeight;
        overheadCamera.NearClip = MathF.Max(0.01f, SceneObject.Position.Y - cut);
    }
}
