using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Apartments;

/// <summary>
/// "Walk inside": the walking viewer stands in the chosen flat's hall, a step from the door to the
/// living rooms and facing through it, on the flat's floor, and the view flies there from the
/// drone; the door opens, so that the first sight is of the rooms, and the floors lifted to show
/// the flat come back, so that it has its ceiling. The eye is at the user's height, as the walk keeps it.
/// </summary>
public sealed class WalkInside : Component
{
    /// <summary>How far from the door the viewer stands, and how far it keeps from the hall's walls, in metres.</summary>
    public const float FromDoor = 1.3f, FromWalls = 0.45f;

    /// <summary>How far the view may turn from looking straight through the door towards the living room's middle, in degrees.</summary>
    public const float MostTurn = 25f;

    // ----- set in the scene -----
    public BuildingDescription? description;
    public SceneObject? buildingRoot;
    public ZvPersonController? walk;

    /// <summary>The walk's manual controls, which hold its heading and the camera's pitch.</summary>
    public DroneFlying? walkControls;
    public ViewManager? viewManager;

    /// <summary>The building's doors, to open the one the viewer looks through.</summary>
    public IReadOnlyList<DoorAnim> doors = Array.Empty<DoorAnim>();

    public FloorAnimator? floors;

    public void Enter(Apartment flat)
    {
        if (description == null || walk == null) return;
        var (at, heading, door) = Pose(description, flat);
        var origin = buildingRoot?.Position ?? Vector3.Zero;
        float elevation = description.Floors[flat.Floor].Elevation;
        var feet = origin + new Vector3(at.X, elevation, at.Y);
        while (walk.CurrentFloorIndex < flat.Floor) walk.Ascend(false);
        while (walk.CurrentFloorIndex > flat.Floor) walk.Descend(false);
        // The walk is switched off in the drone view; the view change wakes it here, at the end of the flight.
        walk.SceneObject.Position = feet;
        walk.SceneObject.Rotation = Rotations.Heading(heading);
        if (walkControls != null)
        {
            walkControls.RotationHeading = Rotations.Heading(heading);
            walkControls.RotationView = Quaternion.Identity;
        }
        if (walk.cameraTransform != null) walk.cameraTransform.LocalRotation = Quaternion.Identity;
        if (door != null) DoorAt(origin + new Vector3(door.At.X, elevation, door.At.Y))?.OpenAwayFrom(feet);
        floors?.CollapseFloors(true);
        viewManager?.ChangeView(1);
    }

    /// <summary>The door whose hinge lies nearest a door's middle, within its width.</summary>
    private DoorAnim? DoorAt(Vector3 middle) =>
        doors.Where(d => !d.IsDestroyed && Vector3.Distance(d.GetDoorGrandParent()?.Position ?? d.SceneObject.Position, middle) < 1f)
            .MinBy(d => Vector3.Distance(d.GetDoorGrandParent()?.Position ?? d.SceneObject.Position, middle));

    /// <summary>
    /// Where in the flat's hall the viewer stands (building coordinates) and the heading it looks
    /// along: a step from the hall's door on the way to the living room (the door to the living
    /// room itself, or to a room open to it, or to the first room on the way), looking through it;
    /// with the hall open to the living room, in the middle of the hall looking towards it; a flat
    /// without a hall is entered in its living room.
    /// </summary>
    public static (Vector2 At, float Heading) HallPose(BuildingDescription d, Apartment flat)
    {
        var (at, heading, _) = Pose(d, flat);
        return (at, heading);
    }

    /// <summary><see cref="HallPose"/>, and the door looked through, when there is one.</summary>
    private static (Vector2 At, float Heading, DoorDescription? Door) Pose(BuildingDescription d, Apartment flat)
    {
        var inside = new PlanRect(d.WallThickness, d.WallThickness, d.Width - d.WallThickness, d.Depth - d.WallThickness);
        var walls = flat.Plan.Walls.Select(w => FloorArea.WallRect(w, d.InteriorWallThickness)).ToList();
        PlanRect Clear(PlanRect part) => new PlanRegion(new[] { part }, walls, inside).Bounds;

        var living = flat.Plan.Rooms.FirstOrDefault(r => r.Kind == RoomKind.Living) ?? flat.Plan.Rooms[0];
        var hall = flat.Plan.Rooms.Where(r => r.Kind == RoomKind.Hall).MaxBy(r => r.Rects.Sum(p => p.Width * p.Depth));
        var livingCentre = living.Largest.Center;
        if (hall == null) return (livingCentre, 0f, null);

        var hallSpace = OpenTo(hall, flat.Plan, walls);
        var door = FirstDoorTowards(flat.Plan, walls, hallSpace, OpenTo(living, flat.Plan, walls), out bool intoLiving);
        var hallPart = door == null ? default : hall.Rects.FirstOrDefault(p => OnEdge(p, door.At));
        if (door == null || hallPart == default)
        {
            var middle = Clear(hall.Largest).Center;
            return (middle, Heading(livingCentre - middle), null);
        }
        var wall = flat.Plan.Walls.First(w => w.Holds(door.At, door.Width));
        // Into the hall, across the door's wall.
        var normal = wall.AlongX ? new Vector2(0, hallPart.Center.Y > door.At.Y ? 1 : -1) : new Vector2(hallPart.Center.X > door.At.X ? 1 : -1, 0);
        var room = Inset(Clear(hallPart), FromWalls);
        var at = Vector2.Clamp(door.At + normal * FromDoor, new Vector2(room.X0, room.Z0), new Vector2(room.X1, room.Z1));
        float through = Heading(-normal);
        float turn = intoLiving ? Math.Clamp(Angles.DeltaAngle(through, Heading(livingCentre - at)), -MostTurn, MostTurn) : 0f;
        return (at, Rotations.Normalize360(through + turn), door);
    }

    /// <summary>
    /// The first door out of the hall's rooms on the way with the fewest doors to the living room's
    /// rooms, and whether it leads straight into them; none when they are one space or out of reach.
    /// </summary>
    private static DoorDescription? FirstDoorTowards(ApartmentPlan plan, List<PlanRect> walls, List<RoomDescription> start, List<RoomDescription> goal, out bool intoGoal)
    {
        intoGoal = false;
        if (start.Intersect(goal).Any()) return null;
        var rooms = plan.Rooms;
        List<RoomDescription> Touching(DoorDescription door) => rooms.Where(r => r.Rects.Any(p => OnEdge(p, door.At))).ToList();
        var first = new Dictionary<RoomDescription, DoorDescription>();
        var reached = new HashSet<RoomDescription>(start);
        var frontier = new Queue<RoomDescription>(start);
        while (frontier.Count > 0)
        {
            var room = frontier.Dequeue();
            foreach (var door in plan.Doors)
            {
                var sides = Touching(door);
                if (!sides.Contains(room)) continue;
                foreach (var next in sides.Where(r => !reached.Contains(r)))
                    foreach (var joined in OpenTo(next, plan, walls).Where(r => reached.Add(r)))
                    {
                        // Out of the hall's rooms through this door, or on from the door that led here.
                        first[joined] = start.Contains(room) ? door : first[room];
                        if (goal.Contains(joined))
                        {
                            intoGoal = start.Contains(room);
                            return first[joined];
                        }
                        frontier.Enqueue(joined);
                    }
            }
        }
        return null;
    }

    /// <summary>The room and every room that meets it along a side with no wall on it, and so on.</summary>
    private static List<RoomDescription> OpenTo(RoomDescription start, ApartmentPlan plan, List<PlanRect> walls)
    {
        var found = new List<RoomDescription> { start };
        for (int i = 0; i < found.Count; i++)
            foreach (var other in plan.Rooms)
                if (!found.Contains(other) && found[i].Rects.Any(a => other.Rects.Any(b => OpenSide(a, b, walls))))
                    found.Add(other);
        return found;
    }

    // Two parts meet along a side, and the middle of that side has no wall on it.
    private static bool OpenSide(PlanRect a, PlanRect b, List<PlanRect> walls)
    {
        const float e = 1e-3f;
        Vector2? mid = null;
        if (MathF.Abs(a.X1 - b.X0) < e || MathF.Abs(b.X1 - a.X0) < e)
        {
            float z0 = MathF.Max(a.Z0, b.Z0), z1 = MathF.Min(a.Z1, b.Z1);
            if (z1 - z0 > 0.5f) mid = new Vector2(MathF.Abs(a.X1 - b.X0) < e ? a.X1 : a.X0, (z0 + z1) / 2);
        }
        else if (MathF.Abs(a.Z1 - b.Z0) < e || MathF.Abs(b.Z1 - a.Z0) < e)
        {
            float x0 = MathF.Max(a.X0, b.X0), x1 = MathF.Min(a.X1, b.X1);
            if (x1 - x0 > 0.5f) mid = new Vector2((x0 + x1) / 2, MathF.Abs(a.Z1 - b.Z0) < e ? a.Z1 : a.Z0);
        }
        return mid is { } m && !walls.Any(w => w.Contains(m, tolerance: -1e-4f));
    }

    private static bool OnEdge(PlanRect p, Vector2 at)
    {
        const float e = 0.02f;
        bool inX = at.X >= p.X0 - e && at.X <= p.X1 + e, inZ = at.Y >= p.Z0 - e && at.Y <= p.Z1 + e;
        return (inZ && (MathF.Abs(at.X - p.X0) < e || MathF.Abs(at.X - p.X1) < e)) || (inX && (MathF.Abs(at.Y - p.Z0) < e || MathF.Abs(at.Y - p.Z1) < e));
    }

    private static PlanRect Inset(PlanRect r, float by)
    {
        float x = MathF.Min(by, r.Width / 2), z = MathF.Min(by, r.Depth / 2);
        return new PlanRect(r.X0 + x, r.Z0 + z, r.X1 - x, r.Z1 - z);
    }

    /// <summary>Degrees clockwise from north (+z) of a direction on the plan.</summary>
    private static float Heading(Vector2 d) => Rotations.Normalize360(MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg);
}
