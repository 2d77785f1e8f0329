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
/// the eye, as the engine winds them.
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

    private readonly int _alwaysCount;
    private readonly Group[] _groups;
    private readonly float[] _offsets;

    private readonly record struct Group(int Start, int Count, bool Descending, Vector3d Normal,
        double Spread, Vector3d Centre, double Radius, double MaxAbsOffset);

    private FacingGroups(int triangles, int alwaysCount, Group[] groups, float[] offsets)
    {
        TriangleCount = triangles;
        _alwaysCount = alwaysCount;
        _groups = groups;
        _offsets = offsets;
    }

    public int TriangleCount { get; }

    public int GroupCount => _groups.Length;

    /// <summary>The most ranges <see cref="FrontRangesFromPoint"/> can return.</summary>
    public int MaxRanges => _groups.Length + 1;

    /// <summary>
    /// Groups the triangles indices[start..end) of the given positions. <paramref name="order"/>
    /// gets, for each triangle of the new order, the number of the triangle it was (0 = the one
    /// at <paramref name="start"/>).
    /// </summary>
    public static FacingGroups Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, out int[] order)
    {
        int triangles = indices.Length / 3;
        var normals = new Vector3d[triangles];
        var cells = new Dictionary<(int, int, int), List<int>>();
        var always = new List<int>();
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
            var key = ((int)Math.Round(n.X * NormalGrid), (int)Math.Round(n.Y * NormalGrid), (int)Math.Round(n.Z * NormalGrid));
            if (!cells.TryGetValue(key, out var members)) cells[key] = members = new List<int>();
            members.Add(t);
        }

        var grouped = new List<List<int>>();
        foreach (var members in cells.Values)
        {
            if (members.Count >= MinGroupTriangles) grouped.Add(members);
            else always.AddRange(members);
        }
        always.Sort();

        order = new int[triangles];
        var offsets = new float[triangles];
        var groups = new Group[grouped.Count];
        int next = 0;
        foreach (int t in always) order[next++] = t;
        for (int g = 0; g < grouped.Count; g++)
        {
            var members = grouped[g];
            var sum = new Vector3d();
            foreach (int t in members) sum += normals[t];
            var normal = sum / sum.Length;
            double spread = 0;
            var lo = new Vector3d(double.MaxValue, double.MaxValue, double.MaxValue);
            var hi = new Vector3d(double.MinValue, double.MinValue, double.MinValue);
            var keyed = new (double D, int T)[members.Count];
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
                keyed[i] = (Vector3d.Dot(normal, Vector3d.From(positions[indices[3 * t]])), t);
            }
            // Alternate directions: a descending group's front faces are its tail and the next
            // (ascending) group's are its head, so the two meet in one range.
            bool descending = g % 2 == 1;
            // Coplanar triangles keep their order, so that where they overlap the same one wins the depth test as before.
            Array.Sort(keyed, (x, y) =>
            {
                int byOffset = descending ? y.D.CompareTo(x.D) : x.D.CompareTo(y.D);
                return byOffset != 0 ? byOffset : x.T.CompareTo(y.T);
            });
            double maxAbs = 0;
            for (int i = 0; i < keyed.Length; i++)
            {
                order[next + i] = keyed[i].T;
                offsets[next + i] = (float)keyed[i].D;
                maxAbs = Math.Max(maxAbs, Math.Abs(keyed[i].D));
            }
            var centre = (lo + hi) * 0.5;
            groups[g] = new Group(next, members.Count, descending, normal, spread + 1e-6,
                centre, (hi - lo).Length * 0.5, maxAbs);
            next += members.Count;
        }
        return new FacingGroups(triangles, always.Count, groups, offsets);
    }

    /// <summary>
    /// The ranges (first triangle, triangle count) that hold every triangle facing a
    /// perspective eye at <paramref name="eye"/> (in the mesh's space); adjacent ranges are
    /// merged. Returns how many ranges were written.
    /// </summary>
    public int FrontRangesFromPoint(Vector3 eye, Span<int> firsts, Span<int> counts)
    {
        int ranges = 0;
        if (_alwaysCount > 0) Append(0, _alwaysCount, firsts, counts, ref ranges);
        var c = Vector3d.From(eye);
        foreach (var g in _groups)
        {
            double s = Vector3d.Dot(g.Normal, c);
            double distance = (c - g.Centre).Length + g.Radius;
            double margin = g.Spread * distance + RelativeMargin * (1.0 + Math.Abs(s) + g.MaxAbsOffset);
            // Faces with d < limit may face the eye.
            float limit = (float)(s + margin);
            var offsets = _offsets.AsSpan(g.Start, g.Count);
            if (g.Descending)
            {
                int firstFront = FirstBelow(offsets, limit);
                Append(g.Start + firstFront, g.Count - firstFront, firsts, counts, ref ranges);
            }
            else
            {
                Append(g.Start, CountBelow(offsets, limit), firsts, counts, ref ranges);
            }
        }
        return ranges;
    }

    /// <summary>
    /// As <see cref="FrontRangesFromPoint"/> for an orthographic view: <paramref name="towardViewer"/>
    /// is the direction from the scene to the viewer in the mesh's space; a group is all in or all out.
    /// </summary>
    public int FrontRangesFromDirection(Vector3 towardViewer, Span<int> firsts, Span<int> counts)
    {
        int ranges = 0;
        if (_alwaysCount > 0) Append(0, _alwaysCount, firsts, counts, ref ranges);
        var v = Vector3d.From(towardViewer);
        double length = v.Length;
        foreach (var g in _groups)
        {
            double s = Vector3d.Dot(g.Normal, v);
            if (s > -(g.Spread + RelativeMargin) * length) Append(g.Start, g.Count, firsts, counts, ref ranges);
        }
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
