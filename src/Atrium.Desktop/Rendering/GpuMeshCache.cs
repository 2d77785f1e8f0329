using System.Numerics;
using Atrium.Engine.Rendering.Occlusion;
using Raylib_cs;
using EngineMesh = Atrium.Engine.Rendering.Mesh;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU once and kept while they are drawn; uploaded again when
/// their version changes. Each sub-mesh becomes one or more GPU meshes of at most 65,535
/// vertices (16-bit indices), its triangles ordered by <see cref="FacingGroups"/>, by facing and
/// by the cells of a cell space they lie in when the mesh is drawn in one.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    public const int MaxVerticesPerPart = 65535;

    /// <summary>More combinations of cells than this in a part, and the rarest go with those drawn whatever the cells.</summary>
    public const int MaxCellSets = 64;

    /// <summary>
    /// The cell space a mesh's triangles were sorted by, and the mesh's place in its frame then.
    /// Blended sub-meshes (by index) keep their triangles' order, as where they overlap the order
    /// of blending shows: they are left out only as a whole.
    /// </summary>
    public sealed record CellBinding(CellSpace Space, int SpaceIndex, Matrix4x4 MeshToSpace, bool[] Blended);

    /// <summary>
    /// A GPU mesh, its triangle count, how its triangles are grouped by facing and cells, the cells
    /// its triangles lie in together (0 when some are drawn whatever the cells) and the cells' space.
    /// </summary>
    public readonly record struct Part(Raylib_cs.Mesh Mesh, int Triangles, FacingGroups Facing, ulong Cells, CellBinding? Binding);

    private sealed class Entry
    {
        public int Version;
        public int LastUsedFrame;
        public List<Part>[] SubMeshes = Array.Empty<List<Part>>();
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads done so far (tests check that drawing again does not upload again).</summary>
    public int Uploads { get; private set; }

    public void BeginFrame() => _frame++;

    /// <summary>The GPU parts of one sub-mesh, uploading the mesh when new or changed (sorted by the binding's cells).</summary>
    public IReadOnlyList<Part> Get(EngineMesh mesh, int subMesh, CellBinding? binding = null)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.SubMeshes = Upload(Ready(mesh, binding));
            entry.Version = mesh.Version;
            Uploads++;
        }
        entry.LastUsedFrame = _frame;
        return subMesh < entry.SubMeshes.Length ? entry.SubMeshes[subMesh] : Array.Empty<Part>();
    }

    /// <summary>Frees meshes not drawn for a while (their scene is gone or they were replaced).</summary>
    public void EndFrame(int keepFrames = 120)
    {
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsedFrame <= keepFrames) continue;
            Unload(entry);
            _entries.Remove(mesh);
        }
    }

    /// <summary>
    /// Readies the meshes among these that are new or changed side by side (grouping triangles
    /// by facing and ordering vertices is most of an upload), then uploads them here. The first
    /// frame of a building has dozens of meshes to upload.
    /// </summary>
    public void Prepare(IReadOnlyList<(EngineMesh Mesh, CellBinding? Binding)> meshes)
    {
        // Most frames upload nothing: found out without allocating.
        int count = 0;
        for (int i = 0; i < meshes.Count && count < 2; i++)
            if (IsStale(meshes[i].Mesh)) count++;
        if (count < 2) return;
        var seen = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var stale = meshes.Where(m => IsStale(m.Mesh) && seen.Add(m.Mesh)).ToList();
        var ready = new PartData[stale.Count][][];
        Parallel.For(0, stale.Count, i => ready[i] = Ready(stale[i].Mesh, stale[i].Binding));
        for (int i = 0; i < stale.Count; i++)
        {
            var mesh = stale[i].Mesh;
            if (!_entries.TryGetValue(mesh, out var entry)) _entries[mesh] = entry = new Entry();
            Unload(entry);
            entry.SubMeshes = Upload(ready[i]);
            entry.Version = mesh.Version;
            entry.LastUsedFrame = _frame;
            Uploads++;
        }
    }

    /// <summary>Whether the mesh is to be uploaded before it is drawn.</summary>
    public bool IsStale(EngineMesh mesh) => !_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version;

    private static List<Part>[] Upload(PartData[][] ready) => ready.Select(parts => parts.Select(UploadPart).ToList()).ToArray();

    /// <summary>A part's vertices and triangles as they go to the GPU, made without it.</summary>
    private sealed record PartData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, Vector2[]? Uv2, Raylib_cs.Color[]? Colors, ushort[] Indices,
        FacingGroups Facing, ulong Cells, CellBinding? Binding);

    /// <summary>Each sub-mesh's parts, ready to upload; reads the mesh and nothing else, so any thread may.</summary>
    private static PartData[][] Ready(EngineMesh mesh, CellBinding? binding)
    {
        var result = new PartData[mesh.SubMeshCount][];
        var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : null;
        if (normals == null)
        {
            var copy = new EngineMesh { Positions = mesh.Positions };
            for (int s = 0; s < mesh.SubMeshCount; s++) copy.SetIndices(mesh.GetIndices(s), s);
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var parts = new List<PartData>();
            var indices = mesh.GetIndices(s);
            int start = 0;
            while (start < indices.Length)
            {
                // Take whole triangles until the part would need more vertices than 16 bits index.
                var used = new HashSet<int>();
                int end = start;
                while (end + 2 < indices.Length)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (!used.Contains(indices[end + k])) fresh++;
                    if (used.Count + fresh > MaxVerticesPerPart) break;
                    for (int k = 0; k < 3; k++) used.Add(indices[end + k]);
                    end += 3;
                }
                parts.Add(ReadyPart(mesh, normals, indices, start, end, binding, binding != null && s < binding.Blended.Length && binding.Blended[s]));
                start = end;
            }
            result[s] = parts.ToArray();
        }
        return result;
    }

    private static PartData ReadyPart(EngineMesh mesh, Vector3[] normals, int[] indices, int start, int end, CellBinding? binding, bool blended)
    {
        int triangles = (end - start) / 3;
        var part = indices.AsSpan(start, end - start);
        var cells = binding == null ? null : CellsOf(mesh.Positions, part, binding);
        ulong together = cells == null || cells.Length == 0 || cells.Contains(0UL) ? 0 : cells.Aggregate(0UL, (a, c) => a | c);
        var facing = FacingGroups.Build(mesh.Positions, part, blended ? null : cells, out var order);
        // Vertices in the order the reordered triangles first use them: a range of triangles
        // then reads a narrow band of vertices.
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        foreach (int t in order)
            for (int k = 0; k < 3; k++)
            {
                int v = indices[start + 3 * t + k];
                if (remap.TryAdd(v, used.Count)) used.Add(v);
            }
        bool hasUv = mesh.Uv.Length == mesh.VertexCount;
        bool hasUv2 = mesh.Uv2.Length == mesh.VertexCount;
        bool hasColors = mesh.Colors.Length == mesh.VertexCount;
        var positions = new Vector3[used.Count];
        var gpuNormals = new Vector3[used.Count];
        var uv = new Vector2[used.Count];
        var uv2 = hasUv2 ? new Vector2[used.Count] : null;
        var colors = hasColors ? new Raylib_cs.Color[used.Count] : null;
        for (int i = 0; i < used.Count; i++)
        {
            int v = used[i];
            positions[i] = mesh.Positions[v];
            // Unit length here: the shader for moved-only objects uses them as they are.
            var n = normals[v];
            gpuNormals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            uv[i] = hasUv ? mesh.Uv[v] : Vector2.Zero;
            if (uv2 != null) uv2[i] = mesh.Uv2[v];
            if (colors != null)
            {
                var c = mesh.Colors[v];
                colors[i] = new Raylib_cs.Color(RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B), RaylibColors.ToByte(c.A));
            }
        }
        var gpuIndices = new ushort[triangles * 3];
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
                gpuIndices[3 * t + k] = (ushort)remap[indices[start + 3 * order[t] + k]];
        return new PartData(positions, gpuNormals, uv, uv2, colors, gpuIndices, facing, together, binding);
    }

    /// <summary>The cells of its space each triangle lies in (0 where it is to be drawn whatever the cells).</summary>
    private static ulong[] CellsOf(Vector3[] positions, ReadOnlySpan<int> indices, CellBinding binding)
    {
        int triangles = indices.Length / 3;
        var cells = new ulong[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = Vector3.Transform(positions[indices[3 * t]], binding.MeshToSpace);
            var b = Vector3.Transform(positions[indices[3 * t + 1]], binding.MeshToSpace);
            var c = Vector3.Transform(positions[indices[3 * t + 2]], binding.MeshToSpace);
            cells[t] = binding.Space.MaskOf(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
        }
        // Each combination of cells is a run of its own in every facing group: the rarest are drawn always.
        var rare = cells.Where(c => c != 0).GroupBy(c => c).OrderByDescending(g => g.Count()).Skip(MaxCellSets).Select(g => g.Key).ToHashSet();
        if (rare.Count > 0)
            for (int t = 0; t < triangles; t++)
                if (rare.Contains(cells[t])) cells[t] = 0;
        return cells;
    }

    /// <summary>
    /// Hands the part's arrays to the GPU straight from managed memory: the mesh keeps no copy
    /// of its own on the C heap, which nothing reads once the buffers hold the data.
    /// </summary>
    private static unsafe Part UploadPart(PartData data)
    {
        var gpu = new Raylib_cs.Mesh(data.Positions.Length, data.Indices.Length / 3);
        fixed (Vector3* positions = data.Positions)
        fixed (Vector3* normals = data.Normals)
        fixed (Vector2* uv = data.Uv)
        fixed (Vector2* uv2 = data.Uv2)
        fixed (Raylib_cs.Color* colors = data.Colors)
        fixed (ushort* indices = data.Indices)
        {
            gpu.Vertices = (float*)positions;
            gpu.Normals = (float*)normals;
            gpu.TexCoords = (float*)uv;
            gpu.TexCoords2 = (float*)uv2;
            gpu.Colors = (byte*)colors;
            gpu.Indices = indices;
            Raylib.UploadMesh(ref gpu, false);
        }
        // Unloading frees these pointers: they must not point at the managed arrays.
        gpu.Vertices = gpu.Normals = gpu.TexCoords = gpu.TexCoords2 = null;
        gpu.Colors = null;
        gpu.Indices = null;
        return new Part(gpu, data.Indices.Length / 3, data.Facing, data.Cells, data.Binding);
    }

    private static void Unload(Entry entry)
    {
        foreach (var list in entry.SubMeshes)
            foreach (var part in list)
                Raylib.UnloadMesh(part.Mesh);
        entry.SubMeshes = Array.Empty<List<Part>>();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
