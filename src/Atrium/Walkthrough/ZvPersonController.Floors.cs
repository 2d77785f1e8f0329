using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.UI;

namespace Atrium.Walkthrough;

/// <summary>Handler of the walk's floor change: the new floor, and whether it went up.</summary>
public delegate void OnPersonFloorChangedDelegate(int currentFloorIndex, bool ascended);

/// <summary>
/// The floor the walking viewer is on: detected from the body's height, changed by the floor
/// arrows, shown on the floor panel and followed by the walkable floor plane. Stairway volumes
/// lower the plane so that the viewer can walk down; door volumes open and close their door.
/// </summary>
public sealed partial class ZvPersonController
{
    public const float FLOOR_DETECTION_TOLERANCE = 0.2f;
    public const string STAIRWAY_TAG = "Stairway";

    private static readonly OnPersonFloorChangedDelegate NoHandler = (_, _) => { };

    public TextLabel? floorNumberText;
    public SceneObject? upArrow;
    public SceneObject? downArrow;
    public float[] floorElevations = Array.Empty<float>();
    public string[] floorNames = Array.Empty<string>();
    public int currentFloorIndex;

    private readonly List<OnPersonFloorChangedDelegate> onPersonFloorChangedEvent = new() { NoHandler };

    /// <summary>Where the stairs end on each floor: a viewer arriving there by them is turned along the way out.</summary>
    public StairwayExit[] stairwayExits = Array.Empty<StairwayExit>();

    /// <summary>How near a flight's end a viewer arrives for the turn out of the stairway.</summary>
    public const float ExitReach = 2f;

    // The floor the body last stood on, to tell an arrival by the stairs from a step down and back.
    private int? floorStoodOn;

    public int CurrentFloorIndex => currentFloorIndex;

    public void RegisterOnPersonFloorChangedEvent(OnPersonFloorChangedDelegate del) => onPersonFloorChangedEvent.Add(del);

    public void UnregisterOnPersonFloorChangedEvent(OnPersonFloorChangedDelegate del) => onPersonFloorChangedEvent.Remove(del);

    /// <summary>
    /// Once the body stands on a floor other than the one it last stood on, having walked there
    /// by the stairs, the view turns along the stairway's way out: a stair's top otherwise faces
    /// whatever wall lies ahead.
    /// </summary>
    private void DetectArrival()
    {
        float y = Body.Position.Y;
        int? standing = null;
        for (int i = 0; i < floorElevations.Length; i++)
            if (MathF.Abs(y - floorElevations[i]) < 0.05f) standing = i;
        if (standing is not { } floor) return;
        if (floorStoodOn is { } before && before != floor && ExitNear(floor) is { } exit && manualControls != null && !IsStepDetection)
            manualControls.TurnTowards(exit.Heading);
        floorStoodOn = floor;
    }

    private StairwayExit? ExitNear(int floor)
    {
        StairwayExit? best = null;
        float nearest = ExitReach;
        foreach (var exit in stairwayExits)
        {
            if (exit.Floor != floor) continue;
            var to = exit.Point - Body.Position;
            float d = new Vector2(to.X, to.Z).Length();
            if (d < nearest)
            {
                nearest = d;
                best = exit;
            }
        }
        return best;
    }

    /// <summary>Going up needs 0.2 m less than the next floor; going down 0.4 m below this one.</summary>
    private void DetectFloor()
    {
        float y = Body.Position.Y;
        int i = currentFloorIndex;
        if (i + 1 < floorElevations.Length && y > floorElevations[i + 1] - FLOOR_DETECTION_TOLERANCE) Ascend(false);
        else if (i >= 1 && y < floorElevations[i] - 2f * FLOOR_DETECTION_TOLERANCE) Descend(false);
    }

    /// <param name="movePlayer">True (the floor arrows): also glide the viewer to the same spot on the new floor.</param>
    public void Ascend(bool movePlayer) => ChangeFloor(currentFloorIndex + 1, movePlayer, ascended: true);

    public void Descend(bool movePlayer) => ChangeFloor(currentFloorIndex - 1, movePlayer, ascended: false);

    private void ChangeFloor(int floor, bool movePlayer, bool ascended)
    {
        if (floor < 0 || floor >= floorElevations.Length) return;
        currentFloorIndex = floor;
        ShowHideFloorGuiArrows(upArrow, downArrow, floorElevations, currentFloorIndex);
        SetFloorNumberText(floorNumberText, currentFloorIndex);
        if (movePlayer)
        {
            var p = Body.Position;
            // An ad hoc default: the lasting one returns once the glide is over.
            Reset(new Vector3(p.X, floorElevations[floor], p.Z), CurrentView(), false, true, false, true);
        }
        else
        {
            SetFloorPlaneHeight(floorElevations[floor]);
        }
        foreach (var handler in onPersonFloorChangedEvent.ToArray()) handler(floor, ascended);
    }

    private void SetFloorPlaneHeight(float y)
    {
        if (floorColliderObject == null) return;
        var p = floorColliderObject.Position;
        floorColliderObject.Position = new Vector3(p.X, y, p.Z);
    }

    public static void ShowHideFloorGuiArrows(SceneObject? upArrow, SceneObject? downArrow, float[] floors, int currentFloorIndex) =>
        FloorPanelView.ShowArrows(upArrow, downArrow, currentFloorIndex, floors.Length);

    private void SetFloorNumberText(TextLabel? label, int floorIndex) => FloorPanelView.ShowName(label, floorIndex, floorNames);

    // ----- trigger volumes -----

    protected override void OnTriggerEntered(Collider other)
    {
        var door = DoorOf(other);
        if (door != null)
        {
            // Away from the viewer: a leaf that swung at the eye would fill the view.
            door.OpenAwayFrom(Body.Position);
            return;
        }
        // The plane drops to the floor below so the viewer can walk down; the floor itself
        // changes only once the body has gone down past the descent margin.
        if (!IsStepDetection && other.SceneObject.Tag == STAIRWAY_TAG && currentFloorIndex > 0)
            SetFloorPlaneHeight(floorElevations[currentFloorIndex - 1]);
    }

    protected override void OnTriggerExited(Collider other) => DoorOf(other)?.Close();

    private static DoorAnim? DoorOf(Collider volume)
    {
        if (volume.SceneObject.Tag != DoorAnim.DOOR_TAG) return null;
        return volume.SceneObject.GetComponentInChildren<DoorAnim>(includeInactive: true);
    }
}
