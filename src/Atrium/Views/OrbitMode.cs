using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Walkthrough;

namespace Atrium.Views;

/// <summary>
/// The drone view's orbit mode: instead of the free flight, the orbit camera turns around the
/// building. Sits on the drone's body, so the orbit is shown only while the drone view is; the
/// free flight is paused, not reset, and goes on where it was when the mode is left. Entering and
/// leaving glide from one camera to the other through the view manager's transition camera.
/// </summary>
public sealed class OrbitMode : Component, IReportsState
{
    public DroneFlying? drone;
    public CameraOrbitUniversal? orbit;
    public ViewManager? viewManager;

    /// <summary>The button that switches the mode; it shows the mode by its colours.</summary>
    public Button? orbitButton;

    /// <summary>Controls of the free flight alone (the elevation panel), hidden while orbiting.</summary>
    public SceneObject?[] flightOnlyControls = Array.Empty<SceneObject?>();

    /// <summary>Controls of the orbit alone (the hint on its gestures), shown while orbiting.</summary>
    public SceneObject?[] orbitOnlyControls = Array.Empty<SceneObject?>();

    private bool orbiting;

    // The camera of the new mode stays off while the transition camera glides to it.
    private bool gliding;

    public bool IsOrbiting => orbiting;

    /// <summary>True while the view glides from one mode's camera to the other's.</summary>
    public bool IsGliding => gliding;

    public void ToggleOrbit() => SetOrbit(!orbiting);

    public void SetOrbit(bool on)
    {
        if (on == orbiting) return;
        var from = ShownCamera;
        orbiting = on;
        gliding = viewManager != null && from != null && IsActiveAndEnabled;
        // Shown first: the orbit camera takes its start angles when it is first switched on.
        UpdateShown();
        if (on)
        {
            // The free flight's look may hold the cursor.
            Input.Cursor.Locked = false;
            Input.Cursor.Visible = true;
            // The orbit starts looking the way the drone looked.
            var droneEye = DroneEye;
            if (orbit != null && droneEye != null) orbit.xPosition = droneEye.SceneObject.EulerAngles.Y;
        }
        if (gliding && ShownCamera is { } to) viewManager!.GlideBetweenCameras(from!, to, Arrive);
        else Arrive();
    }

    private void Arrive()
    {
        gliding = false;
        UpdateShown();
    }

    protected override void OnEnabled() => UpdateShown();

    protected override void OnDisabled()
    {
        // A glide is the drone view's own: it ends with the view.
        gliding = false;
        UpdateShown();
    }

    private Camera? DroneEye => drone?.SceneObject.GetComponentInChildren<Camera>(includeInactive: true);

    private Camera? OrbitCamera => orbit?.SceneObject.GetComponent<Camera>();

    /// <summary>The camera of the mode chosen, whether or not a glide to it is still under way.</summary>
    private Camera? ShownCamera => orbiting ? OrbitCamera : DroneEye;

    /// <summary>
    /// Which camera shows the drone view and what runs: the orbit while orbiting and the drone
    /// view is shown, else the free flight. The view manager's flights start and end at the camera shown.
    /// </summary>
    private void UpdateShown()
    {
        var droneEye = DroneEye;
        var orbitCamera = OrbitCamera;
        if (drone != null) drone.Enabled = !orbiting;
        if (droneEye != null) droneEye.Enabled = !orbiting && !gliding;
        orbit?.SceneObject.SetActive(orbiting && IsActiveAndEnabled);
        if (orbitCamera != null) orbitCamera.Enabled = !gliding;
        foreach (var control in flightOnlyControls) control?.SetActive(!orbiting);
        foreach (var control in orbitOnlyControls) control?.SetActive(orbiting);

        var shown = ShownCamera;
        if (viewManager != null && shown != null && viewManager.droneCamera != shown)
        {
            if (viewManager.lastActiveCamera == viewManager.droneCamera) viewManager.lastActiveCamera = shown;
            viewManager.droneCamera = shown;
        }

        if (orbitButton != null)
        {
            orbitButton.Color = orbiting ? UiColors.AccentLight : UiColors.Accent;
            var caption = orbitButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (caption != null) caption.Color = orbiting ? UiColors.Accent : UiColors.TextOnAccent;
        }
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        if (orbit == null) return;
        var t = orbit.GetCameraTargetPosition();
        state["orbit"] = new Dictionary<string, object?>
        {
            ["active"] = orbiting,
            ["gliding"] = gliding,
            ["distance"] = (double)orbit.distance,
            ["horizontalAngle"] = (double)orbit.xPosition,
            ["verticalAngle"] = (double)orbit.yPosition,
            ["target"] = new double[] { t.X, t.Y, t.Z },
        };
    }
}
