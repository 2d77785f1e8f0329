using Atrium.Engine.Core;
using Atrium.Generation;
using Atrium.Engine.Rendering;
using Atrium.Walkthrough;

namespace Atrium.Views;

/// <summary>
/// Makes the overhead camera's picture read as a floor plan: everything higher than a cut above
/// the viewer's feet (ceilings, the floors above, the roof) lies in front of its near plane, the
/// fog that would swallow a camera 800 m up is off, and the viewer's heading marker is shown.
/// </summary>
public sealed class OverheadPlanView : Component
{
    public ZvPersonController? walk;
    public SceneObject? marker;

    /// <summary>Controls of the walk that mean nothing on the plan.</summary>
    public SceneObject?[] hiddenWhileShown = Array.Empty<SceneObject?>();

    private Camera? overheadCamera;
    private bool fogWasOn;

    protected override void OnCreated() => overheadCamera = SceneObject.GetComponent<Camera>();

    protected override void OnEnabled()
    {
        marker?.SetActive(true);
        foreach (var item in hiddenWhileShown) item?.SetActive(false);
        fogWasOn = Scene.RenderSettings.FogEnabled;
        Scene.RenderSettings.FogEnabled = false;
        UpdateCut();
    }

    protected override void OnDisabled()
    {
        marker?.SetActive(false);
        foreach (var item in hiddenWhileShown) item?.SetActive(true);
        Scene.RenderSettings.FogEnabled = fogWasOn;
    }

    protected override void OnFrame() => UpdateCut();

    private void UpdateCut()
    {
        if (overheadCamera == null || walk == null) return;
        float cut = walk.SceneObject.Position.Y + PlanCut.Height;
        overheadCamera.NearClip = MathF.Max(0.01f, SceneObject.Position.Y - cut);
    }
}
