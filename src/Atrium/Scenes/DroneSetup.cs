using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The drone of a building scene: its body, flying by the screen layer's arrows and keys at the
/// height its slider sets over the terrain, with the drone view's controls shown while it flies.
/// </summary>
public static class DroneSetup
{
    /// <summary>Where the drone starts: on the street side, looking at the building.</summary>
    public static readonly Vector3 StartPosition = new(0f, SiteBuilder.GroundTop, -46f);
    public static readonly Vector3 StartRotation = new(14f, 0f, 0f);
    public const float StartElevation = 12f;
    public const float Radius = 0.5f;

    /// <summary>The drone's start on a site: <see cref="StartPosition"/>, or nearer on a site too small for it, so that it stands on the ground.</summary>
    public static Vector3 StartOn(SiteDescription site) =>
        StartPosition with { Z = MathF.Max(StartPosition.Z, -site.Depth / 2 + 3f) };

    public static DroneFlying Build(Scene scene, ScreenLayer screen, SiteDescription site)
    {
        var rig = ViewerRig.Build(scene, "Drone", "DroneCamera", Radius, StartElevation, nearClip: 0.3f);
        var body = rig.Body;
        body.Layer = SiteLayers.Viewer;
        body.Position = StartOn(site);
        body.Rotation = Rotations.Heading(StartRotation.Y);
        rig.Eye.LocalRotation = Rotations.Pitch(StartRotation.X);

        var drone = body.AddComponent<DroneFlying>();
        drone.hasDirectControl = true;
        drone.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        drone.minimumElevation = 1f;
        drone.maximumElevation = 80f;
        drone.startPosition = new[] { StartOn(site) };
        drone.startRotation = new[] { StartRotation };
        drone.terrainMask = LayerMask.GetMask(SiteLayers.Terrain);

        drone.zvInterface = screen.Interface;
        drone.elevationSlider = screen.ElevationSlider;
        drone.elevationText = screen.ElevationText;
        drone.resetButton = screen.ResetButton.SceneObject;
        drone.arrowsGUI = screen.Arrows.Root;
        drone.crosshair = screen.Crosshair;
        body.AddComponent<ControlsFollowViewer>().controls = screen.DroneControls;
        screen.ElevationSlider.ValueChanged += drone.SetElevationSetting;
        screen.ResetButton.Clicked += drone.ResetFromGui;
        screen.Arrows.BindTo(screen.Interface);
        return drone;
    }
}
