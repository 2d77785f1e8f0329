using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The drone view's orbit mode: an orbit camera around the floor animator's camera target, so
/// that it follows the chosen floor, and the button ("OrbitButton") that switches to it.
/// </summary>
public sealed class OrbitSetup
{
    /// <summary>The button's slot in the top-right row, counted from the right edge.</summary>
    public const int ButtonSlot = 2;

    /// <summary>The hint's object; its text is translated under this name.</summary>
    public const string HintName = "OrbitHint";

    private OrbitSetup(Scene scene, SceneObject droneControls, DroneFlying drone, FloorAnimator floorAnimator, ViewManager viewManager)
    {
        var cameraObject = scene.CreateObject("OrbitCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = ViewerRig.FieldOfView;
        camera.FarClip = ViewerRig.FarClip;
        camera.BackgroundColor = scene.RenderSettings.SkyColor;

        Orbit = cameraObject.AddComponent<CameraOrbitUniversal>();
        Orbit.target = floorAnimator.cameraTarget;
        // A little higher than the drone starts; the heading is the drone's when the mode begins.
        Orbit.initialVerticalAngle = 25f;
        Orbit.distance = 50f;
        Orbit.minDistance = 15f;
        Orbit.maxDistance = 90f;
        // The right button moves the target along the ground, within 30 m of the building.
        Orbit.allowTargetMove = true;
        Orbit.movementMouseButton = CameraOrbitUniversal.MouseButton.Right;
        cameraObject.SetActive(false);

        Button = ScreenWidgets.Button(droneControls, "OrbitButton", "360°", new Vector2(1f, 1f),
            new Vector2(-(24f + 64f * ButtonSlot), -24f), new Vector2(56f, 44f), new Vector2(1f, 1f), fontSize: 18f, wrap: false);

        Mode = drone.SceneObject.AddComponent<OrbitMode>();
        Mode.drone = drone;
        Mode.orbit = Orbit;
        Mode.viewManager = viewManager;
        Mode.orbitButton = Button;
        Mode.flightOnlyControls = new[] { drone.elevationSlider?.SceneObject.Parent };
        Hint = BuildHint(droneControls);
        Mode.orbitOnlyControls = new SceneObject?[] { Hint };
        Button.Clicked += Mode.ToggleOrbit;
    }

    public CameraOrbitUniversal Orbit { get; }
    public OrbitMode Mode { get; }
    public Button Button { get; }

    /// <summary>The mouse gestures of the orbit, under the view; phones have none of them.</summary>
    public SceneObject Hint { get; }

    private static SceneObject BuildHint(SceneObject parent)
    {
        var hint = ScreenWidgets.HintPanel(parent, HintName, "Drag to turn · right button moves · wheel zooms", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(620f, 40f),
            margin: 12f, fontSize: 17f);
        var platforms = hint.AddComponent<PlatformGUI>();
        platforms.turnOffInAndroid = true;
        platforms.turnOffInIOS = true;
        return hint;
    }

    public static OrbitSetup Build(Scene scene, SceneObject droneControls, DroneFlying drone, FloorAnimator floorAnimator, ViewManager viewManager) =>
        new(scene, droneControls, drone, floorAnimator, viewManager);
}
