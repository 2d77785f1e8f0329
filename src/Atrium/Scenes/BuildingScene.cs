using System.Globalization;
using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.FloorPlan;
using Atrium.Generation;
using Atrium.Generation.Lighting;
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
/// drone and the walk, the registries, the views and the screen layer. Every setting that the
/// components leave to the scene (references, masks, limits, the controls' bindings to entry
/// points) is made here or by a setup called from here, in the order of the constructor.
/// </summary>
public sealed class BuildingScene
{
    // How much of the build each phase takes: reading the description, generating the building,
    // then the viewers, views and screen layer.
    private const float DescriptionShare = 0.05f, GenerationShare = 0.8f;

    /// <summary>
    /// The scene of a building description, named <paramref name="name"/> or else after the building.
    /// <paramref name="progress"/> is told the share done (0 to 1): the description read, each floor
    /// generated, the site, and the scene assembled.
    /// </summary>
    public static BuildingScene Build(BuildingDescription description, string? name = null, Action<float>? progress = null)
    {
        progress ??= _ => { };
        progress(DescriptionShare);
        // The models are read before anything is built: one that cannot be used stops here.
        var models = ModelLibrary.Load(description);
        var built = new BuildingScene(name ?? description.Name, description, models, p => progress(DescriptionShare + p * GenerationShare));
        progress(1f);
        return built;
    }

    /// <summary>
    /// One part a line, each made from parts made above it and passed to it: a part read before its
    /// line does not compile, as it may still be null there. The order also decides what is drawn
    /// over what on the screen layer (made later, drawn later), and the comments say what else it serves.
    /// </summary>
    private BuildingScene(string name, BuildingDescription description, ModelLibrary models, Action<float> generationProgress)
    {
        Scene = new Scene(name);
        SiteLayers.Define(Scene.Physics);
        // First: it loads the stored settings before anyone registers with it.
        Settings = Scene.CreateObject("Settings").AddComponent<SettingsManager>();
        (SceneInterface, CameraFeed) = BuildRegistry(Scene);
        Building = BuildingGenerator.Generate(Scene, description, progress: generationProgress, models: models,
            sun: Sunlight.At(AmbientSetup.SiteLocation.Latitude, description.Site.Orientation));
        // Readied here, begun once the first frame is drawn; the meshes stay as they are until it is done.
        var light = BuildingLight.Start(Building);
        // Before the cameras, which clear to the sky's colour; the sun where the light was baked from.
        BuildLightAndFog(Scene, Building.Sunlight);
        Screen = ScreenLayer.Build(Scene);
        Drone = DroneSetup.Build(Scene, Screen, description.Site);
        var (walkStart, walkHeading) = WalkSetup.StartIn(Building);
        Walk = WalkSetup.Build(Scene, Screen, Settings, CameraFeed, walkStart, walkHeading);
        ConnectRegistries(Screen, SceneInterface, Settings, Drone, Walk);
        Menu = SettingsPages.Build(Screen.Root, Settings);
        BindFieldOfView(Menu.FieldOfView, Screen.Interface, Walk);
        Shots = ScreenshotSetup.Build(Scene, Screen, Walk.Controls);
        // Over the viewers' controls and the menu.
        Dialog = BuildDialog(Screen);
        Walk.AskForControlsIn(Dialog);
        // The map frames the building with the streets around it.
        Views = ViewsSetup.Build(Scene, Screen, SceneInterface, DroneCamera(Drone), Walk.Camera, Menu.Root,
            Vector3.Zero, 2.2f * MathF.Max(description.Width, description.Depth));
        // After the viewers: the physics meets colliders in the order they are made, the viewers' first.
        (Doors, FloorAnimator, Furniture, var eyeLevelBoxes) = BuildingAssembly.Attach(Building, light, SceneInterface, Settings);
        Walk.Meet(Building, Doors, eyeLevelBoxes);
        FloorPanel.Build(Screen.DroneControls, FloorAnimator);
        ShowCameraPicture(CameraFeed, Screen, Building.Panorama, Walk.Camera);
        Minimap = MinimapPanel.Build(Walk, Building);
        // Under the walk's controls, on a layer of their own; the minimap's come with it.
        PlanLabels = PlanLabelsSetup.ForPlan(Scene, Building, Walk);
        var openFloors = ShowOpenFloorsUnbaked(Building, FloorAnimator, Furniture, Walk.Camera);
        DrawOtherFloorsPlain(Building, Walk, Furniture, openFloors);
        ExposeForTheRooms(Walk);
        SceneChange = SceneChangeSetup.Build(Scene, Screen, SceneInterface, description.DisplayName);
        Menu.ConnectBuildingChooser(SceneChange.Chooser.Open);
        ElevationLimiters = LimiterSetup.Build(Scene, description, Drone);
        PlayerShift = ShiftSetup.Build(Walk);
        Fountain = AmbientSetup.Build(Scene, Building.Site, Views.MapObject);
        Map = MapSetup.Build(Views, Building, SceneInterface);
        Orbit = OrbitSetup.Build(Scene, Screen.DroneControls, Drone, FloorAnimator, Views.Manager);
        Dollhouse = DollhouseSetup.Build(description, Drone, FloorAnimator, Orbit.Mode, Views.Manager);
        BuildingTypeLabels.Build(Building, Views.Manager, Map.Jump);
        // After the dollhouse, which opens a chosen flat's floor, the orbit, whose camera may frame it, and the walk it is entered in.
        Apartments = ApartmentsSetup.Build(Scene, Screen, Building, Doors, FloorAnimator, Dollhouse, Drone, Orbit.Mode, Views.Manager, Walk);
        Measure = MeasureSetup.Build(Scene, Walk);
        // Last, as they go over the whole scene: every label to translate, every camera but the plan's.
        Translate = InterfaceTexts.AddTranslate(Scene, Menu);
        // The dialog over every control of the screen layer, those made after it too: while it is
        // open, nothing below it can be reached, by the pointer or by Tab.
        Dialog.SceneObject.SetSiblingIndex(Screen.Root.ChildCount - 1);
        KeepPlanCutsToThePlan(Scene, Walk.Overhead.SceneObject.GetComponent<Camera>()!);
    }

    public Scene Scene { get; }
    public SettingsManager Settings { get; }

    /// <summary>The building scene's registry; the screen layer's is <see cref="Interface"/>.</summary>
    public SceneInterface SceneInterface { get; }
    public ZvInterface Interface => Screen.Interface;

    /// <summary>The device camera's picture behind the walk in step detection, on the registry's object.</summary>
    public ZaviraAux CameraFeed { get; }

    public GeneratedBuilding Building { get; }

    /// <summary>The building's doors, floor by floor.</summary>
    public IReadOnlyList<DoorAnim> Doors { get; }
    public FloorAnimator FloorAnimator { get; }

    /// <summary>The furniture, grouped by floor as the floor animator moves them.</summary>
    public FurnitureOrganizer Furniture { get; }

    public ScreenLayer Screen { get; }
    public DroneFlying Drone { get; }
    public WalkSetup Walk { get; }
    public SettingsPages Menu { get; }
    public ScreenshotSetup Shots { get; }
    public DialogObject Dialog { get; }
    public ViewsSetup Views { get; }

    /// <summary>The walk's map of its floor, in the corner of its screen.</summary>
    public WalkMinimap Minimap { get; }
    public SceneChangeSetup SceneChange { get; }
    public IReadOnlyList<ElevationLimiter> ElevationLimiters { get; }
    public QuickPlayerShift PlayerShift { get; }

    /// <summary>The fountain's jets, when the site has a fountain.</summary>
    public IntervalovaFontana? Fountain { get; }
    public MapSetup Map { get; }
    public OrbitSetup Orbit { get; }

    /// <summary>The labels of the floor plan seen from above.</summary>
    public PlanLabelView PlanLabels { get; }

    /// <summary>The drone view's apartment list and card, and the flats' highlights.</summary>
    public ApartmentsSetup Apartments { get; }

    /// <summary>The tape measure of the walk and the plan.</summary>
    public MeasureSetup Measure { get; }

    /// <summary>The drone view's camera going to the floor the floor animator opens.</summary>
    public FloorFraming Dollhouse { get; }

    /// <summary>Writes every listed label of the scene in the language in use.</summary>
    public Translate Translate { get; }

    /// <summary>The building scene's registry and the camera feed beside it.</summary>
    private static (SceneInterface, ZaviraAux) BuildRegistry(Scene scene)
    {
        var registry = scene.CreateObject("SceneInterface");
        return (registry.AddComponent<SceneInterface>(), registry.AddComponent<ZaviraAux>());
    }

    private static void BuildLightAndFog(Scene scene, Sunlight sunlight)
    {
        // It shines along the sun's rays, away from the sun.
        var sun = scene.CreateObject("Sun");
        sun.LocalRotation = Rotations.FromEuler(sunlight.Elevation, sunlight.Heading + 180f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.05f;

        var settings = scene.RenderSettings;
        settings.FogEnabled = true;
        settings.FogColor = new Color(0.78f, 0.84f, 0.9f);
        settings.FogStart = 90f;
        settings.FogEnd = 520f;
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        settings.SkyColor = new Color(0.62f, 0.76f, 0.9f);
    }

    /// <summary>The two registries point at each other, and the screen layer's at the viewers its arrows and keys steer.</summary>
    private static void ConnectRegistries(ScreenLayer screen, SceneInterface registry, SettingsManager settings, DroneFlying drone, WalkSetup walk)
    {
        var zv = screen.Interface;
        zv.sceneInterface = registry;
        zv.zvCanvases = new[] { screen.Root };
        zv.settingsManager = settings;
        zv.droneFlyingsList = new[] { drone, walk.ManualControls };
        zv.zvPersonController = walk.Controller;
        zv.fpsFloorChangePanel = walk.FloorPanel.Root;
        registry.zvInterface = zv;
        registry.drone = drone;
    }

    /// <summary>The menu's field of view sets the walk's camera's, and the walk shows the slider only while it is shown itself.</summary>
    private static void BindFieldOfView(Slider slider, ZvInterface zv, WalkSetup walk)
    {
        zv.fovSlider = slider;
        slider.SetValueWithoutNotify(walk.Camera.FieldOfView);
        slider.ValueChanged += value => walk.Controller.SetFieldOfView(value.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The dialog box; its step-detection answer is offered only where steps can be detected.</summary>
    private static DialogObject BuildDialog(ScreenLayer screen)
    {
        var dialog = DialogBoxLayout.Build(screen.Root);
        var sensorsCheck = dialog.SceneObject.AddComponent<CheckSensorsAvailable>();
        sensorsCheck.itemsToDisable = new[] { dialog.SceneObject.FindPath("ThreeButtons/Ok")!.GetComponent<Button>()! };
        return dialog;
    }

    private static Camera DroneCamera(DroneFlying drone) => drone.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)!;

    /// <summary>The device camera's picture behind the walk's view in step detection, and the scenery it hides meanwhile.</summary>
    private static void ShowCameraPicture(ZaviraAux feed, ScreenLayer screen, SceneObject panorama, Camera walkCamera)
    {
        feed.zvInterface = screen.Interface;
        feed.canvas = screen.Root;
        feed.panorama = new SceneObject?[] { panorama };
        feed.renderTexture = CameraPictureSurface.Build(walkCamera);
    }

    /// <summary>The floors the walk is not on draw plainly while its camera or its plan is shown, and those but the open one while a floor stands open.</summary>
    private static void DrawOtherFloorsPlain(GeneratedBuilding building, WalkSetup walk, FurnitureOrganizer furniture, OpenFloorLight openFloors)
    {
        var detail = building.Root.AddComponent<WalkFloorDetail>();
        detail.walk = walk.Controller;
        detail.walkCamera = walk.Camera;
        detail.planCamera = walk.Overhead.SceneObject.GetComponent<Camera>();
        detail.floors = building.Floors;
        detail.furniture = furniture;
        detail.openFloors = openFloors;
    }

    /// <summary>A floor whose floor above is lifted away shows its rooms lit by the sun alone, not as under a ceiling.</summary>
    private static OpenFloorLight ShowOpenFloorsUnbaked(GeneratedBuilding building, FloorAnimator floors, FurnitureOrganizer furniture, Camera walkCamera)
    {
        var open = building.Root.AddComponent<OpenFloorLight>();
        open.walkCamera = walkCamera;
        open.floors = building.Floors;
        open.floorAnimator = floors;
        open.roof = floors.roof;
        open.furniture = furniture;
        return open;
    }

    /// <summary>How much the walk's camera opens up to the rooms' light, against the drone's in the sun.</summary>
    public const float RoomExposure = 2.9f;

    /// <summary>
    /// The walk sees the rooms as a photograph of an interior does, its exposure opened up; the
    /// plan shows every room evenly lit, as a plan does, without the rooms' baked light.
    /// </summary>
    private static void ExposeForTheRooms(WalkSetup walk)
    {
        walk.Camera.Exposure = RoomExposure;
        walk.Overhead.SceneObject.GetComponent<Camera>()!.ShowsBakedLight = false;
    }

    /// <summary>The caps over cut walls belong to the floor plan: every other camera leaves them out.</summary>
    private static void KeepPlanCutsToThePlan(Scene scene, Camera plan)
    {
        int cuts = LayerMask.GetMask(SiteLayers.PlanCut);
        foreach (var camera in scene.FindComponents<Camera>(includeInactive: true))
            if (camera != plan) camera.CullingMask &= ~cuts;
    }
}
