/*
 * Answers how far a point is from the nearest triangle a camera draws. The constructor finds the
 * scene's mesh renderers and builds a tree over their triangles in world space; Refresh must come
 * before BuildTree, which reads the list that Refresh fills. Nearest calls Refresh again on each
 * query, searches the tree, then goes through the renderers that are not in the tree or have
 * changed since, with one shrinking best distance shared by both passes. Triangles refer to their
 * renderer by its index in a list that is only added to, so those indexes stay good.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Tests.Walkthrough.Probe;

/// <summary>
/// The triangles a camera draws, in world space, and the distance from a point to the nearest
/// of them. What stood still since the start is searched in a bounding-volume tree; a renderer
/// that moved or changed its mesh since (a door leaf, a rebuilt batch) is measured as it is now.
/// </summary>
public sealed class DrawnTriangles
{
    private readonly Scene _scene;
    private readonly Camera _camera;
    private readonly SceneObject? _leaveOut;
    private readonly List<Tracked> _renderers = new();
    private readonly HashSet<MeshRenderer> _known = new();
    /// <summary>
    /// Starts at -1 so that any version from zero up counts as new in the first Refresh.
    /// </summary>
    private int _activity = -1;

    // The tree over the triangles of the renderers as they were at the start.
    private Vector3[] _a = Array.Empty<Vector3>(), _b = Array.Empty<Vector3>(), _c = Array.Empty<Vector3>();
    /// <summary>
    /// Triangle t has its corners in _a[t], _b[t] and _c[t] and its renderer at
    /// _renderers[_owner[t]]; the sort in Split moves entries of _order and leaves these arrays as
    /// they are.
    /// </summary>
    private int[] _owner = Array.Empty<int>();
    private Node[] _nodes = Array.Empty<Node>();
    private int[] _order = Array.Empty<int>();

    private sealed class Tracked
    {
        public required MeshRenderer Renderer;
        public required Mesh? Mesh;
        public required Matrix4x4 World;
        public required int Versions;
        public bool InTree;
        /// <summary>
        /// Not set back once true: a renderer that moved away and returned is still measured live,
        /// and its triangles in the tree stay ignored.
        /// </summary>
        public bool Changed;
    }

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right; // children, or -1 for a leaf
        public int First, Count; // the leaf's triangles in _order
    }

    /// <param name="leaveOut">The viewer's own object: what hangs under it is not in the view.</param>
    public DrawnTriangles(Scene scene, Camera camera, SceneObject? leaveOut)
    {
        _scene = scene;
        _camera = camera;
        _leaveOut = leaveOut;
        Refresh();
        BuildTree();
    }

    public int TriangleCount => _a.Length;

    /// <summary>The nearest drawn point within <paramref name="within"/> metres, and whose it is; the distance is <paramref name="within"/> when there is none.</summary>
    public (float Distance, Vector3 Point, string What) Nearest(Vector3 p, float within)
    {
        Refresh();
        // Distances are compared squared, and the root is taken at the end; with nothing nearer,
        // best stays within², so the result is within itself, p and an empty name.
        float best = within * within;
        var point = p;
        string what = "";
        // The tree: nearest boxes first would be faster; a stack with pruning is enough here.
        if (_nodes.Length > 0)
        {
            // An inner node popped puts two back, so the stack grows by one entry a level. Halving
            // the count at each split keeps the tree shallow: a million triangles come to about 18
            // levels, far under 128.
            Span<int> stack = stackalloc int[128];
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref var node = ref _nodes[stack[--top]];
                if (BoxDistanceSquared(p, node.Min, node.Max) >= best) continue;
                if (node.Left < 0)
                {
                    for (int i = node.First; i < node.First + node.Count; i++)
                    {
                        int t = _order[i];
                        var owner = _renderers[_owner[t]];
                        // Changed triangles are out of date here and get measured in the second
                        // pass. Visibility is asked at query time, so an object hidden since the
                        // start drops out without a rebuild.
                        if (owner.Changed || !Drawn(owner.Renderer)) continue;
                        var q = ClosestOnTriangle(p, _a[t], _b[t], _c[t]);
                        float d = Vector3.DistanceSquared(p, q);
                        if (d < best)
                        {
                            best = d;
                            point = q;
                            what = owner.Renderer.SceneObject.Name;
                        }
                    }
                    continue;
                }
                stack[top++] = node.Left;
                stack[top++] = node.Right;
            }
        }
        // What moved, as it is now.
        foreach (var r in _renderers)
        {
            // Passes over what the tree has already answered for. Left are the changed renderers,
            // the ones that came later and those that had no mesh at the start.
            if (!(r.Changed || !r.InTree) || !Drawn(r.Renderer)) continue;
            var mesh = MeshOf(r.Renderer);
            if (mesh == null) continue;
            var world = r.Renderer.SceneObject.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            if (BoxDistanceSquared(p, bounds.Min, bounds.Max) >= best) continue;
            foreach (var (a, b, c) in Triangles(r.Renderer, mesh, world))
            {
                var q = ClosestOnTriangle(p, a, b, c);
                float d = Vector3.DistanceSquared(p, q);
                if (d < best)
                {
                    best = d;
                    point = q;
                    what = r.Renderer.SceneObject.Name;
                }
            }
        }
        return (MathF.Sqrt(best), point, what);
    }

    private bool Drawn(MeshRenderer r) => r.IsActiveAndEnabled && !r.IsBatched && _camera.DrawsLayer(r.SceneObject.Layer);

    /// <summary>
    /// A mesh without vertices counts as none, so a renderer in the tree whose mesh is emptied
    /// differs from its record and is marked as changed.
    /// </summary>
    private static Mesh? MeshOf(MeshRenderer r) => r.SceneObject.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 } m ? m : null;

    /// <summary>Finds renderers that came since, and marks those that moved or changed their mesh.</summary>
    private void Refresh()
    {
        if (_scene.ActivityVersion != _activity)
        {
            _activity = _scene.ActivityVersion;
            foreach (var r in _scene.FindComponents<MeshRenderer>(includeInactive: true))
            {
                if (_known.Contains(r) || UnderLeftOut(r.SceneObject)) continue;
                _known.Add(r);
                _renderers.Add(new Tracked { Renderer = r, Mesh = MeshOf(r), World = r.SceneObject.LocalToWorld, Versions = Versions(r.SceneObject) });
            }
        }
        foreach (var r in _renderers)
        {
            if (r.Changed || !r.InTree) continue;
            // A move of the object or of one above it shows in their transform versions.
            if (!ReferenceEquals(MeshOf(r.Renderer), r.Mesh) || Versions(r.Renderer.SceneObject) != r.Versions) r.Changed = true;
        }
    }

    private static int Versions(SceneObject o)
    {
        // One number stands for the whole chain of parents: versions 2, 3 and 1 give 6, and one
        // step more in any of them gives 7.
        int sum = 0;
        for (var x = o; x != null; x = x.Parent) sum += x.TransformVersion;
        return sum;
    }

    private bool UnderLeftOut(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == _leaveOut) return true;
        return false;
    }

    private IEnumerable<(Vector3, Vector3, Vector3)> Triangles(MeshRenderer r, Mesh mesh, Matrix4x4 world)
    {
        var positions = mesh.Positions;
        var materials = r.Materials;
        for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
        {
            if (materials[s] == null) continue;
            var indices = mesh.GetIndices(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
                yield return (Vector3.Transform(positions[indices[i]], world), Vector3.Transform(positions[indices[i + 1]], world),
                    Vector3.Transform(positions[indices[i + 2]], world));
        }
    }

    private void BuildTree()
    {
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        var c = new List<Vector3>();
        var owner = new List<int>();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            // InTree stays false without a mesh, which leaves the renderer to the live pass should
            // it get one.
            if (r.Mesh == null) continue;
            r.InTree = true;
            foreach (var (x, y, z) in Triangles(r.Renderer, r.Mesh, r.World))
            {
                a.Add(x);
                b.Add(y);
                c.Add(z);
                owner.Add(i);
            }
        }
        _a = a.ToArray();
        _b = b.ToArray();
        _c = c.ToArray();
        _owner = owner.ToArray();
        _order = Enumerable.Range(0, _a.Length).ToArray();
        var nodes = new List<Node>();
        if (_a.Length > 0) Split(nodes, 0, _a.Length);
        _nodes = nodes.ToArray();
    }

    /// <summary>
    /// Builds the node for count entries of _order from first on and returns its index. The node is
    /// added before its children, which puts the root at index 0, where Nearest starts. Example: 14
    /// triangles split into 7 and 7, each of those into 3 and 4, which makes 7 nodes, 4 of them
    /// leaves.
    /// </summary>
    private int Split(List<Node> nodes, int first, int count)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = _order[i];
            min = Vector3.Min(min, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
            max = Vector3.Max(max, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
            var centre = (_a[t] + _b[t] + _c[t]) / 3f;
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }
        int index = nodes.Count;
        nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, First = first, Count = count });
        if (count <= 6) return index;
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float Key(int t) => axis switch { 0 => _a[t].X + _b[t].X + _c[t].X, 1 => _a[t].Y + _b[t].Y + _c[t].Y, _ => _a[t].Z + _b[t].Z + _c[t].Z };
        var segment = _order[first..(first + count)];
        var keys = segment.Select(Key).ToArray();
        Array.Sort(keys, segment);
        segment.CopyTo(_order, first);
        int half = count / 2;
        int left = Split(nodes, first, half);
        int right = Split(nodes, first + half, count - half);
        // Node is a struct, so the list hands out a copy, and the children are kept only by
        // writing it back.
        var node = nodes[index];
        node.Left = left;
        node.Right = right;
        nodes[index] = node;
        return index;
    }

    private static float BoxDistanceSquared(Vector3 p, Vector3 min, Vector3 max) => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    /// <summary>The point of a triangle nearest to p (by the triangle's regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab, at the share d1 / (d1 - d3) of the way from a to b. With a = (0, 0,
        // 0), b = (1, 0, 0), c = (0, 1, 0) and p = (0.5, -1, 0), d1 is 0.5, d3 is -0.5 and vc is
        // -1, which gives (0.5, 0, 0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + d1 / (d1 - d3) * ab;
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + d2 / (d2 - d6) * ac;
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        // Over the inside, va, vb and vc divided by their sum are the weights of a, b and c. With
        // the same triangle and p = (0.25, 0.25, 1) they are 0.5, 0.25 and 0.25, which gives
        // (0.25, 0.25, 0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
