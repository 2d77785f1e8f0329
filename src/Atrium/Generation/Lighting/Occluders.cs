using System.Numerics;

namespace Atrium.Generation.Lighting;

/// <summary>
/// A solid that keeps light off what lies behind it: a box or a ball (a turned, scaled unit cube
/// or sphere), with the corners its shadow is the outline of, and how much light it throws back.
/// </summary>
/// <param name="ToUnit">From the scene to the unit solid: the cube from −1 to 1, or the unit ball.</param>
/// <param name="Corners">Points whose hull is the solid, in the scene.</param>
/// <param name="Albedo">The share of light its surface reflects (luminance).</param>
internal readonly record struct Solid(Matrix4x4 ToUnit, bool Round, Vector3 Min, Vector3 Max, Vector3[] Corners, float Albedo)
{
    /// <summary>A box of the given local bounds, placed by <paramref name="toScene"/>.</summary>
    public static Solid Box(Vector3 min, Vector3 max, Matrix4x4 toScene, float albedo)
    {
        var centre = (min + max) / 2;
        var half = Vector3.Max((max - min) / 2, new Vector3(1e-4f));
        var unitToScene = Matrix4x4.CreateScale(half) * Matrix4x4.CreateTranslation(centre) * toScene;
        Matrix4x4.Invert(unitToScene, out var toUnit);
        var corners = new Vector3[8];
        for (int c = 0; c < 8; c++)
            corners[c] = Vector3.Transform(new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1), unitToScene);
        return new Solid(toUnit, false, corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max), corners, albedo);
    }

    /// <summary>A ball filling the local bounds (a crown, a bowl), its outline the mesh's own corners.</summary>
    public static Solid Ball(Vector3 min, Vector3 max, Matrix4x4 toScene, Vector3[] sceneCorners, float albedo)
    {
        var box = Box(min, max, toScene, albedo);
        return box with { Round = true, Corners = sceneCorners };
    }

    /// <summary>Where along the ray it enters the solid (at most <paramref name="far"/>); a ray that starts inside meets nothing.</summary>
    public bool Meets(Vector3 origin, Vector3 direction, float far, out float t, out Vector3 unitPoint)
    {
        var o = Vector3.Transform(origin, ToUnit);
        var d = Vector3.TransformNormal(direction, ToUnit);
        t = 0;
        unitPoint = default;
        if (Round)
        {
            float c = o.LengthSquared() - 1f;
            if (c < 0) return false;
            float a = d.LengthSquared(), b = Vector3.Dot(o, d);
            float disc = b * b - a * c;
            if (disc < 0 || b >= 0) return false;
            t = (-b - MathF.Sqrt(disc)) / a;
        }
        else
        {
            if (MathF.Abs(o.X) < 1f && MathF.Abs(o.Y) < 1f && MathF.Abs(o.Z) < 1f) return false;
            var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
            var t0 = (new Vector3(-1f) - o) * inv;
            var t1 = (Vector3.One - o) * inv;
            var near = Vector3.Min(t0, t1);
            var farT = Vector3.Max(t0, t1);
            float enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
            float exit = MathF.Min(MathF.Min(farT.X, farT.Y), farT.Z);
            if (enter > exit || exit < 0 || enter < 0) return false;
            t = enter;
        }
        if (t > far) return false;
        unitPoint = o + d * t;
        return true;
    }

    /// <summary>The surface's normal in the scene at a point of the unit solid.</summary>
    public Vector3 NormalAt(Vector3 unitPoint)
    {
        Vector3 n;
        if (Round) n = unitPoint;
        else
        {
            var a = Vector3.Abs(unitPoint);
            n = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(unitPoint.X), 0, 0)
                : a.Y >= a.Z ? new Vector3(0, MathF.Sign(unitPoint.Y), 0) : new Vector3(0, 0, MathF.Sign(unitPoint.Z));
        }
        var world = Vector3.TransformNormal(n, Matrix4x4.Transpose(ToUnit));
        return world.LengthSquared() > 1e-12f ? Vector3.Normalize(world) : Vector3.UnitY;
    }
}

/// <summary>
/// The solids that shade a group of surfaces, read-only once made so that points are baked side
/// by side: a bounding-volume tree for rays in any direction, and a grid seen from the sun, in
/// which the solids that may shade a point or a face are found at once.
/// </summary>
internal sealed class Occluders
{
    private const float SunCell = 1f;
    private const int LeafSize = 4;

    private readonly Solid[] _solids;
    private readonly Vector3 _toSun, _sunU, _sunV;
    private readonly Dictionary<(int, int), List<int>> _sunCells = new();
    private readonly List<int> _large = new();
    private readonly float[] _sunFarthest;
    private readonly List<Node> _nodes = new();
    private readonly int[] _order;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count, Right;
    }

    public Occluders(IEnumerable<Solid> solids, Vector3 towardSun)
    {
        _solids = solids.ToArray();
        _toSun = Vector3.Normalize(towardSun);
        var helper = MathF.Abs(_toSun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        _sunU = Vector3.Normalize(Vector3.Cross(helper, _toSun));
        _sunV = Vector3.Cross(_toSun, _sunU);
        _sunFarthest = new float[_solids.Length];
        for (int i = 0; i < _solids.Length; i++)
        {
            var (lo, hi, farthest) = SunBox(_solids[i].Min, _solids[i].Max);
            _sunFarthest[i] = farthest;
            var (cx0, cy0, cx1, cy1) = Cells(lo, hi);
            // The ground under everything stays out of the grid and is always a candidate.
            if ((long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1) > 4096)
            {
                _large.Add(i);
                continue;
            }
            for (int x = cx0; x <= cx1; x++)
                for (int y = cy0; y <= cy1; y++)
                {
                    if (!_sunCells.TryGetValue((x, y), out var list)) _sunCells[(x, y)] = list = new List<int>();
                    list.Add(i);
                }
        }
        _order = Enumerable.Range(0, _solids.Length).ToArray();
        if (_solids.Length > 0) Build(0, _solids.Length);
    }

    public int Count => _solids.Length;

    public Solid this[int i] => _solids[i];

    public Vector3 TowardSun => _toSun;

    // ----- seen from the sun -----

    /// <summary>The box's outline across the sun's rays, and how far towards the sun it reaches.</summary>
    private (Vector2 Lo, Vector2 Hi, float Farthest) SunBox(Vector3 min, Vector3 max)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        float farthest = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var uv = new Vector2(Vector3.Dot(p, _sunU), Vector3.Dot(p, _sunV));
            lo = Vector2.Min(lo, uv);
            hi = Vector2.Max(hi, uv);
            farthest = MathF.Max(farthest, Vector3.Dot(p, _toSun));
        }
        return (lo, hi, farthest);
    }

    private static (int, int, int, int) Cells(Vector2 lo, Vector2 hi) =>
        ((int)MathF.Floor(lo.X / SunCell), (int)MathF.Floor(lo.Y / SunCell), (int)MathF.Floor(hi.X / SunCell), (int)MathF.Floor(hi.Y / SunCell));

    /// <summary>The solids that may stand between the sun and some point of the region (its corners given).</summary>
    public List<int> TowardSunOf(IReadOnlyList<Vector3> region)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        float nearest = float.MaxValue;
        foreach (var p in region)
        {
            var uv = new Vector2(Vector3.Dot(p, _sunU), Vector3.Dot(p, _sunV));
            lo = Vector2.Min(lo, uv);
            hi = Vector2.Max(hi, uv);
            nearest = MathF.Min(nearest, Vector3.Dot(p, _toSun));
        }
        var found = new HashSet<int>();
        foreach (int i in _large) if (_sunFarthest[i] > nearest + 1e-4f) found.Add(i);
        var (cx0, cy0, cx1, cy1) = Cells(lo, hi);
        for (int x = cx0; x <= cx1; x++)
            for (int y = cy0; y <= cy1; y++)
                if (_sunCells.TryGetValue((x, y), out var list))
                    foreach (int i in list)
                        if (_sunFarthest[i] > nearest + 1e-4f) found.Add(i);
        var result = found.ToList();
        result.Sort();
        return result;
    }

    /// <summary>Whether a solid keeps the sun off the point.</summary>
    public bool Shades(Vector3 point)
    {
        var uv = new Vector2(Vector3.Dot(point, _sunU), Vector3.Dot(point, _sunV));
        float w = Vector3.Dot(point, _toSun);
        foreach (int i in _large)
            if (_sunFarthest[i] > w && _solids[i].Meets(point, _toSun, 1e4f, out _, out _)) return true;
        if (!_sunCells.TryGetValue(((int)MathF.Floor(uv.X / SunCell), (int)MathF.Floor(uv.Y / SunCell)), out var list)) return false;
        foreach (int i in list)
            if (_sunFarthest[i] > w && _solids[i].Meets(point, _toSun, 1e4f, out _, out _)) return true;
        return false;
    }

    // ----- rays in any direction -----

    private int Build(int start, int count)
    {
        int index = _nodes.Count;
        var node = new Node { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue), Start = start, Count = count, Right = -1 };
        for (int k = start; k < start + count; k++)
        {
            node.Min = Vector3.Min(node.Min, _solids[_order[k]].Min);
            node.Max = Vector3.Max(node.Max, _solids[_order[k]].Max);
        }
        _nodes.Add(node);
        if (count <= LeafSize) return index;
        var size = node.Max - node.Min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        Array.Sort(_order, start, count, Comparer<int>.Create((a, b) =>
            Centre(_solids[a], axis).CompareTo(Centre(_solids[b], axis))));
        int half = count / 2;
        Build(start, half);
        int right = Build(start + half, count - half);
        node.Count = 0;
        node.Right = right;
        _nodes[index] = node;
        return index;
    }

    private static float Centre(Solid s, int axis) => axis switch
    {
        0 => s.Min.X + s.Max.X,
        1 => s.Min.Y + s.Max.Y,
        _ => s.Min.Z + s.Max.Z,
    };

    /// <summary>The first solid the ray meets within <paramref name="far"/>: which, how far, and its surface's normal there.</summary>
    public bool FirstHit(Vector3 origin, Vector3 direction, float far, out int solid, out float distance, out Vector3 normal)
    {
        solid = -1;
        distance = far;
        normal = default;
        if (_nodes.Count == 0) return false;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        Vector3 bestUnit = default;
        while (top > 0)
        {
            int index = stack[--top];
            var node = _nodes[index];
            if (!BoxHit(node.Min, node.Max, origin, inverse, distance)) continue;
            if (node.Count > 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    int i = _order[k];
                    if (_solids[i].Meets(origin, direction, distance, out float t, out var unit))
                    {
                        distance = t;
                        solid = i;
                        bestUnit = unit;
                    }
                }
                continue;
            }
            if (top + 2 > stack.Length) continue;
            // Built depth first: the left child follows its parent.
            stack[top++] = node.Right;
            stack[top++] = index + 1;
        }
        if (solid < 0) return false;
        normal = _solids[solid].NormalAt(bestUnit);
        return true;
    }

    private static bool BoxHit(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float far)
    {
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        var near = Vector3.Min(t0, t1);
        var farT = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(farT.X, farT.Y), MathF.Min(farT.Z, far));
        return enter <= exit;
    }
}
