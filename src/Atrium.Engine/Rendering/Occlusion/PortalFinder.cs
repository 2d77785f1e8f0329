using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>
/// Finds the portals of every cell: each face of a cell's boxes is cut by the edges of the
/// solids meeting its plane and of the cells beyond it, and the pieces no solid meets are
/// openings into what lies just beyond. A face on the top or bottom of a space with a space
/// stacked there is also covered by that space's solids while it stands where it was built, and
/// its openings lead into that space's cells through the gap between the two. Where only a door
/// covers a face, the opening is closed while the door is shut.
/// </summary>
internal static class PortalFinder
{
    private const float Tol = CellSpace.Tolerance;

    /// <summary>Solids closer than this count as touching: rounding in their corners, not a gap to see through.</summary>
    private const float SolidTol = 1e-4f;

    /// <summary>Farther apart than this, stacked spaces do not look into each other through openings.</summary>
    private const float MaxGap = 2f;

    /// <summary>
    /// A stacked space seen from the one a face belongs to: its solids, cells and interior in that
    /// one's frame, its cells with an opening towards that one, and whether the gap between the
    /// two is open to the outside anywhere.
    /// </summary>
    private sealed record Neighbour(int Link, IReadOnlyList<Bounds> Solids, IReadOnlyList<Bounds[]> Cells, Bounds Interior, int[] Open, bool GapOpen);

    /// <summary>One piece of a face: where it leads, and the door that closes it (-1 for none).</summary>
    private readonly record struct Leads(PortalLeads Kind, int Target, int Door = -1);

    public static void FindAll(IReadOnlyList<CellSpace> spaces, IReadOnlyList<CellSpaces.StackLink> links)
    {
        for (int s = 0; s < spaces.Count; s++)
        {
            var space = spaces[s];
            Neighbour? above = null, below = null;
            for (int l = 0; l < links.Count; l++)
            {
                var link = links[l];
                if (link.Lower == s) above = Seen(l, space, spaces[link.Upper], link.UpperToLower, up: true);
                if (link.Upper == s && Matrix4x4.Invert(link.UpperToLower, out var lowerToUpper)) below = Seen(l, space, spaces[link.Lower], lowerToUpper, up: false);
            }
            var portals = new List<Portal>();
            for (int c = 0; c < space.Cells.Count; c++)
                foreach (var box in space.Cells[c])
                    for (int axis = 0; axis < 3; axis++)
                        foreach (int sign in new[] { -1, 1 })
                            FindOnFace(space, c, box, axis, sign, axis == 1 ? (sign > 0 ? above : below) : null, portals);
            space.Portals = portals.ToArray();
        }
    }

    private static Neighbour Seen(int link, CellSpace space, CellSpace other, Matrix4x4 toHere, bool up)
    {
        var solids = other.Solids.Select(b => b.Transform(toHere)).ToArray();
        var cells = other.Cells.Select(c => c.Select(b => b.Transform(toHere)).ToArray()).ToArray();
        var interior = other.Interior.Transform(toHere);
        // The other's cells whose face towards this space the solids of both leave open somewhere.
        float plane = up ? interior.Min.Y : interior.Max.Y;
        var both = solids.Concat(space.Solids).ToList();
        var open = Enumerable.Range(0, cells.Length)
            .Where(c => cells[c].Any(b => !Covered(both, 1, plane, 2, 0, new Rect(b.Min.Z, b.Max.Z, b.Min.X, b.Max.X)))).ToArray();
        return new Neighbour(link, solids, cells, interior, open, GapOpen(space, solids, interior, up));
    }

    /// <summary>
    /// Whether the gap between a space and one stacked on it (or under it) is open to the outside:
    /// anywhere round the edge of the two interiors the solids of neither fill it.
    /// </summary>
    private static bool GapOpen(CellSpace space, IReadOnlyList<Bounds> otherSolids, Bounds other, bool up)
    {
        float from = up ? space.Interior.Max.Y : other.Max.Y, to = up ? other.Min.Y : space.Interior.Min.Y;
        if (to - from <= Tol) return false;
        var solids = space.Solids.Concat(otherSolids).ToList();
        var lo = Vector3.Min(space.Interior.Min, other.Min);
        var hi = Vector3.Max(space.Interior.Max, other.Max);
        // The four sides of the band between them, round both interiors' footprints.
        return !(Covered(solids, 0, lo.X, 1, 2, new Rect(from, to, lo.Z, hi.Z)) && Covered(solids, 0, hi.X, 1, 2, new Rect(from, to, lo.Z, hi.Z))
            && Covered(solids, 2, lo.Z, 0, 1, new Rect(lo.X, hi.X, from, to)) && Covered(solids, 2, hi.Z, 0, 1, new Rect(lo.X, hi.X, from, to)));
    }

    private static void FindOnFace(CellSpace space, int cell, Bounds box, int axis, int sign, Neighbour? stacked, List<Portal> into)
    {
        float k = sign > 0 ? box.Max[axis] : box.Min[axis];
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        var face = new Rect(box.Min[ua], box.Max[ua], box.Min[va], box.Max[va]);
        bool onBoundary = sign > 0 ? k >= space.Interior.Max[axis] - Tol : k <= space.Interior.Min[axis] + Tol;
        var own = Meeting(space.Solids, axis, k, ua, va, face);
        var doors = space.Doors.Select(d => Meeting(new[] { d.Box }, axis, k, ua, va, face)).ToArray();

        // Across the boundary the stacked space, when it is near enough and on this side.
        float gap = 0;
        if (stacked != null)
        {
            gap = sign > 0 ? stacked.Interior.Min[axis] - k : k - stacked.Interior.Max[axis];
            if (!onBoundary || gap < -Tol || gap > MaxGap) stacked = null;
        }
        var theirs = stacked != null ? Meeting(stacked.Solids, axis, k, ua, va, face) : new List<Rect>();
        var beyond = onBoundary ? stacked?.Cells ?? Array.Empty<Bounds[]>() : space.Cells;

        var us = new List<float> { face.U0, face.U1 };
        var vs = new List<float> { face.V0, face.V1 };
        foreach (var r in own.Concat(theirs).Concat(doors.SelectMany(d => d))) AddEdges(r, face, us, vs);
        foreach (var b in beyond.SelectMany(x => x)) AddEdges(new Rect(b.Min[ua], b.Max[ua], b.Min[va], b.Max[va]), face, us, vs);
        var u = Sorted(us);
        var v = Sorted(vs);

        // Each piece of the grid gets where it leads; equal neighbours are merged into rectangles along u.
        float across = onBoundary ? MathF.Max(gap, 0f) + 2 * Tol : 2 * Tol;
        var runs = new Dictionary<(int U0, int U1, string Key), (int V0, int V1, Leads[] Leads)>();
        var done = new List<(int U0, int U1, int V0, int V1, Leads[] Leads)>();
        for (int j = 0; j + 1 < v.Length; j++)
        {
            var row = new List<(int U0, int U1, string Key, Leads[] Leads)>();
            for (int i = 0; i + 1 < u.Length; i++)
            {
                float cu = (u[i] + u[i + 1]) / 2, cv = (v[j] + v[j + 1]) / 2;
                var leads = own.Any(r => r.Holds(cu, cv)) ? Array.Empty<Leads>()
                    : theirs.Any(r => r.Holds(cu, cv)) ? new[] { new Leads(PortalLeads.ExteriorUnlessLinked, -1) }
                    : Beyond(space, cell, onBoundary, stacked, Point(axis, ua, va, k + sign * across, cu, cv));
                int door = Array.FindIndex(doors, d => d.Any(r => r.Holds(cu, cv)));
                if (door >= 0) leads = leads.Select(l => l with { Door = door }).ToArray();
                string key = string.Join(",", leads.Select(l => $"{(int)l.Kind}:{l.Target}:{l.Door}"));
                if (row.Count > 0 && row[^1].Key == key && row[^1].U1 == i) row[^1] = row[^1] with { U1 = i + 1 };
                else row.Add((i, i + 1, key, leads));
            }
            // Runs of the row below with the same span and leads go on up; the others are done.
            var next = new Dictionary<(int, int, string), (int V0, int V1, Leads[] Leads)>();
            foreach (var (u0, u1, key, leads) in row)
            {
                if (leads.Length == 0) continue;
                next[(u0, u1, key)] = runs.TryGetValue((u0, u1, key), out var open) ? open with { V1 = j + 1 } : (j, j + 1, leads);
            }
            foreach (var (span, open) in runs)
                if (!next.ContainsKey(span)) done.Add((span.U0, span.U1, open.V0, open.V1, open.Leads));
            runs = next;
        }
        foreach (var (span, open) in runs) done.Add((span.U0, span.U1, open.V0, open.V1, open.Leads));

        foreach (var (i0, i1, j0, j1, leadsOf) in done)
        {
            var rect = new Rect(u[i0], u[i1], v[j0], v[j1]);
            foreach (var l in leadsOf)
                into.Add(new Portal(cell,
                    Point(axis, ua, va, k, rect.U0, rect.V0), Point(axis, ua, va, k, rect.U1, rect.V0),
                    Point(axis, ua, va, k, rect.U1, rect.V1), Point(axis, ua, va, k, rect.U0, rect.V1),
                    axis, sign, k, l.Kind, l.Target, l.Kind is PortalLeads.LinkedCell or PortalLeads.ExteriorUnlessLinked ? stacked!.Link : -1, l.Door));
        }
    }

    /// <summary>Where the point just beyond an uncovered piece of a face lies.</summary>
    private static Leads[] Beyond(CellSpace space, int cell, bool onBoundary, Neighbour? stacked, Vector3 p)
    {
        if (!onBoundary)
        {
            var cells = new List<Leads>();
            bool inOwn = false;
            for (int c = 0; c < space.Cells.Count; c++)
                if (space.Cells[c].Any(b => b.Contains(p)))
                {
                    if (c == cell) inOwn = true;
                    else cells.Add(new Leads(PortalLeads.Cell, c));
                }
            // Inside the cell itself (between two of its boxes) there is no boundary.
            if (cells.Count == 0 && !inOwn) cells.Add(new Leads(PortalLeads.Exterior, -1));
            return cells.ToArray();
        }
        if (stacked == null) return new[] { new Leads(PortalLeads.Exterior, -1) };
        // A ray may run along the gap before it comes out of it: into any of the stacked space's
        // cells with an opening towards this one, or out of the spaces where the gap is open.
        var linked = stacked.Open.Select(c => new Leads(PortalLeads.LinkedCell, c)).ToList();
        if (stacked.Interior.Min.X > p.X || stacked.Interior.Max.X < p.X || stacked.Interior.Min.Z > p.Z || stacked.Interior.Max.Z < p.Z || stacked.GapOpen)
            linked.Add(new Leads(PortalLeads.Exterior, -1));
        return linked.ToArray();
    }

    private static bool Covered(IReadOnlyList<Bounds> solids, int axis, float k, int ua, int va, Rect face)
    {
        var meeting = Meeting(solids, axis, k, ua, va, face);
        var us = new List<float> { face.U0, face.U1 };
        var vs = new List<float> { face.V0, face.V1 };
        foreach (var r in meeting) AddEdges(r, face, us, vs);
        var u = Sorted(us);
        var v = Sorted(vs);
        for (int i = 0; i + 1 < u.Length; i++)
            for (int j = 0; j + 1 < v.Length; j++)
                if (!meeting.Any(r => r.Holds((u[i] + u[i + 1]) / 2, (v[j] + v[j + 1]) / 2))) return false;
        return true;
    }

    /// <summary>The parts of a face's rectangle where solids meet its plane.</summary>
    private static List<Rect> Meeting(IReadOnlyList<Bounds> solids, int axis, float k, int ua, int va, Rect face)
    {
        var list = new List<Rect>();
        foreach (var s in solids)
        {
            if (s.Min[axis] > k + SolidTol || s.Max[axis] < k - SolidTol) continue;
            var r = new Rect(MathF.Max(face.U0, s.Min[ua] - SolidTol), MathF.Min(face.U1, s.Max[ua] + SolidTol),
                MathF.Max(face.V0, s.Min[va] - SolidTol), MathF.Min(face.V1, s.Max[va] + SolidTol));
            if (r.U1 > r.U0 && r.V1 > r.V0) list.Add(r);
        }
        return list;
    }

    private static void AddEdges(Rect r, Rect face, List<float> us, List<float> vs)
    {
        if (r.U0 > face.U0 && r.U0 < face.U1) us.Add(r.U0);
        if (r.U1 > face.U0 && r.U1 < face.U1) us.Add(r.U1);
        if (r.V0 > face.V0 && r.V0 < face.V1) vs.Add(r.V0);
        if (r.V1 > face.V0 && r.V1 < face.V1) vs.Add(r.V1);
    }

    /// <summary>Edges in order, those that are the same but for rounding once.</summary>
    private static float[] Sorted(List<float> edges)
    {
        edges.Sort();
        var kept = new List<float> { edges[0] };
        for (int i = 1; i < edges.Count; i++)
            if (edges[i] - kept[^1] > 1e-6f) kept.Add(edges[i]);
        // The face's far edge stays where it is.
        kept[^1] = edges[^1];
        return kept.ToArray();
    }

    private static Vector3 Point(int axis, int ua, int va, float k, float u, float v)
    {
        var p = Vector3.Zero;
        p[axis] = k;
        p[ua] = u;
        p[va] = v;
        return p;
    }

    private readonly record struct Rect(float U0, float U1, float V0, float V1)
    {
        public bool Holds(float u, float v) => u >= U0 && u <= U1 && v >= V0 && v <= V1;
    }
}
