using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>
/// The part of the plan covered by some rectangles and by none of others, held as a grid cut at
/// every rectangle's edges: exact for any union of axis-aligned rectangles, such as an L-shaped
/// room, or a room less the walls that stand on it. Coordinates are taken to the tenth of a
/// millimetre, so that 6.44 − 0.3 is 6.14 and not a float's neighbour of it.
/// </summary>
public sealed class PlanRegion
{
    private readonly double[] _xs;
    private readonly double[] _zs;
    private readonly bool[,] _inside;

    /// <param name="clip">When given, only what lies inside it counts.</param>
    public PlanRegion(IEnumerable<PlanRect> include, IEnumerable<PlanRect> exclude, PlanRect? clip = null)
    {
        var plus = include.ToList();
        var minus = exclude.ToList();
        var cuts = plus.Concat(minus).Concat(clip is { } c ? new[] { c } : Array.Empty<PlanRect>()).ToList();
        _xs = cuts.SelectMany(r => new[] { Exact(r.X0), Exact(r.X1) }).Distinct().Order().ToArray();
        _zs = cuts.SelectMany(r => new[] { Exact(r.Z0), Exact(r.Z1) }).Distinct().Order().ToArray();
        _inside = new bool[Math.Max(0, _xs.Length - 1), Math.Max(0, _zs.Length - 1)];
        for (int i = 0; i + 1 < _xs.Length; i++)
        for (int j = 0; j + 1 < _zs.Length; j++)
        {
            double x = (_xs[i] + _xs[i + 1]) / 2, z = (_zs[j] + _zs[j + 1]) / 2;
            _inside[i, j] = plus.Any(r => Covers(r, x, z)) && !minus.Any(r => Covers(r, x, z)) && (clip is not { } k || Covers(k, x, z));
        }
    }

    /// <summary>Square metres covered.</summary>
    public double Area
    {
        get
        {
            double area = 0;
            foreach (var (i, j) in InsideCells()) area += (_xs[i + 1] - _xs[i]) * (_zs[j + 1] - _zs[j]);
            return area;
        }
    }

    public bool IsEmpty => !InsideCells().Any();

    /// <summary>The smallest rectangle around what is covered; empty at the origin when nothing is.</summary>
    public PlanRect Bounds
    {
        get
        {
            var cells = InsideCells().ToList();
            if (cells.Count == 0) return default;
            return new PlanRect(
                (float)cells.Min(c => _xs[c.I]), (float)cells.Min(c => _zs[c.J]),
                (float)cells.Max(c => _xs[c.I + 1]), (float)cells.Max(c => _zs[c.J + 1]));
        }
    }

    /// <summary>The covered cells as rectangles, runs along x merged into one.</summary>
    public IEnumerable<PlanRect> Strips()
    {
        for (int j = 0; j + 1 < _zs.Length; j++)
        {
            int i = 0;
            while (i + 1 < _xs.Length)
            {
                if (!_inside[i, j]) { i++; continue; }
                int start = i;
                while (i + 1 < _xs.Length && _inside[i, j]) i++;
                yield return new PlanRect((float)_xs[start], (float)_zs[j], (float)_xs[i], (float)_zs[j + 1]);
            }
        }
    }

    /// <summary>
    /// The outline: straight pieces between the covered and the uncovered, each as long as it runs,
    /// with the direction (a unit vector on the plan) that points out of the region.
    /// </summary>
    public IEnumerable<(Vector2 From, Vector2 To, Vector2 Outward)> Boundary()
    {
        int nx = _xs.Length - 1, nz = _zs.Length - 1;
        bool In(int i, int j) => i >= 0 && j >= 0 && i < nx && j < nz && _inside[i, j];
        // Lines of constant x: the cell on the west against the one on the east.
        for (int i = 0; i <= nx; i++)
            foreach (var (a, b, sign) in Runs(nz, j => In(i - 1, j), j => In(i, j)))
                yield return (new Vector2((float)_xs[i], (float)_zs[a]), new Vector2((float)_xs[i], (float)_zs[b]), new Vector2(sign, 0));
        for (int j = 0; j <= nz; j++)
            foreach (var (a, b, sign) in Runs(nx, i => In(i, j - 1), i => In(i, j)))
                yield return (new Vector2((float)_xs[a], (float)_zs[j]), new Vector2((float)_xs[b], (float)_zs[j]), new Vector2(0, sign));
    }

    // Where the cells before a grid line and after it differ: runs of the same difference, and
    // whether the outside lies after (+1) or before (-1) the line.
    private static IEnumerable<(int From, int To, int Sign)> Runs(int count, Func<int, bool> before, Func<int, bool> after)
    {
        int k = 0;
        while (k < count)
        {
            bool b = before(k), a = after(k);
            if (a == b) { k++; continue; }
            int start = k;
            while (k < count && before(k) == b && after(k) == a) k++;
            yield return (start, k, b ? 1 : -1);
        }
    }

    private IEnumerable<(int I, int J)> InsideCells()
    {
        for (int i = 0; i < _inside.GetLength(0); i++)
        for (int j = 0; j < _inside.GetLength(1); j++)
            if (_inside[i, j]) yield return (i, j);
    }

    private static bool Covers(PlanRect r, double x, double z) =>
        x > Exact(r.X0) && x < Exact(r.X1) && z > Exact(r.Z0) && z < Exact(r.Z1);

    private static double Exact(float v) => Math.Round((double)v, 4);
}
