using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering;

/// <summary>
/// Vertex data and triangle lists (one per sub-mesh). A triangle's front face has the normal
/// cross(b − a, c − a): its corners run clockwise seen from the front, in the left-handed world.
/// Every edit changes <see cref="Version"/> so the renderer knows to upload again; after
/// editing an array in place, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// The setters keep the caller's array and the getters hand the same one out, so writing to an
    /// element changes the mesh without raising Version.
    /// </summary>
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// Starts with one empty list and never drops below one, so sub-mesh 0 can always be read.
    /// </summary>
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes on every edit.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the vertices in the mesh's own coordinates; set by <see cref="RecalculateBounds"/>, not by edits.</summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => _positions.Length;

    public Vector3[] Positions
    {
        get => _positions;
        set { _positions = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>One per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>First texture coordinates: one per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Second texture coordinates: one per vertex, or empty.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set { _uv2 = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Vertex colours: one per vertex, or empty (white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); }
    }

    /// <summary>One at first; fewer drops the last triangle lists, more adds empty ones.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 1.</exception>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        // Growing appends empty sub-meshes; shrinking drops the last ones together with their
        // triangles.
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a mesh has at least one sub-mesh");
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            MarkChanged();
        }
    }

    /// <summary>The triangle list (three indices a triangle) of one sub-mesh.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mesh has no such sub-mesh.</exception>
    public int[] GetIndices(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh];
    }

    /// <summary>Sets a sub-mesh's triangle list, adding sub-meshes up to it; set the positions first.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="indices"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="subMesh"/> is negative.</exception>
    /// <exception cref="ArgumentException">The indices are not whole triangles or name a vertex that is not there.</exception>
    public void SetIndices(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, "sub-mesh numbers start at 0");
        if (indices.Length % 3 != 0) throw new ArgumentException($"a triangle list needs a multiple of 3 indices, got {indices.Length}", nameof(indices));
        // The cast to uint turns a negative index into a huge number, so one comparison catches
        // both ends of the range.
        foreach (int i in indices)
            if ((uint)i >= (uint)_positions.Length)
                throw new ArgumentException($"index {i} is outside the {_positions.Length} vertices", nameof(indices));
        // A number past the end grows the list: with one sub-mesh, setting number 3 gives four,
        // with 1 and 2 empty.
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Triangles over all sub-meshes.</summary>
    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { Bounds = default; return; }
        // Starting from a real vertex instead of zero keeps the origin out of the box: a lone
        // vertex at (5, 5, 5) gives min and max of (5, 5, 5).
        var min = _positions[0];
        var max = _positions[0];
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, area weighted; shared vertices share a normal.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_positions.Length];
        foreach (var list in _subMeshes)
        {
            for (int t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                // The cross product is twice as long as the triangle's area, so summing it
                // unnormalized gives the area weighting. Corners (0,0,0), (0,0,1), (2,0,0) have
                // area 1 and add (0,2,0).
                var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        // A vertex in no triangle, or whose faces cancel out, has a sum near zero that can't be
        // normalized; it gets straight up instead.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>
    /// One mesh from sub-meshes of several meshes with their transforms applied. Only the
    /// vertices a chosen sub-mesh uses are copied. Merged: one sub-mesh; otherwise one per instance.
    /// </summary>
    /// <exception cref="ArgumentException">An instance names a sub-mesh its mesh does not have.</exception>
    public static Mesh Combine(IEnumerable<CombineInstance> instances, bool mergeSubMeshes)
    {
        ArgumentNullException.ThrowIfNull(instances);
        // The sequence is walked several times below, so it is read once into a list.
        var list = instances.ToList();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var colors = new List<Color>();
        // If one source has an attribute, all copied vertices need it, since each array must match
        // the positions in length; sources without it are given defaults.
        bool anyNormals = list.Any(i => i.Mesh.Normals.Length > 0);
        bool anyUv = list.Any(i => i.Mesh.Uv.Length > 0);
        bool anyUv2 = list.Any(i => i.Mesh.Uv2.Length > 0);
        bool anyColors = list.Any(i => i.Mesh.Colors.Length > 0);
        var subMeshes = new List<List<int>>();
        if (mergeSubMeshes) subMeshes.Add(new List<int>());

        foreach (var inst in list)
        {
            var src = inst.Mesh;
            if (inst.SubMesh < 0 || inst.SubMesh >= src.SubMeshCount)
                throw new ArgumentException($"mesh \"{src.Name}\" has no sub-mesh {inst.SubMesh}", nameof(instances));
            var target = mergeSubMeshes ? subMeshes[0] : new List<int>();
            if (!mergeSubMeshes) subMeshes.Add(target);

            var m = inst.Transform;
            // The inverse transpose keeps normals perpendicular under uneven scale: with scale
            // (2,1,1), normal (1,1,0) becomes (0.5,1,0), still square to the edge (1,-1,0), now
            // (2,-1,0). A transform without an inverse leaves the normals unrotated.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            bool mirrored = m.GetDeterminant() < 0f;
            // Maps source vertex to combined vertex, anew for each instance, so instances never
            // share vertices. With 100 positions already collected, indices 7, 9, 7 become 100,
            // 101, 100.
            var remap = new Dictionary<int, int>();
            var indices = src.GetIndices(inst.SubMesh);
            var added = new int[indices.Length];
            for (int k = 0; k < indices.Length; k++)
            {
                int i = indices[k];
                if (!remap.TryGetValue(i, out int j))
                {
                    j = positions.Count;
                    remap[i] = j;
                    positions.Add(Vector3.Transform(src.Positions[i], m));
                    if (anyNormals)
                    {
                        var n = src.Normals.Length > i ? Vector3.TransformNormal(src.Normals[i], normalMatrix) : Vector3.UnitY;
                        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    }
                    if (anyUv) uv.Add(src.Uv.Length > i ? src.Uv[i] : Vector2.Zero);
                    if (anyUv2) uv2.Add(src.Uv2.Length > i ? src.Uv2[i] : Vector2.Zero);
                    if (anyColors) colors.Add(src.Colors.Length > i ? src.Colors[i] : Color.White);
                }
                added[k] = j;
            }
            // A mirroring transform turns the faces inside out unless their winding is reversed.
            for (int k = 0; k + 2 < added.Length; k += 3)
            {
                target.Add(added[k]);
                if (mirrored) { target.Add(added[k + 2]); target.Add(added[k + 1]); }
                else { target.Add(added[k + 1]); target.Add(added[k + 2]); }
            }
        }

        var mesh = new Mesh("Combined mesh")
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Uv2 = uv2.ToArray(),
            Colors = colors.ToArray(),
        };
        // Without instances and unmerged there are no lists, yet a mesh needs one sub-mesh.
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) mesh.SetIndices(subMeshes[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }

    private void CheckSubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"mesh \"{Name}\" has {_subMeshes.Count} sub-meshes");
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
