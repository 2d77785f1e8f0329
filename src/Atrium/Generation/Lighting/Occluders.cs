using System.Numerics;

namespace Atrium.Generation.Lighting;

/// <summary>
/// The solid boxes that keep ambient light from a point, in one frame, with a coarse grid to
/// find those near a point. Read-only once made, so points are baked side by side.
/// </summary>
internal sealed class Occluders
{
    private const float CellSize = 1f;

    private readonly List<(Vector3 Min, Vector3 Max)> _boxes;
    private readonly Dictionary<(int, int, int), List<int>> _cells = new();
    private readonly List<int> _large = new();

    public Occluders(IEnumerable<(Vector3 Min, Vector3 Max)> boxes)
    {
        _boxes = boxes.Select(b => (Vector3.Min(b.Min, b.Max), Vector3.Max(b.Min, b.Max))).ToList();
        for (int i = 0; i < _boxes.Count; i++)
        {
            var (lo, hi) = CellRange(_boxes[i].Min, _boxes[i].Max);
            // Boxes larger than the site (the ground under a piece) stay out of the grid and are always near.
            if ((long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1) > 4096)
            {
                _large.Add(i);
                continue;
            }
            for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            for (int z = lo.Z; z <= hi.Z; z++)
            {
                if (!_cells.TryGetValue((x, y, z), out var list)) _cells[(x, y, z)] = list = new List<int>();
                list.Add(i);
            }
        }
    }

    public (Vector3 Min, Vector3 Max) this[int i] => _boxes[i];

    private static (Int3 Lo, Int3 Hi) CellRange(Vector3 min, Vector3 max) =>
        (new Int3(Cell(min.X), Cell(min.Y), Cell(min.Z)), new Int3(Cell(max.X), Cell(max.Y), Cell(max.Z)));

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private readonly record struct Int3(int X, int Y, int Z);

    /// <summary>The boxes that reach into the given region, each once.</summary>
    public List<int> Near(Vector3 min, Vector3 max)
    {
        var found = new HashSet<int>(_large);
        var (lo, hi) = CellRange(min, max);
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
            if (_cells.TryGetValue((x, y, z), out var list))
                foreach (int i in list)
                {
                    var b = _boxes[i];
                    if (b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z)
                        found.Add(i);
                }
        var result = found.ToList();
        result.Sort();
        return result;
    }

    /// <summary>Whether the ray meets one of the boxes within the distance; boxes holding its origin do not count.</summary>
    public bool Blocks(List<int> candidates, Vector3 origin, Vector3 direction, float distance)
    {
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        foreach (int i in candidates)
        {
            var (min, max) = _boxes[i];
            if (origin.X > min.X && origin.X < max.X && origin.Y > min.Y && origin.Y < max.Y && origin.Z > min.Z && origin.Z < max.Z) continue;
            var t0 = (min - origin) * inverse;
            var t1 = (max - origin) * inverse;
            var near = Vector3.Min(t0, t1);
            var far = Vector3.Max(t0, t1);
            float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
            float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, distance));
            if (enter <= exit) return true;
        }
        return false;
    }
}
