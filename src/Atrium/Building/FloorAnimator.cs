/*
 * Slides a building's floors and roof along their local vertical axis so that one floor at a time
 * can be looked into. After creation the current index changes in Ascend and Descend, one floor
 * per call, and MoveToFloor repeats them; both also bring the panel, the stored floor, the camera
 * target and the roof into line. A motion is a frame task kept per floor or, without animation,
 * one jump to the same end height. OnCreated must run first, because it sizes the arrays indexed
 * by floor, and OnEnabled then goes to the starting or remembered floor without animation.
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
/// <remarks>
/// A floor chosen with the panel or opened with <see cref="Explode"/> is the framed floor: the
/// building stands open down to it, its roof lifted off as well, so that the top floor can be
/// looked into like any other and a one-floor building opens at all. <see cref="CollapseFloors"/>
/// puts the whole building back, roof and all. The start on the top floor is the whole building.
/// </remarks>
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
    /// Factor in height = acceleration × t², with no half in it: at 100 a floor covers the 50 units
    /// of MAX_POSITION in √(50 / 100), about 0.71 seconds.
    /// </summary>
    public float acceleration = 100f;
    public bool animate = true;
    /// <summary>
    /// When false, floors and roof that have moved away stay active at ±MAX_POSITION, so being
    /// active does not mean being in place.
    /// </summary>
    public bool deactivateMovedFloors = true;
    public bool floorChangeByArrows;
    /// <summary>
    /// Counted from 0 and clamped when used; OnEnabled overwrites it with the remembered floor in
    /// buildings that remember one.
    /// </summary>
    public int startingFloorIndex;
    /// <summary>
    /// With 1 and floor 3 current, floors 3 and 2 stay at their base while floors 0 and 1 are put
    /// away.
    /// </summary>
    public int amountFloorsShowingBelow = 1;
    /// <summary>
    /// Lowest floor first, without null entries; each one rests at a local height of 0, the height
    /// that the return motions lead to.
    /// </summary>
    public SceneObject[] floors = Array.Empty<SceneObject>();
    public string[] floorNames = Array.Empty<string>();
    public float[] floorElevations = Array.Empty<float>();
    public SceneObject? upArrow;
    public SceneObject? downArrow;

    /// <summary>Optional. The roof, beside the floors: off while a floor is framed, on with the whole building.</summary>
    public SceneObject? roof;

    private int currentFloorIndex;
    private Vector3[] floorDefaultPositions = Array.Empty<Vector3>();
    private Vector3 cameraTargetDesiredPos;
    /// <summary>
    /// One slot per floor, so that a new motion can stop the one still moving that floor.
    /// </summary>
    private FrameTask?[] floorCoroutines = Array.Empty<FrameTask?>();
    /// <summary>
    /// Speed that SmoothDamp carries from one frame to the next; a new target chosen on the way is
    /// approached from the present speed.
    /// </summary>
    private Vector3 velocity;
    private bool updateTransformPosition;
    private int framedFloor = -1;
    private FrameTask? roofCoroutine;
    private readonly List<OnFloorChangedDelegate> onFloorChangedEvent = new() { NoHandler };

    public bool MoveCameraTarget { get => moveCameraTarget; set => moveCameraTarget = value; }
    public bool Animate { get => animate; set => animate = value; }
    public int CurrentFloorIndex => currentFloorIndex;
    public float[] FloorElevations { get => floorElevations; set => floorElevations = value; }

    /// <summary>The floor opened to the view (chosen or opened), or −1 while the whole building stands.</summary>
    public int FramedFloor => framedFloor;

    /// <summary>The roof is on and at rest; without a roof object, whether the whole building stands.</summary>
    public bool RoofShown => roof != null ? roof.ActiveInScene && roof.LocalPosition.Y == 0f : framedFloor < 0;

    /// <summary>Where each floor's first child stood at creation.</summary>
    public IReadOnlyList<Vector3> FloorDefaultPositions => floorDefaultPositions;

    public void RegisterOnFloorChangedEvent(OnFloorChangedDelegate del) => onFloorChangedEvent.Add(del);
    public void UnregisterOnFloorChangedEvent(OnFloorChangedDelegate del) => onFloorChangedEvent.Remove(del);

    /// <summary>
    /// Calls a copy of the list, so a handler may register or unregister during the call without
    /// breaking the loop.
    /// </summary>
    private void RaiseFloorChanged(bool beginning, int floor)
    {
        foreach (var handler in onFloorChangedEvent.ToArray()) handler(beginning, floor);
    }

    private int FloorCount => floors.Length;
    /// <summary>
    /// True from six floors up, and false until OnCreated has filled the positions.
    /// </summary>
    private bool RemembersFloor => floorDefaultPositions.Length > 5;

    protected override void OnCreated()
    {
        // The return motion divides by this value, and with 0 an outgoing floor would never reach
        // its end height.
        if (acceleration <= 0) throw new ArgumentException("acceleration of the floor motion must be positive");
        // Creation assumes the whole building with the top floor current; an empty building gets
        // −1, which Ascend and Descend both turn away.
        currentFloorIndex = FloorCount - 1;
        floorCoroutines = new FrameTask?[FloorCount];
        floorDefaultPositions = new Vector3[FloorCount];
        floorNames ??= Array.Empty<string>();
        floorElevations ??= Array.Empty<float>();
        for (int i = 0; i < FloorCount; i++)
        {
            var floor = floors[i];
            // Taken before any floor moves, in scene coordinates, so the camera target can aim at
            // a floor's resting place even while that floor is lifted.
            floorDefaultPositions[i] = floor.ChildCount > 0 ? floor.GetChild(0).Position : floor.Position;
            // With four floors and one showing below, the limit is 3 − 1 = 2, so floors 0 and 1
            // are switched off. They keep their height of 0 here.
            if (i < currentFloorIndex - amountFloorsShowingBelow) floor.SetActive(false);
        }
        if (cameraTarget != null && moveCameraTarget && FloorCount > 0)
        {
            var p = cameraTarget.Position;
            // Takes only the height from the top floor; later floor changes take over the floor's
            // whole position.
            cameraTargetDesiredPos = new Vector3(p.X, floorDefaultPositions[FloorCount - 1].Y, p.Z);
            cameraTarget.Position = cameraTargetDesiredPos;
        }
        if (floorGUI != null)
        {
            var (up, down, text) = FloorPanelView.Find(floorGUI);
            upArrow = up ?? upArrow;
            downArrow = down ?? downArrow;
            currentFloorText = text ?? currentFloorText;
        }
    }

    protected override void OnFirstRun()
    {
        // Needed although floor changes update the panel too: when the start is the top floor,
        // OnEnabled moves nothing and the panel would not be set.
        ShowHideFloorGuiArrows(upArrow, downArrow, floors, currentFloorIndex);
        if (currentFloorText != null) SetFloorNumberText(currentFloorIndex);
    }

    protected override void OnEnabled()
    {
        floorGUI?.SetActive(true);
        int target = startingFloorIndex;
        if (RemembersFloor)
        {
            // A negative stored value means no floor is remembered yet, so the configured start is
            // stored in its place.
            if (PersistentStorage.floorIndexCelyByt < 0) PersistentStorage.floorIndexCelyByt = startingFloorIndex;
            target = PersistentStorage.floorIndexCelyByt;
            startingFloorIndex = target;
        }
        bool wasAnimated = animate;
        // Ascend, Descend and Frame read this field, so it stays off until the roof has been set
        // as well; otherwise the building would be seen moving into its starting state.
        animate = false;
        MoveToFloor(target);
        // A floor below the top, remembered from an earlier visit, is shown open; the top floor as the whole building.
        Frame(currentFloorIndex < FloorCount - 1 ? currentFloorIndex : -1);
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
            // Stops within half a unit of the target rather than on it, since the damped motion
            // only creeps towards the end.
            if (Vector3.Distance(cameraTarget.Position, cameraTargetDesiredPos) < 0.5f) updateTransformPosition = false;
        }
        if (floorChangeByArrows)
        {
            if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) Ascend();
            if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) Descend();
        }
    }

    public void Ascend()
    {
        int next = currentFloorIndex + 1;
        if (next > FloorCount - 1) return;
        currentFloorIndex = next;
        ShowHideFloorGuiArrows(upArrow, downArrow, floors, currentFloorIndex);
        StoreFloor();
        // The index has already changed here, whereas Descend raises its event before changing it;
        // handlers should rely on the floor they are passed, which is the new one in both.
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
        Frame(next);

        // The floor that just dropped out of the range kept below: going up to floor 3 with one
        // showing below gives 3 − 1 − 1 = 1, so floor 1 sinks away and floor 2 stays.
        int below = next - amountFloorsShowingBelow - 1;
        if (below < 0) return;
        if (animate)
            Restart(below, FromBasePositionCorout(floors[below], managingTopFloor: false));
        else
            PutAway(floors[below], -MAX_POSITION);
    }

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
        Frame(currentFloorIndex);

        // The floor that comes back into the range: going down from 3 to 2 with one showing below
        // gives 2 − 1 = 1, the same floor that Ascend sent away.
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

    /// <summary>
    /// Goes floor by floor, so each floor passed gets its own motion and events. Out-of-range
    /// requests are clamped: with four floors, 9 leads to 3 and −2 to 0.
    /// </summary>
    public void MoveToFloor(int desiredFloorIndex)
    {
        // Without floors the upper bound would be −1, below the lower one, and Math.Clamp would
        // throw.
        if (FloorCount == 0) return;
        int target = Math.Clamp(desiredFloorIndex, 0, FloorCount - 1);
        while (currentFloorIndex < target) Ascend();
        while (currentFloorIndex > target) Descend();
    }

    /// <summary>
    /// Opens the building at the current floor without changing the index. The parameter, not the
    /// field of the same name, decides on animation. No beginning is announced, but each animated
    /// floor announces its rest.
    /// </summary>
    public void Explode(bool animate)
    {
        int c = currentFloorIndex;
        int k = amountFloorsShowingBelow;
        Frame(c, animate);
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

    public void CollapseFloors(bool animate)
    {
        int c = currentFloorIndex;
        int k = amountFloorsShowingBelow;
        Frame(-1, animate);
        for (int i = 0; i < FloorCount; i++)
        {
            if (animate)
            {
                // Leaves out the current floor and those kept below it, as they belong at their
                // base already. With floor 2 of four current and one showing below, floors 0 and 3
                // return.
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
    /// Only 1 animates; any other number puts the floors back in one step.
    /// </summary>
    public void CollapseFloorsWebGL(int animate) => CollapseFloors(animate == 1);

    public static void ShowHideFloorGuiArrows(SceneObject? upArrow, SceneObject? downArrow, SceneObject[] floors, int currentFloorIndex) =>
        FloorPanelView.ShowArrows(upArrow, downArrow, currentFloorIndex, floors.Length);

    public void SetFloorNumberText(int floorIndex) => FloorPanelView.ShowName(currentFloorText, floorIndex, floorNames);

    /// <summary>Makes <paramref name="floor"/> the framed floor (−1: the whole building) and takes the roof off or puts it back to match.</summary>
    private void Frame(int floor) => Frame(floor, animate);

    private void Frame(int floor, bool animated)
    {
        framedFloor = floor;
        if (roof == null) return;
        bool on = floor < 0;
        // Nothing to do when the roof is already as wanted and at rest. The running task must be
        // checked too, because a roof just starting to lift is still active at height 0 and would
        // pass for one that is on.
        if (on == (roof.ActiveSelf && roof.LocalPosition.Y == 0f) && roofCoroutine is not { IsRunning: true }) return;
        StopTask(roofCoroutine);
        roofCoroutine = null;
        // The roof moves like a floor above the current one but is not announced, as listeners are
        // told of floors only.
        if (animated) roofCoroutine = StartTask(on ? ToBasePositionCorout(roof, true, announce: false) : FromBasePositionCorout(roof, true, announce: false));
        else if (on)
        {
            roof.SetActive(true);
            SetHeight(roof, 0);
        }
        else PutAway(roof, MAX_POSITION);
    }

    private IEnumerator FromBasePositionCorout(SceneObject floorTransform, bool managingTopFloor, bool announce = true)
    {
        float start = Time.TimeSinceStart;
        float end = managingTopFloor ? MAX_POSITION : -MAX_POSITION;
        while (true)
        {
            float y = floorTransform.LocalPosition.Y;
            // Tested before moving, so a floor already away finishes in its first step. One that
            // overshot is set back to the exact end: 0.75 seconds at 100 gives 56.25, and the next
            // step makes it 50.
            if (managingTopFloor ? y >= end : y <= end)
            {
                SetHeight(floorTransform, end);
                if (deactivateMovedFloors) floorTransform.SetActive(false);
                if (announce) RaiseFloorChanged(false, currentFloorIndex);
                yield break;
            }
            float t = Time.TimeSinceStart - start;
            float travel = acceleration * t * t;
            SetHeight(floorTransform, managingTopFloor ? travel : -travel);
            yield return null;
        }
    }

    private IEnumerator ToBasePositionCorout(SceneObject floorTransform, bool managingTopFloor, bool announce = true)
    {
        // A floor from below starts at the full depth whatever its height, because those switched
        // off at creation still stand at 0 and would otherwise appear without any motion.
        if (!managingTopFloor) SetHeight(floorTransform, -MAX_POSITION);
        floorTransform.SetActive(true);
        float y0 = floorTransform.LocalPosition.Y;
        float start = Time.TimeSinceStart;
        // The outgoing formula solved for time, so the return starts at the present height and
        // slows into the base. From 50 at 100 it takes about 0.71 seconds; halfway through that
        // time the floor is at 12.5. From 0 it ends at once.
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
        // The loop ends before computing a height of 0, and the roof checks compare with exactly
        // 0.
        SetHeight(floorTransform, 0);
        if (announce) RaiseFloorChanged(false, currentFloorIndex);
    }

    /// <summary>Stops the floor's running motion and starts the new one; the task's first step runs at once.</summary>
    private void Restart(int floor, IEnumerator motion)
    {
        StopTask(floorCoroutines[floor]);
        // Cleared before starting, because the first step runs inside StartTask and may call
        // handlers; one that changes the floor again must not meet the stopped task here.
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
        PersistentStorage.floorIndex = currentFloorIndex;
        // This second value is the one OnEnabled reads back, so smaller buildings begin at their
        // configured floor each time they are enabled.
        if (RemembersFloor) PersistentStorage.floorIndexCelyByt = currentFloorIndex;
    }

    private void MoveCameraTargetTo(int floor)
    {
        if (cameraTarget == null) return;
        cameraTargetDesiredPos = floorDefaultPositions[floor];
        // Animated, the target only gets a destination and OnFrame carries it there over the next
        // frames.
        if (animate) updateTransformPosition = true;
        else cameraTarget.Position = cameraTargetDesiredPos;
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        state["floorAnimator"] = new Dictionary<string, object?>
        {
            ["currentFloor"] = currentFloorIndex,
            ["floors"] = FloorCount,
            ["framedFloor"] = framedFloor,
            ["roofShown"] = RoofShown,
        };
    }
}
