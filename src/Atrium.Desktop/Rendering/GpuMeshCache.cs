using System.Numerics;
using Atrium.Engine.Rendering.Occlusion;
using Raylib_cs;
using EngineMesh = Atrium.Engine.Rendering.Mesh;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU once and kept while they are drawn; uploaded again when
/// their version changes. Each sub-mesh becomes one or more GPU meshes of at most 65,535
/// vertices (16-bit indices), its triangles in sections by the cells of a cell space they lie
/// in (when the mesh is drawn in one), each ordered by <see cref="FacingGroups"/>.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    public const int MaxVerticesPerPart = 65535;

    /// <summary>More sections than this in a part, and the smallest go with those drawn whatever the cells.</summary>
    public const int MaxSections = 24;

    /// <summary>The cell space a mesh's triangles were sorted by, and the mesh's place in its frame then.</summary>
    public sealed record CellBinding(CellSpace Space, int SpaceIndex, Matrix4x4 MeshToSpace);

    /// <summary>Triangles from <see cref="First"/> on that may be seen in the given cells (0: in any case), grouped by facing.</summary>
    public readonly record struct Section(ulong Cells, int First, FacingGroups Facing)
    {
        public int Triangles => Facing.TriangleCount;
    }

    /// <summary>A GPU mesh, its triangle count, its sections and what they were sorted by.</summary>
    public readonly record struct Part(Raylib_cs.Mesh Mesh, int Triangles, Section[] Sections, CellBinding? Binding);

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
        Section[] Sections, CellBinding? Binding);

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
                parts.Add(ReadyPart(mesh, normals, indices, start, end, binding));
                start = end;
            }
            result[s] = parts.ToArray();
        }
        return result;
    }

    private static PartData ReadyPart(EngineMesh mesh, Vector3[] normals, int[] indices, int start, int end, CellBinding? binding)
    {
        int triangles = (end - start) / 3;
        var (order, sections) = Sections(mesh.Positions, indices.AsSpan(start, end - start), binding);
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
        return new PartData(positions, gpuNormals, uv, uv2, colors, gpuIndices, sections, binding);
    }

    /// <summary>
    /// The triangles' order: those that may be seen whatever the cells first, then by the cells
    /// they lie in, each section grouped by facing.
    /// </summary>
    private static (int[] Order, Section[] Sections) Sections(Vector3[] positions, ReadOnlySpan<int> indices, CellBinding? binding)
    {
        int triangles = indices.Length / 3;
        var byCells = new Dictionary<ulong, List<int>>();
        for (int t = 0; t < triangles; t++)
        {
            ulong cells = 0;
            if (binding != null)
            {
                var a = Vector3.Transform(positions[indices[3 * t]], binding.MeshToSpace);
                var b = Vector3.Transform(positions[indices[3 * t + 1]], binding.MeshToSpace);
                var c = Vector3.Transform(positions[indices[3 * t + 2]], binding.MeshToSpace);
                cells = binding.Space.MaskOf(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            }
            if (!byCells.TryGetValue(cells, out var list)) byCells[cells] = list = new List<int>();
            list.Add(t);
        }
        // The smallest sections beyond the most a part keeps are drawn whatever the cells.
        foreach (var (cells, list) in byCells.Where(g => g.Key != 0).OrderByDescending(g => g.Value.Count).Skip(MaxSections - 1).ToList())
        {
            if (!byCells.TryGetValue(0, out var always)) byCells[0] = always = new List<int>();
            always.AddRange(list);
            byCells.Remove(cells);
        }
        var order = new int[triangles];
        var sections = new List<Section>();
        int next = 0;
        foreach (var (cells, list) in byCells.OrderBy(g => g.Key))
        {
            list.Sort();
            var sub = new int[list.Count * 3];
            for (int i = 0; i < list.Count; i++)
                for (int k = 0; k < 3; k++) sub[3 * i + k] = indices[3 * list[i] + k];
            var facing = FacingGroups.Build(positions, sub, out var subOrder);
            for (int i = 0; i < list.Count; i++) order[next + i] = list[subOrder[i]];
            sections.Add(new Section(cells, next, facing));
            next += list.Count;
        }
        return (order, sections.ToArray());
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
        return new Part(gpu, data.Indices.Length / 3, data.Sections, data.Binding);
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
