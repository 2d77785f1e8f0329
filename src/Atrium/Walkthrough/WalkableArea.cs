using System.Numerics;
using Atrium.Engine.Physics;

namespace Atrium.Walkthrough;

/// <summary>
/// Where the walking viewer's capsule can stand on one floor, measured on a grid of cells with
/// the physics, and the walkable paths between such places. Door leaves are passable here: a
/// door opens as the viewer comes. The cells that can reach each other share a group number, so
/// whether a point can be reached is one look-up.
/// </summary>
public sealed class WalkableArea
{
    public const float CellSize = 0.15f;

    /// <summary>How far the capsule keeps from what it passes, beyond its radius.</summary>
    public const float Margin = 0.03f;

    /// <summary>How far a floor may lie above or below the floor's elevation and still be this floor (thresholds, finishes).</summary>
    public const float FloorTolerance = 0.15f;

    /// <param name="Min">The south-west corner of the area on the plan (world x, z).</param>
    /// <param name="Max">The north-east corner.</param>
    /// <param name="Elevation">The floor's height.</param>
    /// <param name="Radius">The capsule's radius.</param>
    /// <param name="Height">The capsule's height from the feet.</param>
    /// <param name="FloorMask">Layers a viewer stands on.</param>
    /// <param name="ObstacleMask">Layers that stop a viewer.</param>
    /// <param name="Passable">Colliders in those layers that do not count (door leaves).</param>
    /// <param name="AvoidedTriggers">Layers whose trigger volumes count as obstacles too: loose furniture, which a walk
    /// passes through but nobody is sent to stand in.</param>
    public sealed record Survey(Vector2 Min, Vector2 Max, float Elevation, float Radius, float Height, int FloorMask, int ObstacleMask,
        Func<Collider, bool> Passable, int AvoidedTriggers = 0);

    /// <summary>
    /// A swinging door on the plan (world x, z): its pivot, the way from the pivot to the leaf's
    /// free edge when shut, and where that edge stands now when the door is not shut.
    /// </summary>
    public readonly record struct DoorSwing(Vector2 Hinge, Vector2 Leaf, Vector2? OpenLeaf = null);

    private readonly int _nx, _nz;
    private readonly Vector2 _min;
    private readonly float[] _floor;
    private readonly bool[] _inside;
    private readonly int[] _group;
    private readonly float _radius;

    /// <summary>A path through a cell to be avoided costs this many times as much: taken only to get out of one.</summary>
    private const float AvoidedCost = 25f;

    private WalkableArea(Survey survey, int nx, int nz, float[] floor, bool[] inside)
    {
        _inside = inside;
        _radius = survey.Radius;
        Elevation = survey.Elevation;
        _nx = nx;
        _nz = nz;
        _min = survey.Min;
        _floor = floor;
        _group = Group(nx, nz, floor);
    }

    /// <summary>The floor's height the area was measured at.</summary>
    public float Elevation { get; }

    /// <summary>Measures the whole area at once.</summary>
    public static WalkableArea Measure(PhysicsWorld physics, Survey survey)
    {
        var measuring = Begin(physics, survey);
        measuring.Advance(int.MaxValue);
        return measuring.Result!;
    }

    /// <summary>Starts measuring the area cell by cell (a floor under the cell, room for the capsule above it), a share of it at a time.</summary>
    public static Measuring Begin(PhysicsWorld physics, Survey survey) => new(physics, survey);

    /// <summary>An area being measured, so that the work can be spread over frames.</summary>
    public sealed class Measuring
    {
        private readonly PhysicsWorld _physics;
        private readonly Survey _survey;
        private readonly int _nx, _nz;
        private readonly float[] _floor;
        private readonly bool[] _inside;
        private int _done;

        internal Measuring(PhysicsWorld physics, Survey survey)
        {
            var size = survey.Max - survey.Min;
            if (!(size.X > 0f && size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
                throw new ArgumentException("the area's corners must be finite, the second north-east of the first", nameof(survey));
            _physics = physics;
            _survey = survey;
            _nx = (int)MathF.Ceiling(size.X / CellSize);
            _nz = (int)MathF.Ceiling(size.Y / CellSize);
            _floor = new float[_nx * _nz];
            _inside = new bool[_floor.Length];
        }

        public Survey Survey => _survey;

        /// <summary>The measured area, once every cell is measured.</summary>
        public WalkableArea? Result { get; private set; }

        /// <summary>Measures up to <paramref name="cells"/> more cells; true once the area is done.</summary>
        public bool Advance(int cells)
        {
            for (; cells > 0 && _done < _floor.Length; cells--, _done++)
            {
                int i = _done % _nx, k = _done / _nx;
                var at = _survey.Min + new Vector2((i + 0.5f) * CellSize, (k + 0.5f) * CellSize);
                float y = _floor[_done] = StandingHeight(_physics, _survey, at);
                _inside[_done] = !float.IsNaN(y) && InAvoided(_physics, _survey, at, y);
            }
            if (_done == _floor.Length) Result ??= new WalkableArea(_survey, _nx, _nz, _floor, _inside);
            return Result != null;
        }
    }

    /// <summary>The height a capsule stands at on that spot, or NaN where there is no floor or no room.</summary>
    private static float StandingHeight(PhysicsWorld physics, Survey s, Vector2 at)
    {
        var top = new Vector3(at.X, s.Elevation + FloorTolerance + 0.3f, at.Y);
        var hit = physics.Raycast(top, -Vector3.UnitY, 2f * FloorTolerance + 0.3f, s.FloorMask, QueryTriggers.Ignore);
        if (hit is not { } h || h.Normal.Y < 0.8f) return float.NaN;
        float y = h.Point.Y;
        // Spheres up the capsule, the lowest clear of the floor's thresholds, each overlapping the next.
        float r = s.Radius + Margin;
        float lowest = y + r + 0.1f, highest = MathF.Max(lowest, y + s.Height - r);
        int count = Math.Max(2, (int)MathF.Ceiling((highest - lowest) / (1.6f * r)) + 1);
        for (int n = 0; n < count; n++)
        {
            float cy = lowest + (highest - lowest) * n / (count - 1);
            var centre = new Vector3(at.X, cy, at.Y);
            foreach (var c in physics.OverlapSphere(centre, r, s.ObstacleMask, QueryTriggers.Ignore))
                if (!s.Passable(c)) return float.NaN;
        }
        return y;
    }

    /// <summary>Whether a capsule standing there would stand in a volume to be avoided.</summary>
    private static bool InAvoided(PhysicsWorld physics, Survey s, Vector2 at, float y)
    {
        if (s.AvoidedTriggers == 0) return false;
        float lowest = y + s.Radius + 0.1f, highest = MathF.Max(lowest, y + s.Height - s.Radius);
        for (float cy = lowest; cy <= highest + 1e-3f; cy += 1.6f * s.Radius)
            if (physics.OverlapSphere(new Vector3(at.X, cy, at.Y), s.Radius, s.AvoidedTriggers, QueryTriggers.Collide).Count > 0) return true;
        return false;
    }

    /// <summary>Numbers the cells by the group of cells they can walk to; -1 for cells nobody stands on.</summary>
    private static int[] Group(int nx, int nz, float[] floor)
    {
        var group = new int[floor.Length];
        Array.Fill(group, -1);
        var queue = new Queue<int>();
        int next = 0;
        for (int start = 0; start < floor.Length; start++)
        {
            if (float.IsNaN(floor[start]) || group[start] >= 0) continue;
            group[start] = next;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                foreach (int n in Neighbours(c, nx, nz))
                {
                    if (group[n] >= 0 || !Steps(floor, c, n, nx)) continue;
                    group[n] = next;
                    queue.Enqueue(n);
                }
            }
            next++;
        }
        return group;
    }

    private static IEnumerable<int> Neighbours(int c, int nx, int nz)
    {
        int i = c % nx, k = c / nx;
        for (int dk = -1; dk <= 1; dk++)
            for (int di = -1; di <= 1; di++)
            {
                if (di == 0 && dk == 0) continue;
                int a = i + di, b = k + dk;
                if (a < 0 || b < 0 || a >= nx || b >= nz) continue;
                yield return b * nx + a;
            }
    }

    // Two neighbouring cells are one walk apart when both stand and their floors meet; a
    // diagonal also needs the two cells beside it.
    private static bool Steps(float[] floor, int from, int to, int nx)
    {
        if (float.IsNaN(floor[to]) || MathF.Abs(floor[to] - floor[from]) > 0.1f) return false;
        int di = to % nx - from % nx, dk = to / nx - from / nx;
        if (di == 0 || dk == 0) return true;
        return !float.IsNaN(floor[from + di]) && !float.IsNaN(floor[from + dk * nx]);
    }

    private int CellOf(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - _min.X) / CellSize), k = (int)MathF.Floor((p.Z - _min.Y) / CellSize);
        return i < 0 || k < 0 || i >= _nx || k >= _nz ? -1 : k * _nx + i;
    }

    private Vector3 CentreOf(int c) => new(_min.X + (c % _nx + 0.5f) * CellSize, _floor[c], _min.Y + (c / _nx + 0.5f) * CellSize);

    /// <summary>Whether a capsule can stand at the spot (its cell), on this floor, and out of what is to be avoided.</summary>
    public bool IsStandable(Vector3 p)
    {
        int c = CellOf(p);
        return c >= 0 && !float.IsNaN(_floor[c]) && !_inside[c];
    }

    /// <summary>
    /// The cell a viewer standing here walks from: its own, or when the margin leaves it out
    /// (pressed against a wall), the nearest standing cell within half a metre.
    /// </summary>
    private int StartCell(Vector3 p)
    {
        int c = CellOf(p);
        if (c >= 0 && !float.IsNaN(_floor[c])) return c;
        int best = -1;
        float bestDistance = float.MaxValue;
        int i0 = (int)MathF.Floor((p.X - _min.X) / CellSize), k0 = (int)MathF.Floor((p.Z - _min.Y) / CellSize);
        const int reach = 4;
        for (int k = k0 - reach; k <= k0 + reach; k++)
            for (int i = i0 - reach; i <= i0 + reach; i++)
            {
                if (i < 0 || k < 0 || i >= _nx || k >= _nz) continue;
                int n = k * _nx + i;
                if (float.IsNaN(_floor[n])) continue;
                var centre = CentreOf(n);
                float d = new Vector2(centre.X - p.X, centre.Z - p.Z).LengthSquared();
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = n;
                }
            }
        return best;
    }

    /// <summary>Whether a viewer standing at <paramref name="from"/> can walk to stand at <paramref name="to"/>.</summary>
    public bool CanReach(Vector3 from, Vector3 to)
    {
        int a = StartCell(from), b = CellOf(to);
        return a >= 0 && b >= 0 && _group[b] >= 0 && !_inside[b] && _group[a] == _group[b];
    }

    /// <summary>
    /// A walkable path from one place to another, as the corners to go by (the start left out,
    /// the goal last, at floor height), or null when the goal cannot be reached. A door's leaf
    /// is kept out of the way where it stands open and where it will swing to, away from a
    /// viewer coming through, so that the way does not run into it.
    /// </summary>
    public IReadOnlyList<Vector3>? PathBetween(Vector3 from, Vector3 to, IReadOnlyList<DoorSwing>? doors = null)
    {
        if (!CanReach(from, to)) return null;
        int start = StartCell(from), goal = CellOf(to);
        var leaves = new bool[_floor.Length];
        foreach (var door in doors ?? Array.Empty<DoorSwing>())
            if (door.OpenLeaf is { } open) BlockLeaf(leaves, door.Hinge, open);
        var cells = ShortestCells(start, goal, leaves) ?? ShortestCells(start, goal, new bool[_floor.Length])!;
        // Each door the way goes through opens away from the viewer: keep out of its leaf there too.
        for (int round = 0; round < 4 && doors != null; round++)
        {
            bool more = false;
            foreach (var door in doors)
                if (Crossing(cells, door) is { } side && BlockLeaf(leaves, door.Hinge, Perpendicular(door.Leaf, -side))) more = true;
            if (!more) break;
            cells = ShortestCells(start, goal, leaves) ?? cells;
        }
        return Corners(from, to, cells, leaves);
    }

    /// <summary>The side (the leaf's normal, ±1) a way comes from to go through a door's opening, or null when it does not.</summary>
    private float? Crossing(List<int> cells, DoorSwing door)
    {
        var normal = new Vector2(-door.Leaf.Y, door.Leaf.X);
        for (int i = 1; i < cells.Count; i++)
        {
            var a = Plan(cells[i - 1]) - door.Hinge;
            var b = Plan(cells[i]) - door.Hinge;
            float sa = Vector2.Dot(a, normal), sb = Vector2.Dot(b, normal);
            if (MathF.Sign(sa) == MathF.Sign(sb) || sa == sb) continue;
            var hit = a + (b - a) * (sa / (sa - sb));
            float along = Vector2.Dot(hit, door.Leaf) / door.Leaf.LengthSquared();
            if (along >= 0f && along <= 1f) return MathF.Sign(sa);
        }
        return null;
    }

    /// <summary>The leaf turned a quarter towards one side of its shut line.</summary>
    private static Vector2 Perpendicular(Vector2 leaf, float side) => new Vector2(-leaf.Y, leaf.X) * side;

    /// <summary>Marks the cells a capsule cannot stand in beside a leaf from the hinge along <paramref name="leaf"/>; true when any was new.</summary>
    private bool BlockLeaf(bool[] blocked, Vector2 hinge, Vector2 leaf)
    {
        bool any = false;
        float reach = _radius + Margin;
        var lo = Vector2.Min(hinge, hinge + leaf) - new Vector2(reach);
        var hi = Vector2.Max(hinge, hinge + leaf) + new Vector2(reach);
        int i0 = Math.Max(0, (int)MathF.Floor((lo.X - _min.X) / CellSize)), i1 = Math.Min(_nx - 1, (int)MathF.Floor((hi.X - _min.X) / CellSize));
        int k0 = Math.Max(0, (int)MathF.Floor((lo.Y - _min.Y) / CellSize)), k1 = Math.Min(_nz - 1, (int)MathF.Floor((hi.Y - _min.Y) / CellSize));
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
            {
                int c = k * _nx + i;
                if (blocked[c]) continue;
                var p = Plan(c) - hinge;
                float t = Math.Clamp(Vector2.Dot(p, leaf) / leaf.LengthSquared(), 0f, 1f);
                if (Vector2.Distance(p, leaf * t) >= reach) continue;
                blocked[c] = true;
                any = true;
            }
        return any;
    }

    private Vector2 Plan(int c) => new(_min.X + (c % _nx + 0.5f) * CellSize, _min.Y + (c / _nx + 0.5f) * CellSize);

    /// <summary>From each corner on to the farthest cell of the way still in a straight, clear line.</summary>
    private List<Vector3> Corners(Vector3 from, Vector3 to, List<int> cells, bool[] blocked)
    {
        int start = cells[0], goal = cells[^1];
        var goalPoint = new Vector3(to.X, _floor[goal], to.Z);
        var corners = new List<Vector3>();
        var at = new Vector3(from.X, _floor[start], from.Z);
        int k = 0;
        while (k < cells.Count - 1)
        {
            int far = k + 1;
            for (int j = cells.Count - 1; j > k + 1; j--)
                if (ClearLine(at, CentreOf(cells[j]), blocked))
                {
                    far = j;
                    break;
                }
            if (far == cells.Count - 1) break;
            at = CentreOf(cells[far]);
            corners.Add(at);
            k = far;
        }
        if (!ClearLine(corners.Count > 0 ? corners[^1] : new Vector3(from.X, _floor[start], from.Z), goalPoint, blocked)) corners.Add(CentreOf(goal));
        corners.Add(goalPoint);
        return corners;
    }

    /// <summary>
    /// Whether every cell under a straight line stands, on one floor height, clear of the leaves
    /// and out of what is to be avoided (unless the line begins in it: the way out of a piece the
    /// viewer walked into).
    /// </summary>
    private bool ClearLine(Vector3 a, Vector3 b, bool[] blocked)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        int steps = Math.Max(1, (int)MathF.Ceiling(d.Length() / (CellSize * 0.25f)));
        float y = float.NaN;
        int first = CellOf(a);
        bool leaving = first >= 0 && (_inside[first] || blocked[first]);
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            int c = CellOf(new Vector3(a.X + d.X * t, 0f, a.Z + d.Y * t));
            if (c < 0 || float.IsNaN(_floor[c])) return false;
            if ((_inside[c] || blocked[c]) && !leaving) return false;
            if (float.IsNaN(y)) y = _floor[c];
            else if (MathF.Abs(_floor[c] - y) > 0.1f) return false;
        }
        return true;
    }

    /// <summary>The cells of a shortest walk between two cells of one group, both ends included, around blocked cells; null when they cut it off.</summary>
    private List<int>? ShortestCells(int start, int goal, bool[] blocked)
    {
        var cost = new float[_floor.Length];
        var previous = new int[_floor.Length];
        Array.Fill(cost, float.MaxValue);
        cost[start] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, 0f);
        var goalCentre = CentreOf(goal);
        while (open.TryDequeue(out int c, out float _))
        {
            if (c == goal) break;
            foreach (int n in Neighbours(c, _nx, _nz))
            {
                if (!Steps(_floor, c, n, _nx) || (blocked[n] && !blocked[c] && n != goal)) continue;
                bool diagonal = n % _nx != c % _nx && n / _nx != c / _nx;
                float step = cost[c] + (diagonal ? 1.41421356f : 1f) * (_inside[n] || blocked[n] ? AvoidedCost : 1f);
                if (step >= cost[n]) continue;
                cost[n] = step;
                previous[n] = c;
                var centre = CentreOf(n);
                float rest = new Vector2(centre.X - goalCentre.X, centre.Z - goalCentre.Z).Length() / CellSize;
                open.Enqueue(n, step + rest);
            }
        }
        if (cost[goal] == float.MaxValue) return null;
        var path = new List<int>();
        for (int c = goal; ; c = previous[c])
        {
            path.Add(c);
            if (c == start) break;
        }
        path.Reverse();
        return path;
    }
}
