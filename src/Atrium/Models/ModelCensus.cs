using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Atrium.Models;

/// <summary>
/// Counts what a glTF model asks to be built, from its JSON alone and before the glTF library
/// sees it (whose own checks recurse down the node tree and would overflow the stack on a deep
/// chain): the nodes and how deep they nest, the meshes the scene places, and the vertices and
/// triangles of those placements. A model beyond <see cref="ModelLimits"/> is refused here.
/// </summary>
internal static class ModelCensus
{
    private const uint GlbMagic = 0x46546C67, JsonChunk = 0x4E4F534A;

    /// <summary>Checks the model held in <paramref name="bytes"/> (a .glb container or glTF JSON).</summary>
    /// <exception cref="ModelFormatException">It asks for more than the limits allow, or its JSON cannot be read.</exception>
    public static void Check(string file, byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(JsonOf(file, bytes));
        }
        catch (JsonException)
        {
            throw new ModelFormatException(file, "is not a readable glTF 2.0 model: its JSON is not valid");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ModelFormatException(file, "is not a readable glTF 2.0 model: its JSON is not an object");
            new Count(file, root).Run();
        }
    }

    private static ReadOnlyMemory<byte> JsonOf(string file, byte[] bytes)
    {
        if (bytes.Length < 4 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic) return bytes;
        // glb: a 12-byte header, then the JSON chunk's length and type.
        if (bytes.Length >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)) == JsonChunk)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
            if (length <= bytes.Length - 20) return bytes.AsMemory(20, (int)length);
        }
        throw new ModelFormatException(file, "is not a readable glTF 2.0 model: its binary container is cut short or damaged");
    }

    private sealed class Count(string file, JsonElement root)
    {
        private readonly JsonElement[] _nodes = Array(root, "nodes");
        private readonly JsonElement[] _meshes = Array(root, "meshes");
        private readonly JsonElement[] _accessors = Array(root, "accessors");
        private long _instances, _vertices, _triangles;

        public void Run()
        {
            if (_nodes.Length > ModelLimits.MaxNodes) Refuse($"has {_nodes.Length} nodes; a model may have at most {ModelLimits.MaxNodes:N0}");
            for (int a = 0; a < _accessors.Length; a++)
                if (Integer(_accessors[a], "count") is > 3L * ModelLimits.MaxTriangles and var count)
                    Refuse($"accessor {a} claims {count:N0} elements; a model may have at most {ModelLimits.MaxVertices:N0} vertices and {ModelLimits.MaxTriangles:N0} triangles");
            CheckNesting();
            foreach (int node in SceneRoots()) Place(node);
        }

        /// <summary>Every node has one parent at most, and no chain of parents is longer than the limit (a loop is endless).</summary>
        private void CheckNesting()
        {
            var parent = new int[_nodes.Length];
            System.Array.Fill(parent, -1);
            for (int n = 0; n < _nodes.Length; n++)
                foreach (int child in Indices(_nodes[n], "children", _nodes.Length))
                {
                    if (parent[child] >= 0 || child == n) Refuse($"node {child} is the child of more than one node, or of itself");
                    parent[child] = n;
                }
            var depth = new int[_nodes.Length];
            for (int n = 0; n < _nodes.Length; n++)
            {
                int levels = 0;
                for (int up = parent[n]; up >= 0; up = parent[up])
                {
                    if (depth[up] > 0) { levels += depth[up]; break; }
                    if (++levels > ModelLimits.MaxDepth) break;
                }
                depth[n] = levels + 1;
                if (levels > ModelLimits.MaxDepth) Refuse($"its nodes nest more than {ModelLimits.MaxDepth} levels deep (node {n}), or in a loop");
            }
        }

        private IEnumerable<int> SceneRoots()
        {
            var scenes = Array(root, "scenes");
            int scene = (int)(Integer(root, "scene") ?? 0);
            return scene >= 0 && scene < scenes.Length ? Indices(scenes[scene], "nodes", _nodes.Length) : System.Array.Empty<int>();
        }

        /// <summary>The placements of a node and the nodes under it, walked without recursion.</summary>
        private void Place(int top)
        {
            var pending = new Stack<int>();
            pending.Push(top);
            while (pending.Count > 0)
            {
                var node = _nodes[pending.Pop()];
                if (Integer(node, "mesh") is { } mesh && mesh >= 0 && mesh < _meshes.Length) PlaceMesh(_meshes[mesh]);
                foreach (int child in Indices(node, "children", _nodes.Length)) pending.Push(child);
            }
        }

        private void PlaceMesh(JsonElement mesh)
        {
            if (++_instances > ModelLimits.MaxInstances) Refuse($"places its meshes more than {ModelLimits.MaxInstances:N0} times");
            foreach (var primitive in Array(mesh, "primitives"))
            {
                long vertices = 0;
                if (primitive.TryGetProperty("attributes", out var attributes) && attributes.ValueKind == JsonValueKind.Object)
                    foreach (var attribute in attributes.EnumerateObject())
                    {
                        long count = AccessorCount(attribute.Value);
                        if (count > ModelLimits.MaxVertices)
                            Refuse($"its attribute {attribute.Name} claims {count:N0} vertices; a model may have at most {ModelLimits.MaxVertices:N0}");
                        if (attribute.Name == "POSITION") vertices = count;
                    }
                long corners = primitive.TryGetProperty("indices", out var indices) ? AccessorCount(indices) : vertices;
                long mode = Integer(primitive, "mode") ?? 4;
                _vertices += vertices;
                _triangles += mode switch { 4 => corners / 3, 5 or 6 => Math.Max(0, corners - 2), _ => 0 };
                if (_vertices > ModelLimits.MaxVertices)
                    Refuse($"has more than {ModelLimits.MaxVertices:N0} vertices with each placement of its meshes counted");
                if (_triangles > ModelLimits.MaxTriangles)
                    Refuse($"has more than {ModelLimits.MaxTriangles:N0} triangles with each placement of its meshes counted");
            }
        }

        private long AccessorCount(JsonElement index) =>
            index.ValueKind == JsonValueKind.Number && index.TryGetInt32(out int a) && a >= 0 && a < _accessors.Length
                ? Math.Max(0, Integer(_accessors[a], "count") ?? 0) : 0;

        private void Refuse(FormattableString problem) => throw new ModelFormatException(file, problem.ToString(CultureInfo.InvariantCulture));

        private static JsonElement[] Array(JsonElement element, string name) =>
            element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
                ? v.EnumerateArray().ToArray() : System.Array.Empty<JsonElement>();

        private static long? Integer(JsonElement element, string name) =>
            element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;

        /// <summary>The indices of an array field that name one of <paramref name="count"/> entries; others are left to the glTF library to refuse.</summary>
        private static IEnumerable<int> Indices(JsonElement element, string name, int count) =>
            Array(element, name).Where(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) && i >= 0 && i < count).Select(e => e.GetInt32());
    }
}
