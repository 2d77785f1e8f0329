using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Minimap;
using Atrium.Models;
using Atrium.Scenes.Screen;
using Atrium.Sensing;
using Atrium.Shell.Dialogs;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// Assembles a building scene: the site and building, light and fog, the settings store, the
/// drone, the registries and the screen layer. Every setting that the components leave to the
/// scene (references, masks, limits, the controls' bindings to entry points) is made here.
/// </summary>
public sealed class BuildingScene
{
    /// <summary>Where the drone starts: on the street side, looking at the building.</summary>
    public static readonly Vector3 DroneStartPosition = new(0f, SiteBuilder.GroundTop, -46f);
    public static readonly Vector3 DroneStartRotation = new(14f, 0f, 0f);
    public const float DroneStartElevation = 12f;
    public const float DroneRadius = 0.5f;

    /// <summary>The drone's start on a site: <see cref="DroneStartPosition"/>, or nearer on a site too small for it, so that it stands on the ground.</summary>
    public static Vector3 DroneStartOn(SiteDescription site) =>
        DroneStartPosition with { Z = MathF.Max(DroneStartPosition.Z, -site.Depth / 2 + 3f) };

    private BuildingScene(string name, BuildingDescription description, Action<float>? progress = null)
    {
        // The models are read before anything is built: one that cannot be used stops here.
        var models = ModelLibrary.Load(description);
        Scene = new Scene(name);
        SiteLayers.Define(Scene.Physics);

        // Created first: it loads the stored settings before anyone registers with it.
        Settings = Scene.CreateObject("Settings").AddComponent<SettingsManager>();

        Building = BuildingGenerator.Generate(Scene, description,
            progress: progress == null ? null : p => progress(DescriptionShare + p * GenerationShare), models: models);
        BuildLightAndFog();
        Screen = ScreenLayer.Build(Scene);
        Drone = BuildDrone();
        var (walkStart, walkHeading) = WalkSetup.StartIn(Building);
        Walk = WalkSetup.Build(Scene, Screen, walkStart, walkHeading);
        Menu = SettingsPages.Build(Screen.Root, Settings);
        Shots = ScreenshotSetup.Build(Scene, Screen, Walk.Controls);
        Dialog = DialogBoxLayout.Build(Screen.Root);
        // The step-detection answer is offered only where steps can be detected.
        var sensorsCheck = Dialog.SceneObject.AddComponent<CheckSensorsAvailable>();
        sensorsCheck.itemsToDisable = new[] { Dialog.SceneObject.FindPath("ThreeButtons/Ok")!.GetComponent<Engine.UI.Button>()! };
        // The map frames the building with the streets around it.
        Views = ViewsSetup.Build(Scene, Screen, Vector3.Zero, 2.2f * MathF.Max(description.Width, description.Depth));

        var registry = Scene.CreateObject("SceneInterface");
        SceneInterface = registry.AddComponent<SceneInterface>();
        CameraFeed = registry.AddComponent<ZaviraAux>();

        Connect();
    }

    public Scene Scene { get; }
    public SettingsManager Settings { get; }
    public GeneratedBuilding Building { get; }
    public FloorAnimator FloorAnimator { get; private set; } = null!;
    public ScreenLayer Screen { get; }
    public DroneFlying Drone { get; }
    public WalkSetup Walk { get; }
    public WalkMinimap Minimap { get; private set; } = null!;
    public SettingsPages Menu { get; }
    public ScreenshotSetup Shots { get; }
    public ViewsSetup Views { get; }
    public MapSetup Map { get; private set; } = null!;
    public OrbitSetup Orbit { get; private set; } = null!;
    public DialogObject Dialog { get; }
    public SceneInterface SceneInterface { get; }
    public ZaviraAux CameraFeed { get; }
    public SceneChangeSetup SceneChange { get; private set; } = null!;
    public IReadOnlyList<ElevationLimiter> ElevationLimiters { get; private set; } = Array.Empty<ElevationLimiter>();
    public QuickPlayerShift PlayerShift { get; private set; } = null!;
    public IntervalovaFontana? Fountain { get; private set; }
    public ZvInterface Interface => Screen.Interface;
    public ApartmentsSetup Apartments { get; private set; } = null!;
    public MeasureSetup Measure { get; private set; } = null!;
    public Atrium.FloorPlan.PlanLabelView PlanLabels { get; private set; } = null!;

    /// <summary>The scene of a shipped building; its description is read first, so one that cannot be used stops before anything is built.</summary>
    public static BuildingScene Build(string name) => Build(name, _ => { });

    // How much of the build each phase takes: reading the description, generating the building,
    // then the viewers, views and screen layer.
    private const float DescriptionShare = 0.05f, GenerationShare = 0.8f;

    /// <summary>
    /// <see cref="Build(string)"/>, telling <paramref name="progress"/> the share done (0 to 1):
    /// the description read, each floor generated, the site, and the scene wired up.
    /// </summary>
    public static BuildingScene Build(string name, Action<float> progress) => Build(name, BuildingAssembly.DescriptionPath(name), progress);

    /// <summary>The scene of a description file anywhere (the user's own), under the scene name given.</summary>
    public static BuildingScene Build(string name, string descriptionPath, Action<float> progress)
    {
        var description = BuildingDescription.Load(descriptionPath);
        progress(DescriptionShare);
        var built = new BuildingScene(name, description, progress);
        progress(1f);
        return built;
    }

    /// <summary>A building scene, named after the building, of a description made elsewhere.</summary>
    public static BuildingScene Build(BuildingDescription description) => new(description.Name, description);

    private void BuildLightAndFog()
    {
        var sun = Scene.CreateObject("Sun");
        sun.LocalRotation = Rotations.FromEuler(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.05f;

        var settings = Scene.RenderSettings;
        settings.FogEnabled = true;
        settings.FogColor = new Color(0.78f, 0.84f, 0.9f);
        settings.FogStart = 90f;
        settings.FogEnd = 520f;
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        settings.SkyColor = new Color(0.62f, 0.76f, 0.9f);
    }

    private DroneFlying BuildDrone()
    {
        var rig = ViewerRig.Build(Scene, "Drone", "DroneCamera", DroneRadius, DroneStartElevation, nearClip: 0.3f);
        var body = rig.Body;
        body.Layer = SiteLayers.Viewer;
        body.Position = DroneStartOn(Building.Description.Site);
        body.Rotation = Rotations.Heading(DroneStartRotation.Y);
        rig.Eye.LocalRotation = Rotations.Pitch(DroneStartRotation.X);

        return body.AddComponent<DroneFlying>();
    }

    private void Connect()
    {
        var zv = Screen.Interface;
        var drone = Drone;

        drone.zvInterface = zv;
        drone.hasDirectControl = true;
        drone.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        drone.minimumElevation = 1f;
        drone.maximumElevation = 80f;
        drone.startPosition = new[] { DroneStartOn(Building.Description.Site) };
        drone.startRotation = new[] { DroneStartRotation };
        drone.terrainMask = LayerMask.GetMask(SiteLayers.Terrain);
        drone.elevationSlider = Screen.ElevationSlider;
        drone.elevationText = Screen.ElevationText;
        drone.resetButton = Screen.ResetButton.SceneObject;
        drone.arrowsGUI = Screen.Arrows.Root;
        drone.crosshair = Screen.Crosshair;
        drone.SceneObject.AddComponent<ControlsFollowViewer>().controls = Screen.DroneControls;

        Screen.ElevationSlider.ValueChanged += drone.SetElevationSetting;
        Screen.ResetButton.Clicked += drone.ResetFromGui;
        Screen.Arrows.BindTo(zv);

        zv.sceneInterface = SceneInterface;
        zv.zvCanvases = new[] { Screen.Root };
        zv.droneFlyingsList = new[] { drone };
        zv.settingsManager = Settings;

        SceneInterface.zvInterface = zv;
        SceneInterface.drone = drone;
        FloorAnimator = BuildingAssembly.Wire(Building, Screen.DroneControls, SceneInterface, Settings);

        CameraFeed.zvInterface = zv;
        CameraFeed.canvas = Screen.Root;
        CameraFeed.panorama = new SceneObject?[] { Building.Panorama };
        CameraFeed.renderTexture = CameraPictureSurface.Build(Walk.Camera);

        Walk.Connect(zv, Settings, CameraFeed, Dialog, Screen.Crosshair);
        Minimap = MinimapPanel.Build(Walk.Controls, Building, Walk.Controller, Walk.Camera, () => Walk.OverheadToggle.IsOn = true);
        var floorDetail = Building.Root.AddComponent<WalkFloorDetail>();
        floorDetail.walk = Walk.Controller;
        floorDetail.walkCamera = Walk.Camera;
        floorDetail.floors = Building.Floors;
        floorDetail.planCamera = Walk.Overhead.SceneObject.GetComponent<Camera>();
        floorDetail.furniture = SceneInterface.furnitureOrganizer;
        // The map is the plan in small: it makes way while the plan is shown.
        var planView = Walk.Overhead.SceneObject.GetComponent<OverheadPlanView>()!;
        planView.hiddenWhileShown = planView.hiddenWhileShown.Append(Minimap.SceneObject).ToArray();
        Shots.Connect(zv);
        WalkSetup.MakeFurnitureMovable(Building);
        // Built-in furniture is passed through in step detection, like the walls.
        SceneInterface.wallCollidersParents = SceneInterface.wallCollidersParents.Append(Building.FurnitureContainer).ToArray();

        SceneChange = SceneChangeSetup.Build(Scene, Screen, SceneInterface, Scene.Name);
        Menu.ConnectBuildingChooser(SceneChange.Chooser.Open);
        ElevationLimiters = LimiterSetup.Build(Scene, Building.Description, drone);
        PlayerShift = ShiftSetup.Build(Walk);
        Fountain = AmbientSetup.Build(Scene, Building.Site, Views.MapObject);

        var droneCamera = drone.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)!;
        Views.Connect(SceneInterface, zv, droneCamera, Walk.Camera, droneMenu: new SceneObject?[] { Menu.Root }, walkMenu: new SceneObject?[] { Menu.Root });
        Map = MapSetup.Build(Views, Building, SceneInterface);
        Orbit = OrbitSetup.Build(Scene, Screen.DroneControls, drone, FloorAnimator, Views.Manager);
        BuildingTypeLabels.Build(Building, Views.Manager, Map.Jump);
        Apartments = ApartmentsSetup.Build(Scene, Screen, Building, FloorAnimator, drone, Orbit.Mode, Views.Manager, Walk);
        Measure = MeasureSetup.Build(Scene, Walk);
        PlanLabels = PlanLabelsSetup.ForPlan(Scene, Building, Walk);
        // Last, so that every label it translates exists.
        Menu.Connect(zv, Walk.Controller, InterfaceTexts.AddTranslate(Scene));
        KeepPlanCutsToThePlan(Walk.Overhead.SceneObject.GetComponent<Camera>()!);
    }

    /// <summary>The caps over cut walls belong to the floor plan: every other camera leaves them out.</summary>
    private void KeepPlanCutsToThePlan(Camera plan)
    {
        int cuts = LayerMask.GetMask(SiteLayers.PlanCut);
        foreach (var camera in Scene.FindComponents<Camera>(includeInactive: true))
            if (camera != plan) camera.CullingMask &= ~cuts;
    }
}
