using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;

namespace Atrium.Walkthrough;

/// <summary>
/// Click (or tap) to go, in the walk: a ring lies on the floor under the pointer (under the
/// crosshair while the cursor is locked) wherever the viewer can walk to, and a click there
/// glides the viewer to it along a walkable way. A press that drags is a look, not a click; a
/// press where no ring shows (a wall, the sky, a control, the map) does what it did before.
/// It rests while the plan is shown, in step detection and while dragging moves the viewer.
/// </summary>
public sealed class ClickToGo : Component, IReportsState
{
    /// <summary>How far a click may move and still be a click, in centimetres on the screen.</summary>
    public const float ClickTravel = 0.2f;

    /// <summary>How far a click reaches, in metres.</summary>
    public const float Reach = 30f;

    // ----- set in the scene -----
    public ZvPersonController? walk;
    public DroneFlying? manualControls;
    public Camera? walkCamera;

    /// <summary>The ring that shows where a click would go; drawn by the walk's camera, without a collider.</summary>
    public SceneObject? ring;

    /// <summary>Layers a click's ray meets: what is drawn and solid, not the walk's own floor plane.</summary>
    public int pickMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The corners of the ground plan that the walkable areas cover (world x, z).</summary>
    public Vector2 areaMin, areaMax;

    /// <summary>Layers a viewer stands on, and layers that stop it.</summary>
    public int floorMask, obstacleMask;

    /// <summary>Layers of trigger volumes a glide keeps out of: the loose furniture, which keys walk through but nobody is sent to stand in.</summary>
    public int avoidedTriggers;

    /// <summary>Colliders in the way that open for the viewer (the door leaves).</summary>
    public Collider[] passable = Array.Empty<Collider>();

    /// <summary>The doors, whose leaves a glide keeps out of.</summary>
    public DoorAnim[] doors = Array.Empty<DoorAnim>();

    /// <summary>Whether the pointer rests on a floor point a click would go to.</summary>
    public bool ShowsGoal { get; private set; }

    /// <summary>The floor point under the pointer that a click goes to, while <see cref="ShowsGoal"/>.</summary>
    public Vector3 Goal { get; private set; }

    /// <summary>Clicks that went somewhere, for the run report.</summary>
    public int Glides { get; private set; }

    /// <summary>Cells of a floor's walkable area measured in a frame: a floor of a block takes about two seconds, at two or three milliseconds a frame.</summary>
    public const int CellsPerFrame = 250;

    private readonly Dictionary<(int Floor, float Elevation, float Height), WalkableArea.Measuring> _areas = new();
    private HashSet<Collider>? _passable;
    private bool _candidate;
    private Vector2 _pressAt;
    private Vector2 _lockedTravel;
    private int _finger = -1;

    protected override void OnDisabled() => Show(false);

    protected override void OnFrame()
    {
        if (!Active())
        {
            _candidate = false;
            Show(false);
            return;
        }
        Measuring()?.Advance(CellsPerFrame);
        var (pointer, pressed, released, travel) = ReadPointer();
        UpdateGoal(pointer);
        if (pressed)
        {
            _candidate = ShowsGoal;
            _pressAt = pointer;
            _lockedTravel = Vector2.Zero;
        }
        if (released && _candidate && travel <= ClickTravelPixels() && ShowsGoal) Go(Goal);
        if (released) _candidate = false;
        // The ring stays where it was while a press that may still go is held.
        Show(ShowsGoal);
    }

    /// <summary>In the walk's own view and a mode whose pointer is free for it.</summary>
    private bool Active() =>
        walk != null && manualControls != null && walkCamera != null
        && walk.IsActiveAndEnabled && manualControls.IsActiveAndEnabled && walkCamera.IsActiveAndEnabled
        && !walk.overheadMode && walk.GetControlsMode() != ZvPersonControllerBase.ControlsMode.StepDetection
        && manualControls.allowMovement && !manualControls.IsResettingPosition;

    private float ClickTravelPixels() => DroneFlying.centimetersToPixels(ClickTravel, Runner.Screen);

    /// <summary>Where the pointer is, whether a press began or ended this frame, and how far it went since it began (pixels).</summary>
    private (Vector2 Pointer, bool Pressed, bool Released, float Travel) ReadPointer()
    {
        var input = Input;
        if (Runner.Platform.IsMobile)
        {
            // The finger that came down first; others are the look's and the pinch's.
            if (input.TouchCount == 0) return (_pressAt, false, false, 0f);
            var t = input.GetTouch(0);
            bool began = t.Phase == TouchPhase.Began && !input.IsPointerOverControl(t.FingerId);
            if (began) _finger = t.FingerId;
            if (t.FingerId != _finger) return (t.Position, false, false, float.MaxValue);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (ended) _finger = -1;
            // A second finger makes it a pinch, not a tap.
            if (input.TouchCount > 1) _candidate = false;
            return (t.Position, began, ended, Vector2.Distance(t.Position, _pressAt));
        }
        bool locked = input.Cursor.Locked;
        var screen = walkCamera!.PixelRect;
        var pointer = locked ? new Vector2(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f) : input.MousePosition;
        // A locked cursor is the crosshair, over whatever control the hidden pointer was left on.
        bool pressed = input.GetMouseButtonDown(0) && (locked || !input.IsPointerOverControl());
        bool released = input.GetMouseButtonUp(0);
        if (input.GetMouseButton(0) || released) _lockedTravel += new Vector2(input.MouseX, input.MouseY) * 10f;
        float travel = locked ? _lockedTravel.Length() : Vector2.Distance(pointer, _pressAt);
        return (pointer, pressed, released, travel);
    }

    /// <summary>The floor point under the pointer, if the viewer can walk there from where it stands.</summary>
    private void UpdateGoal(Vector2 pointer)
    {
        ShowsGoal = false;
        if (!Runner.Platform.IsMobile && !Input.Cursor.Locked && Input.IsPointerOverControl()) return;
        if (Runner.Platform.IsMobile && Input.TouchCount == 0) return;
        var ray = walkCamera!.ScreenPointToRay(pointer);
        var hit = Scene.Physics.Raycast(ray.Origin, ray.Direction, Reach, pickMask, QueryTriggers.Ignore);
        if (hit is not { } h || h.Normal.Y < 0.85f) return;
        var area = Measuring()?.Result;
        if (area == null || MathF.Abs(h.Point.Y - area.Elevation) > WalkableArea.FloorTolerance) return;
        if (!area.CanReach(walk!.SceneObject.Position, h.Point)) return;
        ShowsGoal = true;
        Goal = h.Point;
    }

    /// <summary>Glides the viewer to a floor point by a walkable way; a point it cannot reach does nothing.</summary>
    public bool Go(Vector3 goal)
    {
        var area = AreaHere();
        var path = area?.PathBetween(walk!.SceneObject.Position, goal, Swings(doors));
        if (path == null || manualControls == null) return false;
        manualControls.GlideAlong(path);
        Glides++;
        return true;
    }

    /// <summary>The walkable area of the walk's current floor, measured now if it is not yet.</summary>
    public WalkableArea? AreaHere()
    {
        var measuring = Measuring();
        measuring?.Advance(int.MaxValue);
        return measuring?.Result;
    }

    /// <summary>The measuring of the current floor's walkable area, begun the first time it is asked for.</summary>
    private WalkableArea.Measuring? Measuring()
    {
        if (walk == null || walk.floorElevations.Length == 0) return null;
        int floor = walk.CurrentFloorIndex;
        var capsule = walk.physicsCollider;
        // The user's own height, not the capsule's while ducked under a stair.
        float height = walk.elevationSetting + ZvPersonControllerBase.HeadroomAboveEyes;
        var key = (floor, walk.floorElevations[floor], MathF.Round(height, 1));
        if (_areas.TryGetValue(key, out var known)) return known;
        _passable ??= passable.ToHashSet();
        var survey = new WalkableArea.Survey(areaMin, areaMax, key.Item2, capsule?.Radius ?? 0.3f, height,
            floorMask, obstacleMask, c => _passable.Contains(c), avoidedTriggers);
        return _areas[key] = WalkableArea.Begin(Scene.Physics, survey);
    }

    /// <summary>The swinging doors as they stand, for a way that keeps out of their leaves.</summary>
    public static IReadOnlyList<WalkableArea.DoorSwing> Swings(IEnumerable<DoorAnim> doors)
    {
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        return doors.Where(d => d.transitionType == DoorAnim.TransitionType.Rotate && d.GetDoorParent() != null)
            .Select(d => new WalkableArea.DoorSwing(Flat(d.Pivot), Flat(d.ShutLeaf),
                d.DoorState == DoorAnim.DoorStateEnum.Closed ? null : Flat(d.LeafNow)))
            .ToList();
    }

    private void Show(bool on)
    {
        if (ring == null) return;
        if (on) ring.Position = Goal + Vector3.UnitY * 0.015f;
        if (ring.ActiveSelf != on) ring.SetActive(on);
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        state["clickToGo"] = new Dictionary<string, object?>
        {
            ["ring"] = ShowsGoal,
            ["glides"] = Glides,
            ["gliding"] = manualControls?.IsGliding ?? false,
        };
    }
}
