/*
 * Steps through a building one floor at a time: a step moves the floor at the top of the shown
 * group and the one at its lower edge, updates the panel and camera target, and stores the new
 * index. OnCreated must run first, because it sizes the per-floor arrays and starts from the top
 * floor; OnEnabled then jumps to the starting or stored floor. Ascend and Descend do the stepping
 * for the keys and for MoveToFloor alike. With animate on, floorCoroutines holds one frame task
 * per floor, so a new motion replaces only that floor's old one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Building;

/// <summary>Raised when a floor change begins (true) and each time a floor comes to rest (false).</summary>
public delegate void OnFloorChangedDelegate(bool beginningOfAnimation, int currentFloorIndex);

/// <summary>
/// Keeps one floor of the building current: it and the floors just below stay in place, the floors
/// above are lifted out of view and those further down lowered out of view.
/// </summary>
public sealed class FloorAnimator : Component, IReportsState
{
    /// <summary>How far a floor moved out of view sits from its base, along its local vertical axis.</summary>
    public const float MAX_POSITION = 50f;

    private static readonly OnFloorChangedDelegate NoHandler = (_, _) => { };

    public SceneObject? cameraTarget;
    public SceneObject? floorGUI;
    public TextLabel? currentFloorText;
    public bool moveCameraTarget = true;
    public float smoothTime = 0.2f;
    /// <summary>
    /// Factor in height = acceleration × t², so the true acceleration is twice this value. At 100 a
    /// floor covers its 50 units in √(50 / 100), about 0.71 seconds.
    /// </summary>
    public float acceleration = 100f;
    public bool animate = true;
    /// <summary>
    /// When false, a floor moved out of view stays active at plus or minus MAX_POSITION.
    /// </summary>
    public bool deactivateMovedFloors = true;
    public bool floorChangeByArrows;
    /// <summary>
    /// OnEnabled overwrites this with the stored index when the building has more than five floors.
    /// </summary>
    public int startingFloorIndex;
    /// <summary>
    /// With 1 and current floor 3, floors 2 and 3 are shown.
    /// </summary>
    public int amountFloorsShowingBelow = 1;
    /// <summary>
    /// Ordered from the lowest floor up. The length must not change after OnCreated, which sizes
    /// the position and task arrays to match.
    /// </summary>
    public SceneObject[] floors = Array.Empty<SceneObject>();
    public string[] floorNames = Array.Empty<string>();
    public float[] floorElevations = Array.Empty<float>();
    public SceneObject? upArrow;
    public SceneObject? downArrow;

    private int currentFloorIndex;
    private Vector3[] floorDefaultPositions = Array.Empty<Vector3>();
    private Vector3 cameraTargetDesiredPos;
    /// <summary>
    /// The latest motion of each floor, by floor index; null until that floor is first animated.
    /// </summary>
    private FrameTask?[] floorCoroutines = Array.Empty<FrameTask?>();
    private Vector3 velocity;
    /// <summary>
    /// True while OnFrame still has to bring the camera target to cameraTargetDesiredPos.
    /// </summary>
    private bool updateTransformPosition;
    private readonly List<OnFloorChangedDelegate> onFloorChangedEvent = new() { NoHandler };

    public bool MoveCameraTarget { get => moveCameraTarget; set => moveCameraTarget = value; }
    public bool Animate { get => animate; set => animate = value; }
    public int CurrentFloorIndex => currentFloorIndex;
    public float[] FloorElevations { get => floorElevations; set => floorElevations = value; }

    /// <summary>Where each floor's first child stood at creation.</summary>
    public IReadOnlyList<Vector3> FloorDefaultPositions => floorDefaultPositions;

    public void RegisterOnFloorChangedEvent(OnFloorChangedDelegate del) => onFloorChangedEvent.Add(del);
    public void UnregisterOnFloorChangedEvent(OnFloorChangedDelegate del) => onFloorChangedEvent.Remove(del);

    /// <summary>
    /// Works on a copy of the list, so a handler may register or unregister during the call; the
    /// change counts from the next raise.
    /// </summary>
    private void RaiseFloorChanged(bool beginning, int floor)
    {
        foreach (var handler in onFloorChangedEvent.ToArray()) handler(beginning, floor);
    }

    private int FloorCount => floors.Length;
    private bool RemembersFloor => floorDefaultPositions.Length > 5;

    protected override void OnCreated()
    {
        // Zero would keep a departing floor at height 0 for ever and put a zero divisor into the
        // arrival time.
        if (acceleration <= 0) throw new ArgumentException("acceleration of the floor motion must be positive");
        // The walk starts at the top because the floors are all still at their base; OnEnabled
        // descends from here, and each step down puts away the floor it leaves.
        currentFloorIndex = FloorCount - 1;
        floorCoroutines = new FrameTask?[FloorCount];
        floorDefaultPositions = new Vector3[FloorCount];
        floorNames ??= Array.Empty<string>();
        floorElevations ??= Array.Empty<float>();
        for (int i = 0; i < FloorCount; i++)
        {
            var floor = floors[i];
            floorDefaultPositions[i] = floor.ChildCount > 0 ? floor.GetChild(0).Position : floor.Position;
            // These floors are switched off but not lowered: with five floors and one shown below,
            // they are 0, 1 and 2. ToBasePositionCorout therefore sets their low starting height
            // itself.
            if (i < currentFloorIndex - amountFloorsShowingBelow) floor.SetActive(false);
        }
        if (cameraTarget != null && moveCameraTarget && FloorCount > 0)
        {
            var p = cameraTarget.Position;
            // Only the height comes from the top floor here; later moves take the floor's whole
            // position.
            cameraTargetDesiredPos = new Vector3(p.X, floorDefaultPositions[FloorCount - 1].Y, p.Z);
            cameraTarget.Position = cameraTargetDesiredPos;
        }
        if (floorGUI != null)
        {
            var (up, down, text) = FloorPanelView.Find(floorGUI);
            // A part the panel lacks leaves the reference that was assigned beforehand.
            upArrow = up ?? upArrow;
            downArrow = down ?? downArrow;
            currentFloorText = text ?? currentFloorText;
        }
    }

    protected override void OnFirstRun()
    {
        ShowHideFloorGuiArrows(upArrow, downArrow, floors, currentFloorIndex);
        if (currentFloorText != null) SetFloorNumberText(currentFloorIndex);
    }

    protected override void OnEnabled()
    {
        floorGUI?.SetActive(true);
        int target = startingFloorIndex;
        if (RemembersFloor)
        {
            // A negative stored index means no floor has been remembered yet, so the starting
            // floor is stored first.
            if (PersistentStorage.floorIndexCelyByt < 0) PersistentStorage.floorIndexCelyByt = startingFloorIndex;
            target = PersistentStorage.floorIndexCelyByt;
            startingFloorIndex = target;
        }
        bool wasAnimated = animate;
        // With animation off, each floor passed on the way is placed at once instead of being
        // given a motion. The steps still raise their events.
        animate = false;
        MoveToFloor(target);
        animate = wasAnimated;
    }

    protected override void OnDisabled() => floorGUI?.SetActive(false);

    protected override void OnFrame()
    {
        if (cameraTarget != null && moveCameraTarget && updateTransformPosition)
        {
            cameraTarget.Position = animate
                ? Smoothing.SmoothDamp(cameraTarget.Position, cameraTargetDesiredPos, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime)
                : cameraTargetDesiredPos;
            // An animated move counts as finished within 0.5 units, which ends the slow tail of
            // the damping.
            if (Vector3.Distance(cameraTarget.Position, cameraTargetDesiredPos) < 0.5f) updateTransformPosition = false;
        }
        if (floorChangeByArrows)
        {
            if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) Ascend();
            if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) Descend();
        }
    }

    /// <summary>
    /// Does nothing on the top floor. The index, arrows and stored floor change before the first
    /// event, so a handler reading CurrentFloorIndex already sees the new floor.
    /// </summary>
    public void Ascend()
    {
        int next = currentFloorIndex + 1;
        if (next > FloorCount - 1) return;
        currentFloorIndex = next;
        ShowHideFloorGuiArrows(upArrow, downArrow, floors, currentFloorIndex);
        StoreFloor();
        RaiseFloorChanged(true, next);

        var entering = floors[next];
        if (animate)
            Restart(next, ToBasePositionCorout(entering, managingTopFloor: true));
        else
        {
            entering.SetActive(true);
            SetHeight(entering, 0);
            RaiseFloorChanged(false, next);
        }
        if (currentFloorText != null) SetFloorNumberText(currentFloorIndex);
        MoveCameraTargetTo(next);

        // The floor that drops out of the shown group: arriving at 3 with one floor shown below
        // gives 3 - 1 - 1 = 1. A negative result means the group still reaches the lowest floor.
        int below = next - amountFloorsShowingBelow - 1;
        if (below < 0) return;
        if (animate)
            Restart(below, FromBasePositionCorout(floors[below], managingTopFloor: false));
        else
            PutAway(floors[below], -MAX_POSITION);
    }

    /// <summary>
    /// Does nothing on the lowest floor. The index changes only after the leaving floor has been
    /// dealt with, so a handler called from here must use its argument: CurrentFloorIndex still
    /// holds the old floor.
    /// </summary>
    public void Descend()
    {
        int current = currentFloorIndex;
        if (current - 1 < 0) return;
        RaiseFloorChanged(true, current - 1);

        if (animate)
            Restart(current, FromBasePositionCorout(floors[current], managingTopFloor: true));
        else
        {
            PutAway(floors[current], MAX_POSITION);
            RaiseFloorChanged(false, current - 1);
        }
        currentFloorIndex = current - 1;
        ShowHideFloorGuiArrows(upArrow, downArrow, floors, currentFloorIndex);
        StoreFloor();
        if (currentFloorText != null) SetFloorNumberText(currentFloorIndex);
        MoveCameraTargetTo(currentFloorIndex);

        // The floor that joins the group from underneath: going from 3 to 2 with one shown below
        // brings back floor 1.
        int below = currentFloorIndex - amountFloorsShowingBelow;
        if (below < 0) return;
        if (animate)
            Restart(below, ToBasePositionCorout(floors[below], managingTopFloor: false));
        else
        {
            SetHeight(floors[below], 0);
            floors[below].SetActive(true);
        }
    }

    public void MoveToFloor(int desiredFloorIndex)
    {
        if (FloorCount == 0) return;
        // The clamp keeps the target reachable, so each pass comes one floor nearer and the loops
        // end. If the floor is already current, nothing is raised or stored.
        int target = Math.Clamp(desiredFloorIndex, 0, FloorCount - 1);
        while (currentFloorIndex < target) Ascend();
        while (currentFloorIndex > target) Descend();
    }

    /// <summary>
    /// Sends the floors outside the shown group out of view, the reverse of CollapseFloors. With
    /// current floor 5 and one shown below, 0 to 3 go down and those from 6 go up; the current
    /// index stays.
    /// </summary>
    public void Explode(bool animate)
    {
        int c = currentFloorIndex;
        int k = amountFloorsShowingBelow;
        for (int j = 0; j < c - k; j++)
        {
            if (animate) Restart(j, FromBasePositionCorout(floors[j], managingTopFloor: false));
            else PutAway(floors[j], -MAX_POSITION);
        }
        for (int i = c + 1; i < FloorCount; i++)
        {
            if (animate) Restart(i, FromBasePositionCorout(floors[i], managingTopFloor: true));
            else PutAway(floors[i], MAX_POSITION);
        }
    }

    /// <summary>
    /// Brings the whole building back to its base heights without changing the current floor. When
    /// animated, the shown group is skipped because it is already in place.
    /// </summary>
    public void CollapseFloors(bool animate)
    {
        int c = currentFloorIndex;
        int k = amountFloorsShowingBelow;
        for (int i = 0; i < FloorCount; i++)
        {
            if (animate)
            {
                if (i > c || i < c - k) Restart(i, ToBasePositionCorout(floors[i], managingTopFloor: i > c));
            }
            else
            {
                floors[i].SetActive(true);
                SetHeight(floors[i], 0);
            }
        }
    }

    /// <summary>
    /// Only 1 animates; any other number collapses the floors at once.
    /// </summary>
    public void CollapseFloorsWebGL(int animate) => CollapseFloors(animate == 1);

    public static void ShowHideFloorGuiArrows(SceneObject? upArrow, SceneObject? downArrow, SceneObject[] floors, int currentFloorIndex) =>
        FloorPanelView.ShowArrows(upArrow, downArrow, currentFloorIndex, floors.Length);

    public void SetFloorNumberText(int floorIndex) => FloorPanelView.ShowName(currentFloorText, floorIndex, floorNames);

    /// <summary>
    /// Moves a floor away with growing speed, its height following from the time since the start
    /// alone.
    /// </summary>
    private IEnumerator FromBasePositionCorout(SceneObject floorTransform, bool managingTopFloor)
    {
        float start = Time.TimeSinceStart;
        float end = managingTopFloor ? MAX_POSITION : -MAX_POSITION;
        while (true)
        {
            float y = floorTransform.LocalPosition.Y;
            // Tested before the next move, so an overshoot lasts one frame: at 0.72 seconds the
            // height is 51.84, and the next step sets it to 50 and ends.
            if (managingTopFloor ? y >= end : y <= end)
            {
                SetHeight(floorTransform, end);
                if (deactivateMovedFloors) floorTransform.SetActive(false);
                // Reports the floor that is current when the motion ends, not the one that moved.
                // A step that animates two floors therefore raises this twice.
                RaiseFloorChanged(false, currentFloorIndex);
                yield break;
            }
            float t = Time.TimeSinceStart - start;
            float travel = acceleration * t * t;
            SetHeight(floorTransform, managingTopFloor ? travel : -travel);
            yield return null;
        }
    }

    private IEnumerator ToBasePositionCorout(SceneObject floorTransform, bool managingTopFloor)
    {
        // A lower floor may still be at height 0 from creation, so its start is forced. An upper
        // floor starts from where it is, which lets it turn back halfway.
        if (!managingTopFloor) SetHeight(floorTransform, -MAX_POSITION);
        floorTransform.SetActive(true);
        float y0 = floorTransform.LocalPosition.Y;
        float start = Time.TimeSinceStart;
        // Runs the departure curve backwards, so the floor slows to a stop. From height 50 at
        // acceleration 100 this is 0.71 seconds; after 0.2 seconds about 0.51 remain and the
        // height is near 25.7. A floor already at 0 finishes in its first step.
        float total = MathF.Sqrt(MathF.Abs(y0) / acceleration);
        while (true)
        {
            float elapsed = Time.TimeSinceStart - start;
            if (elapsed >= total) break;
            float remaining = total - elapsed;
            float y = acceleration * remaining * remaining;
            SetHeight(floorTransform, managingTopFloor ? y : -y);
            yield return null;
        }
        SetHeight(floorTransform, 0);
        RaiseFloorChanged(false, currentFloorIndex);
    }

    /// <summary>Stops the floor's running motion and starts the new one; the task's first step runs at once.</summary>
    private void Restart(int floor, IEnumerator motion)
    {
        StopTask(floorCoroutines[floor]);
        // The first step can already raise an event, so the slot must not still hold the stopped
        // task while StartTask runs.
        floorCoroutines[floor] = null;
        floorCoroutines[floor] = StartTask(motion);
    }

    private void PutAway(SceneObject floor, float height)
    {
        SetHeight(floor, height);
        if (deactivateMovedFloors) floor.SetActive(false);
    }

    private static void SetHeight(SceneObject floor, float y)
    {
        var p = floor.LocalPosition;
        floor.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private void StoreFloor()
    {
        // The first index is written for any building, the second only above five floors, where
        // OnEnabled reads it back.
        PersistentStorage.floorIndex = currentFloorIndex;
        if (RemembersFloor) PersistentStorage.floorIndexCelyByt = currentFloorIndex;
    }

    /// <summary>
    /// Without animation the target jumps here; otherwise this only sets the goal and OnFrame does
    /// the moving.
    /// </summary>
    private void MoveCameraTargetTo(int floor)
    {
        if (cameraTarget == null) return;
        cameraTargetDesiredPos = floorDefaultPositions[floor];
        if (animate) updateTransformPosition = true;
        else cameraTarget.Position = cameraTargetDesiredPos;
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        state["floorAnimator"] = new Dictionary<string, object?>
        {
            ["currentFloor"] = currentFloorIndex,
            ["floors"] = FloorCount,
        };
    }
}
