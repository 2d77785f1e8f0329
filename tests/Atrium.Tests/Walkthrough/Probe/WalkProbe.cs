/*
 * Drives the walk scene frame by frame through simulated input and records, for each named leg,
 * the nearest the eye came to a drawn triangle. The tours choose the targets and open legs with
 * Begin; GoTo, Straight and Push set the heading and hold W. Time advances through Step, which
 * ticks the runner, measures, and updates the fields of the open leg. Begin closes the leg before
 * it, and Finish or Table closes the last, so one of them must run before Legs and Nearest are
 * read. A target not reached does not throw: it is kept as text in the leg.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.UserInput;
using Atrium.Generation;
using Atrium.Scenes;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough.Probe;

/// <summary>
/// Walks a building scene as a user would, with the keys held and the heading set, and measures
/// in every frame the eye's distance to the nearest drawn triangle. Each leg of the walk (into a
/// wall, at a piece of furniture, through a door, up a stairway) keeps its nearest approach:
/// how near, where the eye was, and what it came near.
/// </summary>
public sealed class WalkProbe
{
    public const float Dt = 1f / 60f;

    /// <summary>Nearer than this is not measured more closely.</summary>
    private const float Horizon = 0.6f;

    /// <summary>
    /// Min is at most the horizon of 0.6 m once a frame was measured, and float.MaxValue for a leg
    /// that had none.
    /// </summary>
    public sealed record Leg(string Name, float Min, Vector3 Eye, string What, int Frames, string? Trouble);

    private readonly SceneRunner _runner;
    private readonly BuildingScene _block;
    private readonly BuildingDescription _d;
    private readonly Vector3 _origin;
    private readonly DrawnTriangles _drawn;
    private readonly Dictionary<int, WalkableArea> _areas = new();
    private readonly HashSet<Collider> _leaves;

    private string _leg = "";
    private float _legMin;
    private Vector3 _legEye;
    private string _legWhat = "";
    private int _legFrames;
    private string? _legTrouble;

    public WalkProbe(SceneRunner runner, BuildingScene block, float bound)
    {
        _runner = runner;
        _block = block;
        _d = block.Building.Description;
        _origin = block.Building.Root.Position;
        Bound = bound;
        // What stands still is recorded at this moment, so the scene must be set up before the
        // probe is made. The body is left out, or the eye would be measured against what the
        // viewer carries.
        _drawn = new DrawnTriangles(block.Scene, block.Walk.Camera, block.Walk.Body);
        _leaves = block.Doors.SelectMany(d => d.SceneObject.GetComponents<Collider>()).Where(c => !c.IsTrigger).ToHashSet();
    }

    /// <summary>The distance the eye must keep: the near plane's corner at the widest field of view.</summary>
    public float Bound { get; }

    public List<Leg> Legs { get; } = new();

    public int Frames { get; private set; }

    public int TriangleCount => _drawn.TriangleCount;

    private SceneObject Body => _block.Walk.Body;
    private Vector3 Eye => _block.Walk.Camera.SceneObject.Position;
    private int Floor => _block.Walk.Controller.CurrentFloorIndex;

    /// <summary>A point of the building's plan on a floor, in the world.</summary>
    public Vector3 At(float x, float z, int floor) => _origin + new Vector3(x, _d.Floors[floor].Elevation, z);

    // ----- legs -----

    private void Begin(string name)
    {
        End();
        _leg = name;
        _legMin = float.MaxValue;
        _legFrames = 0;
        _legTrouble = null;
        _legWhat = "";
    }

    private void End()
    {
        if (_leg.Length == 0) return;
        Legs.Add(new Leg(_leg, _legMin, _legEye, _legWhat, _legFrames, _legTrouble));
        _leg = "";
    }

    public void Finish() => End();

    /// <summary>
    /// The first trouble of a leg is kept, since later ones may only follow from it.
    /// </summary>
    private void Trouble(string what) => _legTrouble ??= what;

    private void Step()
    {
        // The tick comes before the measurement, so the eye and the moved renderers are those of
        // the same frame.
        _runner.Tick(Dt);
        Frames++;
        _legFrames++;
        var (d, _, what) = _drawn.Nearest(Eye, Horizon);
        if (d < _legMin)
        {
            _legMin = d;
            _legEye = Eye;
            _legWhat = what;
        }
    }

    private void Wait(float seconds)
    {
        // Standing still is measured too: 0.3 s is about 18 frames, all counted to the open leg.
        for (float t = 0; t < seconds; t += Dt) Step();
    }

    private void Face(Vector3 towards)
    {
        var to = towards - Body.Position;
        // Within a millimetre in plan the direction has no meaning, so the heading is left as it
        // is.
        if (new Vector2(to.X, to.Z).LengthSquared() < 1e-6f) return;
        // Heading 0 looks along +Z and 90 along +X: a target one metre off in X gives Atan2(1, 0),
        // which is 90°.
        _block.Walk.ManualControls.RotationHeading = Rotations.Heading(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
    }

    private void Hold(bool on) => _runner.Input.SetKey(Key.W, on);

    /// <summary>Straight at a point with W held, until it is reached or the body stops getting nearer.</summary>
    private bool Straight(Vector3 target, float within = 0.15f, float timeout = 12f)
    {
        Hold(true);
        float best = float.MaxValue, sinceBetter = 0f;
        for (float t = 0; t < timeout; t += Dt)
        {
            var to = target - Body.Position;
            // Distance in plan: height is left out, so a target on a stair landing or another
            // floor can be given with any elevation.
            float d = new Vector2(to.X, to.Z).Length();
            if (d < within)
            {
                // W is let go on both ways out, and the wait lets the body settle before the next
                // move, in frames that still count to this leg.
                Hold(false);
                Wait(0.3f);
                return true;
            }
            // A gain under 1 cm does not count as progress, and after 1.5 s without one the body
            // is taken as stuck, without using up the whole timeout.
            if (d < best - 0.01f)
            {
                best = d;
                sinceBetter = 0f;
            }
            else if ((sinceBetter += Dt) > 1.5f) break;
            Face(target);
            Step();
        }
        Hold(false);
        Wait(0.3f);
        Trouble($"stuck at {Plan(Body.Position)} on the way to {Plan(target)}");
        return false;
    }

    /// <summary>Along a walkable path of the floor to a point of it (the nearest spot clear of furniture).</summary>
    private bool GoTo(Vector3 target)
    {
        // Clear and Area both take the floor the body stands on now, so the target must be on that
        // floor.
        target = Clear(target);
        var path = Area(Floor).PathBetween(Body.Position, target, ClickToGo.Swings(_block.Doors));
        if (path == null)
        {
            Trouble($"no way from {Plan(Body.Position)} to {Plan(target)}");
            return false;
        }
        // Corners on the way are passed within 0.25 m, the end within 0.15 m. The first corner
        // missed ends the walk; Straight has noted the trouble by then.
        for (int i = 0; i < path.Count; i++)
            if (!Straight(path[i], i == path.Count - 1 ? 0.15f : 0.25f)) return false;
        return true;
    }

    /// <summary>Holds W along a heading for a while: into whatever stands there.</summary>
    private void Push(float heading, float seconds)
    {
        // The heading is set once, and being stopped is the aim here, so no trouble is noted.
        _block.Walk.ManualControls.RotationHeading = Rotations.Heading(heading);
        Hold(true);
        Wait(seconds);
        Hold(false);
        Wait(0.3f);
    }

    private Vector2 Plan(Vector3 world) => new(world.X - _origin.X, world.Z - _origin.Z);

    // ----- the walkable area, for the way between legs -----

    private WalkableArea Area(int floor)
    {
        if (_areas.TryGetValue(floor, out var area)) return area;
        const float outside = 3f;
        var survey = new WalkableArea.Survey(
            new Vector2(_origin.X - outside, _origin.Z - outside), new Vector2(_origin.X + _d.Width + outside, _origin.Z + _d.Depth + outside),
            _d.Floors[floor].Elevation, WalkSetup.CapsuleRadius, 1.8f,
            LayerMask.GetMask(Layers.Default, SiteLayers.Terrain, SiteLayers.Street),
            LayerMask.All & ~LayerMask.GetMask(SiteLayers.Viewer, SiteLayers.Drone, SiteLayers.Limiters, SiteLayers.FloorPlane, SiteLayers.Movable,
                SiteLayers.Terrain, SiteLayers.Street, SiteLayers.PlanCut),
            c => _leaves.Contains(c), LayerMask.GetMask(SiteLayers.Movable));
        return _areas[floor] = WalkableArea.Measure(_block.Scene.Physics, survey);
    }

    // ----- tours -----

    /// <summary>Into every wall of every room of the floor, at every piece of its furniture, and through its doors both ways.</summary>
    public void TourFloor(int floor)
    {
        string floorName = _d.Floors[floor].Name;
        foreach (var (apartment, plan) in _d.ApartmentsOn(floor))
        {
            foreach (var room in plan.Rooms)
            {
                var centre = RoomSpot(room, floor);
                string where = $"{floorName} {apartment} {room.Name}";
                Begin($"{where}: to its middle");
                // If the middle is not reached, the room's walls and furniture are skipped,
                // because the pushes at them start from there.
                if (!GoTo(centre)) continue;
                foreach (var (side, heading) in new[] { ("north", 0f), ("east", 90f), ("south", 180f), ("west", 270f) })
                {
                    Begin($"{where}: into the {side} wall");
                    Push(heading, 2.5f);
                    // The way back belongs to the leg into the wall, so its frames count there
                    // too.
                    GoTo(centre);
                }
                foreach (var piece in plan.Furniture.Where(f => room.Rect.Contains(f.At)))
                {
                    var at = At(piece.At.X, piece.At.Y, floor);
                    var to = at - centre;
                    Begin($"{where}: at the {(piece.Model != null ? Path.GetFileNameWithoutExtension(piece.Model.File) : piece.Kind.ToString())}");
                    Push(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 3f);
                    GoTo(centre);
                }
            }
            foreach (var door in plan.Doors) ThroughDoor($"{floorName} {apartment} door {door.Name}", door.At, Normal(plan, door), floor, 1.3f);
            foreach (var glass in plan.Windows.Where(w => w.IsGlassDoor)) ThroughGlassDoor($"{floorName} {apartment} glass door", glass, plan, floor);
        }
        if (floor == 0 && _d.Entrance is { } entrance)
        {
            var f = new FacadeFrame(entrance.Side, _d.Width, _d.Depth);
            var at = f.At(entrance.Offset, 0f, 0f);
            ThroughDoor($"{floorName} entrance", new Vector2(at.X, at.Z), new Vector2(f.Outward.X, f.Outward.Z), floor, 1.8f);
        }
    }

    /// <summary>The spot nearest to a point where a body stands clear of furniture.</summary>
    private Vector3 Clear(Vector3 p)
    {
        var area = Area(Floor);
        for (float r = 0f; r < 1.5f; r += 0.1f)
            for (int k = 0; k < 16; k++)
            {
                // Sixteen directions a ring, 22.5° apart, on rings 0.1 m wider each time: k = 4
                // looks along +Z. The first hit is therefore the nearest to within a ring's step.
                // If none is found below 1.5 m, the point itself is returned.
                float a = k * MathF.PI / 8f;
                var q = p + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                if (area.IsStandable(q)) return q;
                // On the ring of radius zero the sixteen points are one and the same.
                if (r == 0f) break;
            }
        return p;
    }

    /// <summary>A spot in the room clear of its furniture: its middle, or the free cell nearest to it.</summary>
    private Vector3 RoomSpot(RoomDescription room, int floor)
    {
        var c = room.Rect.Center;
        var area = Area(floor);
        for (float r = 0f; r < 2f; r += 0.15f)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var p = new Vector2(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
                // A spot past the wall may be free as well but lies outside this room.
                if (!room.Rect.Contains(p)) continue;
                var w = At(p.X, p.Y, floor);
                if (area.IsStandable(w)) return w;
                if (r == 0f) break;
            }
        return At(c.X, c.Y, floor);
    }

    private static Vector2 Normal(ApartmentPlan plan, DoorDescription door)
    {
        // Throws if no wall of the plan holds the door. The sign of the normal does not matter,
        // because ThroughDoor works out which side the body can reach; UnitY stands for the plan's
        // Z.
        var wall = plan.Walls.First(w => w.Holds(door.At, door.Width));
        return wall.AlongX ? Vector2.UnitY : Vector2.UnitX;
    }

    private void ThroughDoor(string name, Vector2 at, Vector2 normal, int floor, float off)
    {
        var a = At(at.X - normal.X * off, at.Y - normal.Y * off, floor);
        var b = At(at.X + normal.X * off, at.Y + normal.Y * off, floor);
        // Starts from the side the body can get to; if a is out of reach, b is tried, and GoTo
        // notes the trouble when that fails too.
        var (first, second) = Area(floor).CanReach(Body.Position, a) ? (a, b) : (b, a);
        Begin($"{name}: to it");
        if (!GoTo(first)) return;
        Wait(1.5f);
        Begin($"{name}: through it");
        Straight(second);
        Wait(1.5f);
        Begin($"{name}: back through it");
        Straight(first);
        Wait(1.5f);
    }

    private void ThroughGlassDoor(string name, WindowDescription glass, ApartmentPlan plan, int floor)
    {
        var f = new FacadeFrame(glass.Side, _d.Width, _d.Depth);
        var at = f.At(glass.Offset, 0f, 0f);
        var outward = new Vector2(f.Outward.X, f.Outward.Z);
        // A balcony belongs to the door when the door's offset is less than half the balcony's
        // width from its middle: at offset 4 and width 3, doors between 2.5 and 5.5. Out there the
        // target is nearer, 0.9 m instead of 1.5 m.
        bool balcony = plan.Balconies.Any(b => b.Side == glass.Side && MathF.Abs(b.Offset - glass.Offset) < b.Width / 2);
        float outside = balcony ? 0.9f : 1.5f;
        var inside = At(at.X - outward.X * 1.3f, at.Z - outward.Y * 1.3f, floor);
        var beyond = At(at.X + outward.X * outside, at.Z + outward.Y * outside, floor);
        Begin($"{name}: to it");
        if (!GoTo(inside)) return;
        Begin($"{name}: out");
        Straight(beyond);
        Wait(1f);
        Begin($"{name}: back in");
        Straight(inside);
    }

    /// <summary>
    /// Up the dog-leg stair from a floor to the next (and down again), or only down it from the
    /// next; on the lowest floor also in under the second flight.
    /// </summary>
    public void TourStairs(int floor, bool up = true, bool back = true)
    {
        var s = _d.Staircase;
        // The lanes run through the quarter points of the stairwell: with X0 = 0 and X1 = 2.4 the
        // middle is 1.2, laneA 0.6 and laneB 1.8. The floor above must exist, as its name and
        // elevation are read.
        float laneA = (s.Rect.X0 + s.Rect.Center.X) / 2f, laneB = (s.Rect.Center.X + s.Rect.X1) / 2f;
        float landing = s.Rect.Z0 + s.LandingDepth / 2f, exit = s.Rect.Z1 + 0.7f;
        string from = _d.Floors[floor].Name, to = _d.Floors[floor + 1].Name;
        if (up)
        {
            Begin($"stairs {from}: to the first flight");
            if (!GoTo(At(laneA, exit, floor))) return;
            if (floor == 0)
            {
                Begin($"stairs {from}: in under the second flight");
                GoTo(At(laneB, exit, floor));
                Push(180f, 4f);
                GoTo(At(laneA, exit, floor));
            }
            Begin($"stairs {from} up to {to}");
            Straight(At(laneA, landing, floor), 0.3f);
            Straight(At(laneB, landing, floor), 0.3f);
            Straight(At(laneB, exit, floor + 1), 0.2f);
            Wait(1f);
            // Reaching the point in plan does not prove the storey, so the controller's floor is
            // checked as well.
            if (Floor != floor + 1) Trouble($"arrived on floor {Floor}");
            if (!back) return;
        }
        else
        {
            Begin($"stairs {to}: to the flight down");
            // GoTo searches the current floor, so the body must already be on the upper one.
            if (!GoTo(At(laneB, exit, floor + 1))) return;
        }
        Begin($"stairs {to} down to {from}");
        Straight(At(laneB, landing, floor), 0.3f);
        Straight(At(laneA, landing, floor), 0.3f);
        Straight(At(laneA, exit, floor), 0.2f);
        Wait(1f);
        if (Floor != floor) Trouble($"arrived on floor {Floor}");
    }

    // ----- the table -----

    public string Table()
    {
        End();
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Create(inv, $"bound {Bound:0.000} m; {Frames} frames; {TriangleCount} triangles"));
        foreach (var leg in Legs)
        {
            var p = Plan(leg.Eye);
            // Nothing is measured beyond the horizon, so >0.6 is printed rather than a number; a
            // leg without frames shows the same.
            string min = leg.Min >= Horizon ? $">{Horizon:0.0}" : leg.Min.ToString("0.000", inv);
            string flag = leg.Min < Bound ? "  << below" : "";
            sb.AppendLine(string.Create(inv, $"{min,7} m  {leg.Name}  (eye at {p.X:0.00}, {leg.Eye.Y:0.00}, {p.Y:0.00}; {leg.What}){flag}{(leg.Trouble != null ? "  !! " + leg.Trouble : "")}"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Needs at least one closed leg: on an empty list MinBy gives null. Of equal legs the first is
    /// returned.
    /// </summary>
    public Leg Nearest() => Legs.MinBy(l => l.Min)!;
}
