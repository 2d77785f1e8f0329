using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Sensing;
using Atrium.Shell.Dialogs;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The walk view of a building scene: the body with its capsule, rigid body and camera, its
/// manual controls, step detector and device orientation, the walkable floor plane, the
/// overhead plan camera with the heading marker, and the walk's controls on the screen layer.
/// </summary>
public sealed class WalkSetup
{
    public const float CapsuleRadius = 0.3f;
    public const float DefaultEyeHeight = 1.65f;

    /// <summary>The walk's pace, in metres a second: an unhurried walk through a flat (Shift doubles it).</summary>
    public const float WalkingPace = 1.4f;

    /// <summary>How quickly the walk's speed follows the keys, in seconds: a tap moves a step, a stop does not jolt.</summary>
    public const float WalkEase = 0.12f;

    private readonly Scene _scene;

    private WalkSetup(Scene scene, ScreenLayer screen, SettingsManager settings, ZaviraAux cameraFeed, Vector3 start, float heading)
    {
        _scene = scene;
        BuildBody(screen, settings, cameraFeed, start, heading);
        BuildFloorPlane(start);
        BuildOverheadCamera();
        BuildControls(screen);
    }

    public SceneObject Body { get; private set; } = null!;
    public ZvPersonController Controller { get; private set; } = null!;
    public DroneFlying ManualControls { get; private set; } = null!;
    public Krokomer StepDetector { get; private set; } = null!;
    public VrelGyro DeviceOrientation { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public SceneObject FloorPlane { get; private set; } = null!;
    public SceneObject HeadingMarker { get; private set; } = null!;
    public OverheadCamera Overhead { get; private set; } = null!;

    /// <summary>The plan shown by the overhead camera, and what it hides meanwhile.</summary>
    public OverheadPlanView PlanView { get; private set; } = null!;

    /// <summary>The walk's group on the screen layer, shown while the walk is.</summary>
    public SceneObject Controls { get; private set; } = null!;
    public Slider ElevationSlider { get; private set; } = null!;
    public TextLabel ElevationText { get; private set; } = null!;
    public Button ResetButton { get; private set; } = null!;
    public FloorPanel FloorPanel { get; private set; } = null!;
    public TextLabel FloorText => FloorPanel.Label;
    public Toggle OverheadToggle { get; private set; } = null!;
    public ArrowButtons Arrows { get; private set; } = null!;

    /// <summary>
    /// Lets the walk ask for the controls in <paramref name="dialog"/>, in the first frame the user
    /// spends in it. The asking is made after the box: in that frame the box has run already, and it
    /// opens from the next one on.
    /// </summary>
    public void AskForControlsIn(DialogObject dialog)
    {
        Controller.dialogObject = dialog;
        Body.AddComponent<WalkEntry>().walk = Controller;
    }

    /// <summary>
    /// What the walk meets in the building once its doors and furniture act: the stairs' ends,
    /// where arriving turns the view out of the stairway; the doors and the loose furniture that a
    /// click's glide keeps out of; the loose pieces' boxes that stop an eye lowered to them.
    /// </summary>
    public void Meet(GeneratedBuilding building, IReadOnlyList<DoorAnim> doors, IReadOnlyList<BoxCollider> eyeLevelBoxes)
    {
        Controller.stairwayExits = StairwayExits.Of(building);
        GoByClick = ClickToGoSetup.Build(this, building, doors);
        var furniture = Body.AddComponent<FurnitureAtEyeLevel>();
        furniture.walk = Controller;
        furniture.blockers = eyeLevelBoxes.ToArray();
    }

    /// <summary>Click (or tap) to go, with its ring; made by <see cref="Meet"/>.</summary>
    public ClickToGo GoByClick { get; private set; } = null!;

    /// <summary>Where a walk starts in a generated building: in the living room of the first apartment of the lowest floor.</summary>
    public static (Vector3 Position, float Heading) StartIn(GeneratedBuilding building)
    {
        var d = building.Description;
        var origin = building.Root.Position;
        var rooms = d.Floors.Count > 0 && d.ApartmentsOn(0).Count > 0 ? d.ApartmentsOn(0)[0].Plan.Rooms : Array.Empty<RoomDescription>();
        var room = rooms.FirstOrDefault(r => r.Kind == RoomKind.Living) ?? rooms.FirstOrDefault();
        var at = room?.Largest.Center ?? d.Footprint.Center;
        float elevation = d.Floors.Count > 0 ? d.Floors[0].Elevation : 0f;
        return (origin + new Vector3(at.X, elevation, at.Y), 0f);
    }

    /// <summary>
    /// Builds the walk standing at <paramref name="start"/> (its feet), looking along
    /// <paramref name="heading"/> degrees; the screen layer's arrows steer it while it is shown.
    /// </summary>
    public static WalkSetup Build(Scene scene, ScreenLayer screen, SettingsManager settings, ZaviraAux cameraFeed, Vector3 start, float heading) =>
        new(scene, screen, settings, cameraFeed, start, heading);

    private void BuildBody(ScreenLayer screen, SettingsManager settings, ZaviraAux cameraFeed, Vector3 start, float heading)
    {
        var rig = ViewerRig.Build(_scene, "Walk", "WalkCamera", CapsuleRadius, DefaultEyeHeight, nearClip: 0.05f);
        Body = rig.Body;
        Body.Layer = SiteLayers.Viewer;
        Body.Position = start;
        Body.Rotation = Rotations.Heading(heading);
        Camera = rig.Camera;

        HeadingMarker = _scene.CreateObject("HeadingMarker", Body);
        HeadingMarker.LocalPosition = new Vector3(0f, 0.1f, 0f);
        HeadingMarker.AddComponent<MeshFilter>().Mesh = ArrowMesh();
        var marker = new Material("HeadingMarker", new Color(0.9f, 0.2f, 0.15f)) { Unlit = true };
        HeadingMarker.AddComponent<MeshRenderer>().Material = marker;
        HeadingMarker.SetActive(false);

        ManualControls = Body.AddComponent<DroneFlying>();
        ManualControls.zvInterface = screen.Interface;
        ManualControls.hasDirectControl = false;
        ManualControls.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        ManualControls.useGravity = true;
        ManualControls.useElevationASL = true;
        ManualControls.crosshair = screen.Crosshair;
        ManualControls.terrainMask = LayerMask.GetMask(SiteLayers.Terrain);
        ManualControls.velocity = WalkingPace;
        ManualControls.easeTime = WalkEase;

        DeviceOrientation = Body.AddComponent<VrelGyro>();
        StepDetector = Body.AddComponent<Krokomer>();
        StepDetector.zvInterface = screen.Interface;
        StepDetector.gyroController = DeviceOrientation;
        StepDetector.nnWeightsForward = StepNetworkWeights.Forward();
        StepDetector.nnWeightsBackward = StepNetworkWeights.Backward();

        Controller = Body.AddComponent<ZvPersonController>();
        Controller.zvInterface = screen.Interface;
        Controller.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        Controller.adaptMaximumElevation = true;
        Controller.manualControls = ManualControls;
        Controller.gyroController = DeviceOrientation;
        Controller.krokomer = StepDetector;
        Controller.zaviraAux = cameraFeed;
        Controller.settingsManager = settings;
        Controller.raycastMask = LayerMask.GetMask(SiteLayers.FloorPlane, SiteLayers.Terrain);
        // The near plane is fitted to the widest field of view the menu offers.
        Controller.widestFieldOfView = SettingsPages.MaximumFieldOfView;
    }

    /// <summary>An arrow pointing along +y in the body's x–y plane, facing −z: laid flat by a pitch of 90°.</summary>
    private static Mesh ArrowMesh()
    {
        var outline = new Vector3[]
        {
            new(0f, 3f, 0f), new(-2f, 0f, 0f), new(-0.7f, 0f, 0f), new(-0.7f, -3f, 0f),
            new(0.7f, -3f, 0f), new(0.7f, 0f, 0f), new(2f, 0f, 0f),
        };
        int[] front = { 0, 1, 6, 2, 3, 4, 2, 4, 5 };
        var indices = new List<int>(front);
        // Both windings: the marker is seen from above whichever way the renderer culls.
        for (int i = 0; i < front.Length; i += 3) indices.AddRange(new[] { front[i], front[i + 2], front[i + 1] });
        var mesh = new Mesh("HeadingMarker")
        {
            Positions = outline,
            Normals = outline.Select(_ => -Vector3.UnitZ).ToArray(),
        };
        mesh.SetIndices(indices.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private void BuildFloorPlane(Vector3 start)
    {
        FloorPlane = _scene.CreateObject("WalkFloorPlane");
        FloorPlane.Layer = SiteLayers.FloorPlane;
        FloorPlane.Position = start;
        var box = FloorPlane.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 0.2f, 400f);
        // Its top is the floor's elevation.
        box.Center = new Vector3(0f, -0.1f, 0f);
        FloorPlane.SetActive(false);
        Controller.floorColliderObject = FloorPlane;
    }

    private void BuildOverheadCamera()
    {
        var obj = _scene.CreateObject("OverheadCamera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 12f;
        camera.NearClip = 1f;
        camera.FarClip = OverheadCamera.OVERHEAD_CAMERA_ELEVATION + 50f;
        camera.Depth = 2f;
        camera.BackgroundColor = new Color(0.93f, 0.93f, 0.9f);
        Overhead = obj.AddComponent<OverheadCamera>();
        Overhead.fpsTransform = Body;
        Overhead.overheadArrow = HeadingMarker;
        Overhead.houseLayer = LayerMask.GetMask(SiteLayers.Movable);
        PlanView = obj.AddComponent<OverheadPlanView>();
        PlanView.marker = HeadingMarker;
        PlanView.walk = Controller;
        obj.SetActive(false);
        Controller.overheadCameraScript = Overhead;
        Controller.pointerTransform = HeadingMarker;
    }

    private void BuildControls(ScreenLayer screen)
    {
        var zv = screen.Interface;
        Controls = ScreenWidgets.Child(screen.Root, "WalkControls");
        Controls.GetComponent<RectTransform>()!.Stretch();
        Body.AddComponent<ControlsFollowViewer>().controls = Controls;

        (ElevationSlider, ElevationText) = ScreenWidgets.ElevationPanel(Controls, "Walk");
        // The walk's limits from the start: the controller writes its value before its first run.
        ElevationSlider.MaxValue = 3f;
        ElevationSlider.MinValue = 0.3f;
        Controller.elevationSlider = ElevationSlider;
        Controller.elevationText = ElevationText;
        ElevationSlider.ValueChanged += Controller.SetElevationSetting;
        PlanView.hiddenWhileShown = new[] { ElevationSlider.SceneObject.Parent };

        ResetButton = ScreenWidgets.Button(Controls, "WalkResetButton", "Obnoviť",
            new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 44f), new Vector2(1f, 0f));
        Controller.resetButton = ResetButton.SceneObject;
        // The controls' reset entry point resets the walk while the walk is shown.
        ResetButton.Clicked += zv.Reset;

        OverheadToggle = ScreenWidgets.SwitchPanel(Controls, "OverheadPanel", "OverheadToggle", "Pôdorys", fromRight: 156f, width: 150f);
        Controller.overheadToggle = OverheadToggle;
        OverheadToggle.ValueChanged += Controller.ChangeOverheadCamera;

        FloorPanel = FloorPanel.BuildForWalk(Controls);
        Controller.floorChangeCanvas = FloorPanel.Root;
        Controller.floorButtonsInArrowMode = true;
        FloorPanel.Up.Clicked += () => Controller.Ascend(true);
        FloorPanel.Down.Clicked += () => Controller.Descend(true);

        // The phone's arrows; the manual controls show them on a touch screen only.
        Arrows = ArrowButtons.Build(Controls, "Walk");
        Arrows.Root.SetActive(false);
        ManualControls.arrowsGUI = Arrows.Root;
        Arrows.BindTo(zv);

        Controls.SetActive(false);
    }
}
