using System.Numerics;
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


    private readonly Scene _scene;

    private WalkSetup(Scene scene, ScreenLayer screen, Vector3 start, float heading)
    {
        _scene = scene;
        BuildBody(start, heading);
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

    /// <summary>The walk's group on the screen layer, shown while the walk is.</summary>
    public SceneObject Controls { get; private set; } = null!;
    public Slider ElevationSlider { get; private set; } = null!;
    public TextLabel ElevationText { get; private set; } = null!;
    public Button ResetButton { get; private set; } = null!;
    public FloorPanel FloorPanel { get; private set; } = null!;
    public TextLabel FloorText => FloorPanel.Label;
    public Toggle OverheadToggle { get; private set; } = null!;
    public ArrowButtons Arrows { get; private set; } = null!;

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

    /// <summary>Builds the walk standing at <paramref name="start"/> (its feet), looking along <paramref name="heading"/> degrees.</summary>
    public static WalkSetup Build(Scene scene, ScreenLayer screen, Vector3 start, float heading) =>
        new(scene, screen, start, heading);

    private void BuildBody(Vector3 start, float heading)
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
        DeviceOrientation = Body.AddComponent<VrelGyro>();
        StepDetector = Body.AddComponent<Krokomer>();
        Controller = Body.AddComponent<ZvPersonController>();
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
        obj.AddComponent<OverheadPlanView>().marker = HeadingMarker;
        obj.SetActive(false);
    }

    private void BuildControls(ScreenLayer screen)
    {
        Controls = ScreenWidgets.Child(screen.Root, "WalkControls");
        Controls.GetComponent<RectTransform>()!.Stretch();

        (ElevationSlider, ElevationText) = ScreenWidgets.ElevationPanel(Controls, "Walk");
        // The walk's limits from the start: the controller writes its value before its first run.
        ElevationSlider.MaxValue = 3f;
        ElevationSlider.MinValue = 0.3f;

        ResetButton = ScreenWidgets.Button(Controls, "WalkResetButton", "Obnoviť",
            new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 44f), new Vector2(1f, 0f));

        OverheadToggle = ScreenWidgets.SwitchPanel(Controls, "OverheadPanel", "OverheadToggle", "Pôdorys", fromRight: 156f, width: 150f);

        FloorPanel = FloorPanel.BuildForWalk(Controls);

        // The phone's arrows; the manual controls show them on a touch screen only.
        Arrows = ArrowButtons.Build(Controls, "Walk");
        Arrows.Root.SetActive(false);

        Controls.SetActive(false);
    }

    /// <summary>Sets what the walk leaves to the scene and binds its controls to its entry points.</summary>
    public void Connect(ZvInterface zv, SettingsManager settings, ZaviraAux cameraFeed, DialogObject dialog, SceneObject crosshair)
    {
        var walk = Controller;
        walk.zvInterface = zv;
        walk.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        walk.elevationSlider = ElevationSlider;
        walk.elevationText = ElevationText;
        walk.resetButton = ResetButton.SceneObject;
        walk.adaptMaximumElevation = true;
        walk.manualControls = ManualControls;
        walk.gyroController = DeviceOrientation;
        walk.krokomer = StepDetector;
        walk.zaviraAux = cameraFeed;
        walk.settingsManager = settings;
        walk.floorChangeCanvas = FloorPanel.Root;
        walk.floorColliderObject = FloorPlane;
        walk.floorButtonsInArrowMode = true;
        walk.overheadCameraScript = Overhead;
        walk.pointerTransform = HeadingMarker;
        walk.overheadToggle = OverheadToggle;
        walk.raycastMask = LayerMask.GetMask(SiteLayers.FloorPlane, SiteLayers.Terrain);
        walk.dialogObject = dialog;

        var manual = ManualControls;
        manual.zvInterface = zv;
        manual.hasDirectControl = false;
        manual.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        manual.useGravity = true;
        manual.useElevationASL = true;
        manual.crosshair = crosshair;
        manual.terrainMask = LayerMask.GetMask(SiteLayers.Terrain);

        StepDetector.zvInterface = zv;
        StepDetector.gyroController = DeviceOrientation;
        StepDetector.nnWeightsForward = StepNetworkWeights.Forward();
        StepDetector.nnWeightsBackward = StepNetworkWeights.Backward();

        var plan = Overhead.SceneObject.GetComponent<OverheadPlanView>()!;
        plan.walk = walk;
        plan.hiddenWhileShown = new[] { ElevationSlider.SceneObject.Parent };
        Body.AddComponent<WalkEntry>().walk = walk;
        Body.AddComponent<ControlsFollowViewer>().controls = Controls;
        manual.arrowsGUI = Arrows.Root;
        Arrows.BindTo(zv);

        ElevationSlider.ValueChanged += walk.SetElevationSetting;
        // The controls' reset entry point resets the walk while the walk is shown.
        ResetButton.Clicked += zv.Reset;
        FloorPanel.Up.Clicked += () => walk.Ascend(true);
        FloorPanel.Down.Clicked += () => walk.Descend(true);
        OverheadToggle.ValueChanged += walk.ChangeOverheadCamera;

        zv.zvPersonController = walk;
        zv.fpsFloorChangePanel = FloorPanel.Root;
        // The arrows and keys of the screen layer steer the walk too while it is shown.
        zv.droneFlyingsList = zv.droneFlyingsList.Append(manual).ToArray();
    }

    /// <summary>
    /// Gives every loose furniture piece of the building a trigger box around its parts on the
    /// movable layer, where the plan picks it up. A trigger, because the viewers pass through
    /// loose furniture: a solid box would stop the walk, be taken for its ceiling and its ground,
    /// and let a capsule pressed against it climb it. The pieces stay in their floor's static
    /// batch, which follows a piece when it is carried. Built-in pieces get a solid box instead,
    /// so one cannot walk into the kitchen units or the wardrobe.
    /// </summary>
    public static void MakeFurnitureMovable(GeneratedBuilding building)
    {
        foreach (var (piece, kind) in building.Furniture)
        {
            var renderers = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null).ToList();
            if (renderers.Count == 0) continue;
            // In the piece's own frame, before its turn and scale, as the box collider takes it.
            var toPiece = piece.WorldToLocal;
            Bounds InPiece(MeshRenderer r) => r.Mesh!.Bounds.Transform(r.SceneObject.LocalToWorld * toPiece);
            var bounds = InPiece(renderers[0]);
            foreach (var r in renderers) bounds = bounds.Encapsulate(InPiece(r));
            var box = piece.AddComponent<BoxCollider>();
            box.Center = bounds.Center;
            box.Size = bounds.Size;
            if (kind.Loose)
            {
                piece.Layer = SiteLayers.Movable;
                box.IsTrigger = true;
            }
            else
            {
                // Built-ins (kitchen, wardrobe, bath) stop the walk like walls; on the layer that
                // casts ignore, so they are never taken for a ceiling or picked on the plan.
                piece.Layer = Layers.IgnoreRaycast;
            }
        }
    }

}
