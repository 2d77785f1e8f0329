using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>
/// Which cells a camera can see into. Rays start on the near plane: in the cells the near plane
/// lies in, and outside the spaces where it pokes out of them; from there they pass from cell to
/// cell only through portals, and only within the part of the screen each portal covers (its
/// rectangle, a few pixels wider) narrowed by the way there. A ray crosses a portal's plane from
/// one side to the other only when it starts on the first side. A space whose solids are not all
/// drawn by the camera hides nothing and is seen through as if it were not there, and stacked
/// spaces close each other's openings only while they stand as built, doors only while they are
/// drawn and shut. When the near plane touches a solid (a door wherever it stands), rays start
/// inside walls and could come out anywhere: nothing is hidden, unless the camera looks straight
/// down (the plan, cut through the walls), where they come out under the solid they start in.
/// </summary>
public sealed class CellVisibility
{
    /// <summary>How many pixels a portal's rectangle is widened by, against rounding where the rasterizer meets its edge.</summary>
    public const float MarginPixels = 2f;

    private const float Tol = CellSpace.Tolerance;

    private ulong[] _visible = Array.Empty<ulong>();
    private bool[] _valid = Array.Empty<bool>();
    private bool[] _inPlace = Array.Empty<bool>();
    private bool[][] _shut = Array.Empty<bool[]>();
    private Matrix4x4[] _toWorld = Array.Empty<Matrix4x4>();
    private int[] _nodeBase = Array.Empty<int>();
    /// <summary>A few rectangles a node, not one round them all: the windows of a room lie apart on the screen.</summary>
    private const int RectsPerNode = 4;

    // Node i's rectangles are _reached[i * RectsPerNode ..] (as many as _reachedCount[i]).
    private ScreenRect[] _reached = Array.Empty<ScreenRect>();
    private int[] _reachedCount = Array.Empty<int>();
    private readonly List<List<(int Space, int Portal, bool Outward, int To)>> _edges = new();
    private readonly Stack<(int Node, ScreenRect Rect)> _work = new();
    private readonly Dictionary<(int Space, int Portal), ScreenRect> _projected = new();
    private readonly Vector3[] _near = new Vector3[4];
    private readonly List<List<MeshRenderer>> _solidRenderers = new();
    private CellSpaces? _renderersOf;
    private int _renderersActivity = -1;
    private Vector3 _direction;
    private bool _orthographic;
    private Matrix4x4 _viewProjection;
    private float _marginX, _marginY;

    /// <summary>Whether the last camera had anything hidden from it.</summary>
    public bool Hides { get; private set; }

    /// <summary>The cells of a space (by <see cref="CellSpace.Bit"/>) the last camera may see into; every bit when the space hides nothing.</summary>
    public ulong VisibleIn(int space) => space < _visible.Length ? _visible[space] : ulong.MaxValue;

    /// <summary>Works out what the camera can see into, for <see cref="VisibleIn"/>.</summary>
    /// <param name="viewProjection">The camera's world-to-clip matrix (OpenGL clip space, row vectors).</param>
    public void Compute(CellSpaces cells, Camera camera, Matrix4x4 viewProjection)
    {
        var spaces = cells.Spaces;
        int n = spaces.Count;
        Resize(n);
        _viewProjection = viewProjection;
        _orthographic = camera.Orthographic;
        _direction = camera.SceneObject.Forward;
        var pixels = camera.PixelRect;
        _marginX = MarginPixels * 2f / MathF.Max(1f, pixels.Width);
        _marginY = MarginPixels * 2f / MathF.Max(1f, pixels.Height);
        Hides = false;
        Array.Fill(_visible, ulong.MaxValue);
        if (n == 0 || !NearCorners(viewProjection)) return;

        FindSolidRenderers(cells);
        for (int s = 0; s < n; s++)
        {
            _toWorld[s] = spaces[s].Frame.LocalToWorld;
            _valid[s] = IsDrawn(s, spaces[s], camera);
            FindShut(s, spaces[s], camera);
        }
        var links = cells.Links;
        if (_inPlace.Length != links.Count) _inPlace = new bool[links.Count];
        for (int l = 0; l < links.Count; l++)
        {
            var link = links[l];
            _inPlace[l] = _valid[link.Lower] && _valid[link.Upper]
                && Vectors.SamePlacement(spaces[link.Upper].Frame.LocalToWorld * spaces[link.Lower].Frame.WorldToLocal, link.UpperToLower);
        }

        // Where the rays start, space by space; a near plane in a solid ends it all.
        int nodes = 0;
        for (int s = 0; s < n; s++)
        {
            _nodeBase[s] = nodes;
            nodes += spaces[s].Cells.Count;
        }
        int exterior = nodes++;
        Reset(nodes);
        bool exteriorStarts = true;
        // Looking straight down, a ray that starts inside a solid comes out of its bottom, onto the
        // top of whatever solid lies under it (tops are always drawn) or into the open there.
        bool down = _orthographic && _direction.Y < -0.9999f;
        for (int s = 0; s < n; s++)
        {
            if (!_valid[s]) continue;
            var space = spaces[s];
            var (lo, hi) = NearBox(space.Frame.WorldToLocal);
            for (int i = 0; i < space.Solids.Count + space.Doors.Count; i++)
            {
                var solid = i < space.Solids.Count ? space.Solids[i]
                    : space.Doors[i - space.Solids.Count].Renderer.IsDestroyed ? space.Doors[i - space.Solids.Count].Box : DoorNow(space, i - space.Solids.Count);
                if (!CellSpace.Meets(solid, lo, hi)) continue;
                if (!down) return;
                if (!StartUnder(spaces, s, solid, i < space.Solids.Count ? i : -1, ref exteriorStarts)) return;
            }
            if (Inside(space.Interior, lo, hi)) exteriorStarts = false;
            for (int c = 0; c < space.Cells.Count; c++)
                if (space.Cells[c].Any(b => CellSpace.Meets(b, lo, hi))) _work.Push((_nodeBase[s] + c, ScreenRect.Everything));
        }
        if (exteriorStarts) _work.Push((exterior, ScreenRect.Everything));

        Connect(spaces, links, exterior);
        if (!Traverse(spaces, nodes * 64)) return;

        Hides = true;
        for (int s = 0; s < n; s++)
        {
            if (!_valid[s]) continue;
            var space = spaces[s];
            ulong mask = 0;
            for (int c = 0; c < space.Cells.Count; c++)
                if (_reachedCount[_nodeBase[s] + c] > 0) mask |= CellSpace.Bit(c);
            // A thing is seen where its box meets the part of the screen its cell is seen through.
            for (int t = 0; t < space.Things.Count; t++)
            {
                var (box, cell) = space.Things[t];
                int node = _nodeBase[s] + cell;
                if (_reachedCount[node] == 0) continue;
                var onScreen = BoxOnScreen(box, _toWorld[s]);
                for (int r = 0; r < _reachedCount[node]; r++)
                    if (!onScreen.Intersect(_reached[node * RectsPerNode + r]).IsEmpty)
                    {
                        mask |= CellSpace.Bit(space.Cells.Count + t);
                        break;
                    }
            }
            _visible[s] = mask;
        }
    }

    /// <summary>
    /// For rays straight down from inside a solid (of space <paramref name="s"/>, its index there or
    /// -1 for a door): where they come out under it, unless the space's other solids' tops close all
    /// of that, the cells there start, and outside the spaces' interiors the outside does; through
    /// the solids reaching through its bottom they go on the same way. False when that goes too deep
    /// to follow or the space cannot be turned back.
    /// </summary>
    private bool StartUnder(IReadOnlyList<CellSpace> spaces, int s, Bounds solid, int index, ref bool exteriorStarts, int depth = 0)
    {
        if (depth > 8) return false;
        var space = spaces[s];
        var lo = solid.Min;
        var hi = solid.Max;
        var under = new List<(float X0, float X1, float Z0, float Z1)>();
        for (int i = 0; i < space.Solids.Count; i++)
        {
            var o = space.Solids[i];
            if (i == index || o.Max.X <= lo.X || o.Min.X >= hi.X || o.Max.Z <= lo.Z || o.Min.Z >= hi.Z) continue;
            // One reaching through its bottom: the ray goes on inside that one, and comes out under it.
            if (o.Min.Y < lo.Y - 1e-4f && o.Max.Y > lo.Y + 1e-4f)
            {
                if (!StartUnder(spaces, s, o, i, ref exteriorStarts, depth + 1)) return false;
                continue;
            }
            if (MathF.Abs(o.Max.Y - lo.Y) > 1e-4f) continue;
            under.Add((MathF.Max(lo.X, o.Min.X - 1e-4f), MathF.Min(hi.X, o.Max.X + 1e-4f), MathF.Max(lo.Z, o.Min.Z - 1e-4f), MathF.Min(hi.Z, o.Max.Z + 1e-4f)));
        }
        if (Closes(under, lo.X, hi.X, lo.Z, hi.Z)) return true;
        // Just under its bottom, in the world, then in each space.
        var below = Bounds.FromMinMax(new Vector3(lo.X, lo.Y - 2 * Tol, lo.Z), new Vector3(hi.X, lo.Y, hi.Z)).Transform(_toWorld[s]);
        bool inAny = false;
        for (int t = 0; t < spaces.Count; t++)
        {
            if (!_valid[t]) continue;
            if (!Matrix4x4.Invert(_toWorld[t], out var toLocal)) return false;
            var local = below.Transform(toLocal);
            if (Inside(spaces[t].Interior, local.Min + new Vector3(2 * Tol), local.Max - new Vector3(2 * Tol))) inAny = true;
            for (int c = 0; c < spaces[t].Cells.Count; c++)
                if (spaces[t].Cells[c].Any(b => CellSpace.Meets(b, local.Min, local.Max))) _work.Push((_nodeBase[t] + c, ScreenRect.Everything));
        }
        if (!inAny) exteriorStarts = true;
        return true;
    }

    /// <summary>Whether the rectangles cover the footprint: every piece of the grid their edges make lies in one.</summary>
    private static bool Closes(List<(float X0, float X1, float Z0, float Z1)> rects, float x0, float x1, float z0, float z1)
    {
        rects.RemoveAll(r => r.X1 <= r.X0 || r.Z1 <= r.Z0);
        if (rects.Count == 0) return false;
        var xs = rects.SelectMany(r => new[] { r.X0, r.X1 }).Append(x0).Append(x1).Where(x => x >= x0 && x <= x1).Distinct().Order().ToArray();
        var zs = rects.SelectMany(r => new[] { r.Z0, r.Z1 }).Append(z0).Append(z1).Where(z => z >= z0 && z <= z1).Distinct().Order().ToArray();
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                float cx = (xs[i] + xs[i + 1]) / 2, cz = (zs[j] + zs[j + 1]) / 2;
                if (!rects.Any(r => cx >= r.X0 && cx <= r.X1 && cz >= r.Z0 && cz <= r.Z1)) return false;
            }
        return true;
    }

    private void Resize(int spaces)
    {
        if (_visible.Length == spaces) return;
        _visible = new ulong[spaces];
        _valid = new bool[spaces];
        _toWorld = new Matrix4x4[spaces];
        _nodeBase = new int[spaces];
        _shut = new bool[spaces][];
    }

    /// <summary>Which doors of the space are drawn by the camera and shut.</summary>
    private void FindShut(int s, CellSpace space, Camera camera)
    {
        var doors = space.Doors;
        if (_shut[s]?.Length != doors.Count) _shut[s] = new bool[doors.Count];
        var toFrame = space.Frame.WorldToLocal;
        for (int d = 0; d < doors.Count; d++)
        {
            var r = doors[d].Renderer;
            _shut[s][d] = !r.IsDestroyed && r.IsActiveAndEnabled && !r.IsBatched && r.Mesh is { VertexCount: > 0 } && camera.DrawsLayer(r.SceneObject.Layer)
                && Vectors.SamePlacement(r.SceneObject.LocalToWorld * toFrame, doors[d].ShutToFrame);
        }
    }

    /// <summary>A door's box where it stands now, in its space's frame.</summary>
    private static Bounds DoorNow(CellSpace space, int d)
    {
        var door = space.Doors[d];
        if (!Matrix4x4.Invert(door.ShutToFrame, out var frameToShut)) return door.Box;
        return door.Box.Transform(frameToShut * door.Renderer.SceneObject.LocalToWorld * space.Frame.WorldToLocal);
    }

    private void Reset(int nodes)
    {
        if (_reachedCount.Length < nodes)
        {
            _reached = new ScreenRect[nodes * RectsPerNode];
            _reachedCount = new int[nodes];
        }
        Array.Clear(_reachedCount, 0, nodes);
        while (_edges.Count < nodes) _edges.Add(new List<(int, int, bool, int)>());
        for (int i = 0; i < nodes; i++) _edges[i].Clear();
        _work.Clear();
        _projected.Clear();
    }

    private void FindSolidRenderers(CellSpaces cells)
    {
        var scene = cells.SceneObject.Scene;
        if (ReferenceEquals(_renderersOf, cells) && _renderersActivity == scene.ActivityVersion && _solidRenderers.Count == cells.Spaces.Count) return;
        _renderersOf = cells;
        _renderersActivity = scene.ActivityVersion;
        _solidRenderers.Clear();
        foreach (var space in cells.Spaces) _solidRenderers.Add(space.SolidsRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    /// <summary>Whether the camera draws every renderer of the space's solids, which is what makes its cells closed.</summary>
    private bool IsDrawn(int s, CellSpace space, Camera camera)
    {
        if (!space.Frame.ActiveInScene || !space.SolidsRoot.ActiveInScene) return false;
        var renderers = _solidRenderers[s];
        if (renderers.Count == 0) return false;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed) continue;
            if (!r.IsActiveAndEnabled || r.IsBatched || r.Mesh is not { VertexCount: > 0 } || !camera.DrawsLayer(r.SceneObject.Layer)) return false;
        }
        return true;
    }

    /// <summary>The corners of the near plane in the world, from the clip space's corners.</summary>
    private bool NearCorners(Matrix4x4 viewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out var clipToWorld)) return false;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector4.Transform(new Vector4((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, -1, 1), clipToWorld);
            if (!(MathF.Abs(p.W) > 1e-12f)) return false;
            _near[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
            if (!float.IsFinite(_near[i].X) || !float.IsFinite(_near[i].Y) || !float.IsFinite(_near[i].Z)) return false;
        }
        return true;
    }

    private (Vector3 Min, Vector3 Max) NearBox(Matrix4x4 worldToLocal)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in _near)
        {
            var q = Vector3.Transform(p, worldToLocal);
            lo = Vector3.Min(lo, q);
            hi = Vector3.Max(hi, q);
        }
        return (lo, hi);
    }

    private static bool Inside(Bounds b, Vector3 lo, Vector3 hi) =>
        lo.X > b.Min.X + Tol && lo.Y > b.Min.Y + Tol && lo.Z > b.Min.Z + Tol && hi.X < b.Max.X - Tol && hi.Y < b.Max.Y - Tol && hi.Z < b.Max.Z - Tol;

    /// <summary>Every portal as an edge between the nodes it joins as the spaces stand now, kept at both ends.</summary>
    private void Connect(IReadOnlyList<CellSpace> spaces, IReadOnlyList<CellSpaces.StackLink> links, int exterior)
    {
        for (int s = 0; s < spaces.Count; s++)
        {
            if (!_valid[s]) continue;
            var portals = spaces[s].Portals;
            for (int p = 0; p < portals.Length; p++)
            {
                var portal = portals[p];
                int other = portal.Leads switch
                {
                    PortalLeads.Cell => _nodeBase[s] + portal.Target,
                    PortalLeads.Exterior => exterior,
                    PortalLeads.LinkedCell => _inPlace[portal.Link] ? _nodeBase[Stacked(links[portal.Link], s)] + portal.Target : exterior,
                    _ => _inPlace[portal.Link] ? -1 : exterior,
                };
                if (other < 0 || (portal.Door >= 0 && _shut[s][portal.Door])) continue;
                int own = _nodeBase[s] + portal.Cell;
                _edges[own].Add((s, p, true, other));
                _edges[other].Add((s, p, false, own));
            }
        }
    }

    private static int Stacked(CellSpaces.StackLink link, int space) => link.Lower == space ? link.Upper : link.Lower;

    /// <summary>Spreads the screen rectangles from the starting nodes; false when it took too long to trust.</summary>
    private bool Traverse(IReadOnlyList<CellSpace> spaces, int budget)
    {
        while (_work.Count > 0)
        {
            if (--budget < 0) return false;
            var (node, rect) = _work.Pop();
            if (!Add(node, ref rect)) continue;
            foreach (var (s, p, outward, to) in _edges[node])
            {
                var portal = spaces[s].Portals[p];
                if (!Crosses(s, portal, outward)) continue;
                var through = Projected(s, p, portal).Intersect(rect);
                if (!through.IsEmpty) _work.Push((to, through));
            }
        }
        return true;
    }

    /// <summary>
    /// Adds a rectangle to a node's; false when one of them holds it already. When the node has as
    /// many as it keeps, the new one is joined to the one it grows least and becomes that union:
    /// what is to be spread from the node.
    /// </summary>
    private bool Add(int node, ref ScreenRect rect)
    {
        int at = node * RectsPerNode, count = _reachedCount[node];
        for (int i = 0; i < count; i++)
            if (_reached[at + i].Contains(rect)) return false;
        // Those the new one holds go.
        for (int i = count - 1; i >= 0; i--)
            if (rect.Contains(_reached[at + i])) _reached[at + i] = _reached[at + --count];
        if (count < RectsPerNode)
        {
            _reached[at + count] = rect;
            _reachedCount[node] = count + 1;
            return true;
        }
        int best = 0;
        float least = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float grown = _reached[at + i].Union(rect).Area - _reached[at + i].Area;
            if (grown < least) { least = grown; best = i; }
        }
        rect = _reached[at + best].Union(rect);
        _reached[at + best] = rect;
        _reachedCount[node] = count;
        return true;
    }

    /// <summary>Whether a ray can cross the portal's plane out of its cell (or, not outward, into it).</summary>
    private bool Crosses(int s, Portal portal, bool outward)
    {
        var m = _toWorld[s];
        var normal = Vector3.Zero;
        normal[portal.Axis] = portal.Outward;
        normal = Vector3.Normalize(Vector3.TransformNormal(normal, m));
        var point = Vector3.Transform(portal.C0, m);
        float side = outward ? 1f : -1f;
        // Parallel rays all run one way: along the plane (seen edge on) none of them crosses it.
        if (_orthographic && Vector3.Dot(_direction, normal) * side <= 1e-6f) return false;
        foreach (var q in _near)
            if (Vector3.Dot(q - point, normal) * side <= Tol) return true;
        return false;
    }

    private ScreenRect Projected(int s, int p, Portal portal)
    {
        if (_projected.TryGetValue((s, p), out var known)) return known;
        var m = _toWorld[s];
        Span<Vector4> clip = stackalloc Vector4[4];
        clip[0] = Clip(portal.C0, m);
        clip[1] = Clip(portal.C1, m);
        clip[2] = Clip(portal.C2, m);
        clip[3] = Clip(portal.C3, m);
        var rect = ScreenRect.Empty;
        // The polygon cut to what lies beyond the near plane (z + w >= 0), vertex by vertex.
        for (int i = 0; i < 4; i++)
        {
            var a = clip[i];
            var b = clip[(i + 1) & 3];
            float da = a.Z + a.W, db = b.Z + b.W;
            if (da >= 0) rect = rect.Add(a, _marginX, _marginY);
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                rect = rect.Add(Vector4.Lerp(a, b, t), _marginX, _marginY);
            }
        }
        _projected[(s, p)] = rect;
        return rect;
    }

    /// <summary>The screen rectangle of a box (a little wider), or all of it when the box reaches behind the near plane.</summary>
    private ScreenRect BoxOnScreen(Bounds box, Matrix4x4 toWorld)
    {
        var rect = ScreenRect.Empty;
        var lo = box.Min;
        var hi = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var clip = Clip(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), toWorld);
            if (!(clip.Z + clip.W > 0f)) return ScreenRect.Everything;
            rect = rect.Add(clip, _marginX, _marginY);
        }
        return rect;
    }

    private Vector4 Clip(Vector3 local, Matrix4x4 toWorld) => Vector4.Transform(new Vector4(Vector3.Transform(local, toWorld), 1f), _viewProjection);

}
