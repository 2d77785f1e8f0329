using System.Numerics;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// The triangles of one GPU part, ordered so that those that may face a camera form a few
/// index ranges. Triangles sharing a face normal (the six sides of axis-aligned boxes, the
/// sides of rotated furniture) form a group sorted by plane offset d = n·p; from an eye c the
/// group's front faces are those with d &lt; n·c, one end of the group found by binary search.
/// Everything else (curved surfaces, odd faces) is always drawn. The software rasterizer
/// shades and assembles every submitted triangle before it culls the back faces, so not
/// submitting them saves that work. Front faces are those whose Cross(b − a, c − a) points at
/// the eye, as the engine winds them. Triangles may also carry the cells they lie in; the
/// ranges then leave out those in cells not seen.
/// </summary>
public sealed class FacingGroups
{
    /// <summary>Fewer triangles of one normal than this are not worth a range of their own.</summary>
    public const int MinGroupTriangles = 16;

    // Normals are grouped by rounding to this grid; a group's real spread is measured and
    // widens its margin, so the grid only decides how well the grouping pays.
    private const double NormalGrid = 2048.0;

    // Relative to the coordinates involved, far above float rounding in the transforms here
    // and in the rasterizer, so a face that may be turned to the eye by a hair is drawn.
    private const double RelativeMargin = 1e-4;

    // Triangles of one normal that lie as near as this to each other, across their plane and along
    // it, take each other's cells, so that they stay in one run and in their order: where they
    // overlap on the screen at depths the depth buffer cannot tell apart (a cabinet's door before its
    // body, seen from the street), the same one wins the depth test as before.
    private const double Near = 0.15;

    private readonly Group[] _groups;
    private readonly Run[] _runs;
    private readonly float[] _offsets;

    private readonly record struct Group(Vector3d Normal, double Spread, Vector3d Centre, double Radius, double MaxAbsOffset);

    /// <summary>Triangles in a row that lie in the same cells: of one group (sorted by plane offset), or always drawn (group -1).</summary>
    private readonly record struct Run(int Start, int Count, ulong Cells, int Group, bool Descending);

    private FacingGroups(int triangles, Group[] groups, Run[] runs, float[] offsets)
    {
        TriangleCount = triangles;
        _groups = groups;
        _runs = runs;
        _offsets = offsets;
    }

    public int TriangleCount { get; }

    public int GroupCount => _groups.Length;

    /// <summary>The most ranges the range queries can return.</summary>
    public int MaxRanges => _runs.Length + 1;

    /// <summary>
    /// Groups the triangles indices[start..end) of the given positions. <paramref name="order"/>
    /// gets, for each triangle of the new order, the number of the triangle it was (0 = the one
    /// at <paramref name="start"/>).
    /// </summary>
    public static FacingGroups Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, out int[] order) =>
        Build(positions, indices, null, out order);

    /// <summary>
    /// As <see cref="Build(ReadOnlySpan{Vector3}, ReadOnlySpan{int}, out int[])"/>, each group
    /// also sorted by the cells each triangle lies in (bits; 0 for those drawn whatever the cells),
    /// so that the range queries can leave out the cells not seen.
    /// </summary>
    public static FacingGroups Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ulong[]? cells, out int[] order)
    {
        int triangles = indices.Length / 3;
        var normals = new Vector3d[triangles];
        var planes = new double[triangles];
        var keys = new Dictionary<(int, int, int), List<int>>();
        var always = new List<int>();
        var cellsOf = new ulong[triangles];
        if (cells != null) Array.Copy(cells, cellsOf, triangles);
        for (int t = 0; t < triangles; t++)
        {
            var a = Vector3d.From(positions[indices[3 * t]]);
            var b = Vector3d.From(positions[indices[3 * t + 1]]);
            var c = Vector3d.From(positions[indices[3 * t + 2]]);
            var n = Vector3d.Cross(b - a, c - a);
            double length = n.Length;
            if (!(length > 1e-30))
            {
                always.Add(t);
                continue;
            }
            n /= length;
            normals[t] = n;
            planes[t] = Vector3d.Dot(n, a);
            var key = ((int)Math.Round(n.X * NormalGrid), (int)Math.Round(n.Y * NormalGrid), (int)Math.Round(n.Z * NormalGrid));
            if (!keys.TryGetValue(key, out var members)) keys[key] = members = new List<int>();
            members.Add(t);
        }
        if (cells != null)
            foreach (var members in keys.Values) ShareNearCells(members, planes, positions, indices, cellsOf);

        var grouped = new List<List<int>>();
        foreach (var members in keys.Values)
        {
            if (members.Count >= MinGroupTriangles) grouped.Add(members);
            else always.AddRange(members);
        }

        order = new int[triangles];
        var offsets = new float[triangles];
        var groups = new Group[grouped.Count];
        var runs = new List<Run>();
        int next = 0, groupRuns = 0;
        // Always drawn first, cell by cell, each in its first order.
        foreach (var t in always.OrderBy(t => cellsOf[t]).ThenBy(t => t)) order[next++] = t;
        AddRuns(runs, order, cellsOf, next);
        for (int g = 0; g < grouped.Count; g++)
        {
            var members = grouped[g];
            var sum = new Vector3d();
            foreach (int t in members) sum += normals[t];
            var normal = sum / sum.Length;
            double spread = 0;
            var lo = new Vector3d(double.MaxValue, double.MaxValue, double.MaxValue);
            var hi = new Vector3d(double.MinValue, double.MinValue, double.MinValue);
            var keyed = new (ulong Cells, double D, int T)[members.Count];
            for (int i = 0; i < members.Count; i++)
            {
                int t = members[i];
                spread = Math.Max(spread, (normals[t] - normal).Length);
                for (int k = 0; k < 3; k++)
                {
                    var p = Vector3d.From(positions[indices[3 * t + k]]);
                    lo = Vector3d.Min(lo, p);
                    hi = Vector3d.Max(hi, p);
                }
                keyed[i] = (cellsOf[t], Vector3d.Dot(normal, Vector3d.From(positions[indices[3 * t]])), t);
            }
            // Cell by cell, each run sorted by plane offset; coplanar triangles keep their order, so
            // that where they overlap the same one wins the depth test as before.
            Array.Sort(keyed, (x, y) =>
            {
                int byCells = x.Cells.CompareTo(y.Cells);
                if (byCells != 0) return byCells;
                int byOffset = x.D.CompareTo(y.D);
                return byOffset != 0 ? byOffset : x.T.CompareTo(y.T);
            });
            double maxAbs = 0;
            for (int a = 0, b; a < keyed.Length; a = b)
            {
                for (b = a + 1; b < keyed.Length && keyed[b].Cells == keyed[a].Cells; b++) { }
                // Runs alternate directions: a descending run's front faces are its tail and the next
                // (ascending) run's are its head, so the two meet in one range.
                bool descending = groupRuns++ % 2 == 1;
                if (descending)
                    Array.Sort(keyed, a, b - a, Comparer<(ulong Cells, double D, int T)>.Create((x, y) =>
                    {
                        int byOffset = y.D.CompareTo(x.D);
                        return byOffset != 0 ? byOffset : x.T.CompareTo(y.T);
                    }));
                for (int i = a; i < b; i++)
                {
                    order[next + i] = keyed[i].T;
                    offsets[next + i] = (float)keyed[i].D;
                    maxAbs = Math.Max(maxAbs, Math.Abs(keyed[i].D));
                }
                runs.Add(new Run(next + a, b - a, keyed[a].Cells, g, descending));
            }
            next += members.Count;
            groups[g] = new Group(normal, spread + 1e-6, (lo + hi) * 0.5, (hi - lo).Length * 0.5, maxAbs);
        }
        return new FacingGroups(triangles, groups, runs.ToArray(), offsets);
    }

    /// <summary>
    /// Gives triangles of one normal that lie near each other (see <see cref="Near"/>) the cells of
    /// all of them, or none (drawn always) where one of them has none.
    /// </summary>
    private static void ShareNearCells(List<int> members, double[] planes, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ulong[] cells)
    {
        var byPlane = members.OrderBy(t => planes[t]).ToArray();
        var lo = new Vector3[byPlane.Length];
        var hi = new Vector3[byPlane.Length];
        for (int i = 0; i < byPlane.Length; i++)
        {
            int t = byPlane[i];
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            lo[i] = Vector3.Min(a, Vector3.Min(b, c)) - new Vector3((float)Near);
            hi[i] = Vector3.Max(a, Vector3.Max(b, c)) + new Vector3((float)Near);
        }
        var root = Enumerable.Range(0, byPlane.Length).ToArray();
        int Find(int i)
        {
            while (root[i] != i) i = root[i] = root[root[i]];
            return i;
        }
        for (int i = 0; i < byPlane.Length; i++)
            for (int j = i + 1; j < byPlane.Length && planes[byPlane[j]] - planes[byPlane[i]] <= Near; j++)
            {
                if (cells[byPlane[i]] == cells[byPlane[j]] && Find(i) == Find(j)) continue;
                if (lo[i].X > hi[j].X || lo[j].X > hi[i].X || lo[i].Y > hi[j].Y || lo[j].Y > hi[i].Y || lo[i].Z > hi[j].Z || lo[j].Z > hi[i].Z) continue;
                root[Find(i)] = Find(j);
            }
        // No cells (0) means drawn whatever the cells: a group with such a triangle is drawn always, not in the others' cells.
        var shared = new Dictionary<int, ulong>();
        for (int i = 0; i < byPlane.Length; i++)
        {
            int r = Find(i);
            ulong c = cells[byPlane[i]];
            shared[r] = shared.TryGetValue(r, out var group) ? (group == 0 || c == 0 ? 0 : group | c) : c;
        }
        for (int i = 0; i < byPlane.Length; i++) cells[byPlane[i]] = shared[Find(i)];
    }

    /// <summary>Splits the always drawn order[0..count) into runs of equal cells.</summary>
    private static void AddRuns(List<Run> runs, int[] order, ulong[] cells, int count)
    {
        for (int start = 0, i; start < count; start = i)
        {
            for (i = start + 1; i < count && cells[order[i]] == cells[order[start]]; i++) { }
            runs.Add(new Run(start, i - start, cells[order[start]], -1, false));
        }
    }

    /// <summary>
    /// The ranges (first triangle, triangle count) that hold every triangle facing a
    /// perspective eye at <paramref name="eye"/> (in the mesh's space); adjacent ranges are
    /// merged. Returns how many ranges were written.
    /// </summary>
    public int FrontRangesFromPoint(Vector3 eye, Span<int> firsts, Span<int> counts) => FrontRangesFromPoint(eye, ulong.MaxValue, firsts, counts);

    /// <summary>As <see cref="FrontRangesFromPoint(Vector3, Span{int}, Span{int})"/>, of the triangles in the given cells (or in none).</summary>
    public int FrontRangesFromPoint(Vector3 eye, ulong visibleCells, Span<int> firsts, Span<int> counts)
    {
        int ranges = 0;
        var c = Vector3d.From(eye);
        int limitOf = -1;
        float limit = 0;
        foreach (var run in _runs)
        {
            if (run.Cells != 0 && (run.Cells & visibleCells) == 0) continue;
            if (run.Group < 0)
            {
                Append(run.Start, run.Count, firsts, counts, ref ranges);
                continue;
            }
            if (run.Group != limitOf)
            {
                var g = _groups[run.Group];
                double s = Vector3d.Dot(g.Normal, c);
                double distance = (c - g.Centre).Length + g.Radius;
                double margin = g.Spread * distance + RelativeMargin * (1.0 + Math.Abs(s) + g.MaxAbsOffset);
                // Faces with d < limit may face the eye.
                limit = (float)(s + margin);
                limitOf = run.Group;
            }
            var offsets = _offsets.AsSpan(run.Start, run.Count);
            if (run.Descending)
            {
                int firstFront = FirstBelow(offsets, limit);
                Append(run.Start + firstFront, run.Count - firstFront, firsts, counts, ref ranges);
            }
            else
            {
                Append(run.Start, CountBelow(offsets, limit), firsts, counts, ref ranges);
            }
        }
        return ranges;
    }

    /// <summary>
    /// As <see cref="FrontRangesFromPoint(Vector3, Span{int}, Span{int})"/> for an orthographic view: <paramref name="towardViewer"/>
    /// is the direction from the scene to the viewer in the mesh's space; a group is all in or all out.
    /// </summary>
    public int FrontRangesFromDirection(Vector3 towardViewer, Span<int> firsts, Span<int> counts) =>
        FrontRangesFromDirection(towardViewer, ulong.MaxValue, firsts, counts);

    /// <summary>As <see cref="FrontRangesFromDirection(Vector3, Span{int}, Span{int})"/>, of the triangles in the given cells (or in none).</summary>
    public int FrontRangesFromDirection(Vector3 towardViewer, ulong visibleCells, Span<int> firsts, Span<int> counts)
    {
        int ranges = 0;
        var v = Vector3d.From(towardViewer);
        double length = v.Length;
        foreach (var run in _runs)
        {
            if (run.Cells != 0 && (run.Cells & visibleCells) == 0) continue;
            if (run.Group >= 0)
            {
                var g = _groups[run.Group];
                if (!(Vector3d.Dot(g.Normal, v) > -(g.Spread + RelativeMargin) * length)) continue;
            }
            Append(run.Start, run.Count, firsts, counts, ref ranges);
        }
        return ranges;
    }

    /// <summary>The ranges of every triangle in the given cells (or in none), whichever way it faces.</summary>
    public int AllRanges(ulong visibleCells, Span<int> firsts, Span<int> counts)
    {
        int ranges = 0;
        foreach (var run in _runs)
            if (run.Cells == 0 || (run.Cells & visibleCells) != 0) Append(run.Start, run.Count, firsts, counts, ref ranges);
        return ranges;
    }

    private static void Append(int first, int count, Span<int> firsts, Span<int> counts, ref int ranges)
    {
        if (count <= 0) return;
        if (ranges > 0 && firsts[ranges - 1] + counts[ranges - 1] == first)
        {
            counts[ranges - 1] += count;
            return;
        }
        firsts[ranges] = first;
        counts[ranges] = count;
        ranges++;
    }

    /// <summary>How many leading values of an ascending run are below the limit.</summary>
    private static int CountBelow(ReadOnlySpan<float> ascending, float limit)
    {
        int lo = 0, hi = ascending.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (ascending[mid] < limit) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Where the values of a descending run start to be below the limit.</summary>
    private static int FirstBelow(ReadOnlySpan<float> descending, float limit)
    {
        int lo = 0, hi = descending.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (descending[mid] < limit) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>Double precision for grouping, so that the measured spread is the real one.</summary>
    private readonly record struct Vector3d(double X, double Y, double Z)
    {
        public static Vector3d From(Vector3 v) => new(v.X, v.Y, v.Z);
        public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
        public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3d operator *(Vector3d a, double k) => new(a.X * k, a.Y * k, a.Z * k);
        public static Vector3d operator /(Vector3d a, double k) => new(a.X / k, a.Y / k, a.Z / k);
        public static double Dot(Vector3d a, Vector3d b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        public static Vector3d Cross(Vector3d a, Vector3d b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        public static Vector3d Min(Vector3d a, Vector3d b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
        public static Vector3d Max(Vector3d a, Vector3d b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));
    }
}
