using System.Numerics;
using System.Runtime.InteropServices;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineMaterial = Atrium.Engine.Rendering.Material;
using EngineMesh = Atrium.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Atrium.Models;

/// <summary>
/// Builds a glTF 2.0 model from engine meshes: one node per added object, its mesh turned back
/// into glTF's right-handed axes with a primitive per material, the materials' colours (and,
/// where asked, their textures as PNG pictures), vertex colours and normals.
/// </summary>
public sealed class GltfWriter
{
    /// <summary>
    /// Mirrors x, which changes handedness: the point (2, 1, 3) becomes (-2, 1, 3). Its determinant
    /// is -1, and Primitive.Add relies on that sign to choose the winding.
    /// </summary>
    private static readonly Matrix4x4 ToGltfAxes = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly ModelRoot _model = ModelRoot.CreateModel();
    private readonly Scene _scene;
    /// <summary>
    /// Keyed by the engine material, so one used by ten nodes is converted, and its picture
    /// encoded, only once.
    /// </summary>
    private readonly Dictionary<EngineMaterial, GltfMaterial> _materials = new();
    private readonly bool _textures;

    /// <param name="textures">Whether materials carry their textures; without, a textured material gets the texture's mean colour.</param>
    public GltfWriter(string sceneName, bool textures)
    {
        _scene = _model.UseScene(sceneName);
        _textures = textures;
    }

    /// <summary>
    /// Running total over the AddNode calls; sub-meshes that are skipped do not count.
    /// </summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// A node with the parts' triangles, each part's mesh moved by its transform into the node's
    /// frame. Sub-meshes without a material are left out, as the renderer leaves them undrawn.
    /// </summary>
    public void AddNode(string name, IEnumerable<(EngineMesh Mesh, EngineMaterial?[] Materials, Matrix4x4 Transform)> parts)
    {
        var byMaterial = new Dictionary<EngineMaterial, Primitive>();
        foreach (var (mesh, materials, transform) in parts)
        {
            // Stops at the shorter of the two lists: a sub-mesh beyond the materials array has no
            // material, and a surplus material has no triangles.
            for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
            {
                if (materials[s] is not { } material || mesh.GetIndices(s).Length == 0) continue;
                if (!byMaterial.TryGetValue(material, out var primitive)) byMaterial[material] = primitive = new Primitive();
                // With row vectors the left matrix acts first, so the part moves into the node's
                // frame before x is mirrored. Swapping the factors would mirror the mesh before
                // its own transform and misplace it.
                primitive.Add(mesh, s, transform * ToGltfAxes);
            }
        }
        // A glTF mesh needs at least one primitive, so a node with nothing to draw is dropped
        // before a mesh is created for it.
        if (byMaterial.Count == 0) return;
        var gltfMesh = _model.CreateMesh(name);
        foreach (var (material, primitive) in byMaterial)
        {
            primitive.WriteTo(_model, gltfMesh.CreatePrimitive(), MaterialFor(material));
            TriangleCount += primitive.TriangleCount;
        }
        _scene.CreateNode(name).Mesh = gltfMesh;
    }

    /// <summary>Writes the model (and a .gltf's buffers and pictures beside it) through <see cref="ModelOutput"/>.</summary>
    /// <param name="inputs">The real paths of files the run reads, which may not be written over.</param>
    /// <exception cref="OutputFileException">The model may not or could not be written there.</exception>
    public void Save(string path, IReadOnlyCollection<string>? inputs = null)
    {
        inputs ??= Array.Empty<string>();
        if (ModelOutput.Problem(path, inputs) is { } problem) throw new OutputFileException(problem);
        ModelOutput.Write(path, inputs, Files(Path.GetFileName(path)));
    }

    /// <summary>The model's files by name: the .glb, or the .gltf with its buffer (and pictures).</summary>
    private Dictionary<string, ArraySegment<byte>> Files(string fileName)
    {
        _model.MergeBuffers();
        var files = new Dictionary<string, ArraySegment<byte>>();
        string name = Path.GetFileNameWithoutExtension(fileName);
        if (Path.GetExtension(fileName).Equals(".gltf", StringComparison.OrdinalIgnoreCase))
        {
            var context = WriteContext.CreateFromDictionary(files).WithTextSettings();
            context.WithSettingsFrom(new WriteSettings { ImageWriting = ResourceWriteMode.SatelliteFile });
            context.WriteTextSchema2(name, _model);
        }
        else
        {
            var context = WriteContext.CreateFromDictionary(files).WithBinarySettings();
            context.ImageWriting = ResourceWriteMode.BufferView;
            context.WriteBinarySchema2(name, _model);
        }
        // The library names the model after the name without its extension: it keeps the one asked for.
        string written = files.Keys.Single(k => Path.GetFileNameWithoutExtension(k) == name && Path.GetExtension(k) is ".gltf" or ".glb");
        if (written != fileName)
        {
            files[fileName] = files[written];
            files.Remove(written);
        }
        return files;
    }

    private GltfMaterial MaterialFor(EngineMaterial material)
    {
        if (_materials.TryGetValue(material, out var known)) return known;
        var result = _model.CreateMaterial(material.Name);
        result.InitializePBRMetallicRoughness();
        var color = material.Color;
        // A viewer multiplies the base colour by the texture, so multiplying by the texture's mean
        // keeps the overall tone. A white material over a mid-grey texture comes out mid-grey.
        if (material.Texture is { } texture && !_textures) color = Multiply(color, MeanColor(texture));
        var baseColor = result.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(color.R, color.G, color.B, color.A);
        if (material.Texture is { } picture && _textures)
        {
            var image = _model.CreateImage(picture.Name);
            image.Content = PngEncoder.Encode(picture);
            baseColor.SetTexture(0, image);
        }
        var metal = result.FindChannel("MetallicRoughness")!.Value;
        metal.SetFactor("MetallicFactor", 0f);
        metal.SetFactor("RoughnessFactor", 0.9f);
        result.Alpha = material.IsTransparent ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        _materials[material] = result;
        return result;
    }

    private static Color MeanColor(Atrium.Engine.Rendering.Texture texture)
    {
        double r = 0, g = 0, b = 0;
        var p = texture.Pixels;
        for (int i = 0; i < p.Length; i += 4) { r += p[i]; g += p[i + 1]; b += p[i + 2]; }
        // Pixels times 255, which averages and scales to 0..1 in one division. Two pixels with red
        // 255 and 0 sum to 255, n is 510, and red becomes 0.5. The texture's alpha plays no part.
        double n = 255.0 * (p.Length / 4);
        return new Color((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The triangles of one material in one node, gathered from the parts.</summary>
    private sealed class Primitive
    {
        /// <summary>
        /// The four vertex lists grow in step, one entry each per new vertex, because a single glTF
        /// index addresses them all.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Vector4> _colors = new();
        private readonly List<uint> _indices = new();

        public int TriangleCount => _indices.Count / 3;

        public void Add(EngineMesh mesh, int subMesh, Matrix4x4 transform)
        {
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scaling, where the plain transform would tilt them. A transform that cannot be
            // inverted, such as one with a zero scale, leaves normals unturned.
            var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            // Into glTF's axes the winding turns over, unless the transform mirrored already.
            bool reverse = transform.GetDeterminant() < 0f;
            // Maps the mesh's vertex index to its place in the lists, so only vertices this
            // sub-mesh uses are copied, each once. With 10 vertices already gathered, indices 5,
            // 7, 5 become 10, 11, 10. The map is new for each call, since index 5 of another mesh
            // is another vertex.
            var remap = new Dictionary<int, uint>();
            var indices = mesh.GetIndices(subMesh);
            var added = new uint[indices.Length];
            for (int k = 0; k < indices.Length; k++)
            {
                int i = indices[k];
                if (!remap.TryGetValue(i, out uint j))
                {
                    j = (uint)_positions.Count;
                    remap[i] = j;
                    _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
                    // Meshes may come without normals, texture coordinates or colours; up, zero
                    // and white fill in, so the lists stay equally long.
                    var n = mesh.Normals.Length > i ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                    // Normalizing a vector of almost no length would put NaN or noise in the file.
                    _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    _uv.Add(mesh.Uv.Length > i ? mesh.Uv[i] : Vector2.Zero);
                    var c = mesh.Colors.Length > i ? mesh.Colors[i] : Color.White;
                    _colors.Add(new Vector4(c.R, c.G, c.B, c.A));
                }
                added[k] = j;
            }
            // An incomplete triangle at the end is ignored. Reversing swaps the last two corners,
            // so (a, b, c) is stored as (a, c, b) and still faces outward after the mirroring.
            for (int k = 0; k + 2 < added.Length; k += 3)
            {
                _indices.Add(added[k]);
                _indices.Add(added[reverse ? k + 2 : k + 1]);
                _indices.Add(added[reverse ? k + 1 : k + 2]);
            }
        }

        public void WriteTo(ModelRoot model, MeshPrimitive primitive, GltfMaterial material)
        {
            // glTF requires minimum and maximum values on the position accessor; the other
            // attributes can do without them.
            primitive.SetVertexAccessor("POSITION", Accessor(model, _positions, DimensionType.VEC3, withBounds: true));
            primitive.SetVertexAccessor("NORMAL", Accessor(model, _normals, DimensionType.VEC3));
            primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, _uv, DimensionType.VEC2));
            primitive.SetVertexAccessor("COLOR_0", Accessor(model, _colors, DimensionType.VEC4));
            var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_indices)).ToArray();
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indices = model.CreateAccessor();
            indices.SetIndexData(view, 0, _indices.Count, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indices);
            primitive.Material = material;
        }

        /// <summary>
        /// Copies the list's memory as it lies, so T must consist of exactly the floats that
        /// dimensions names: Vector3 with VEC3, Vector4 with VEC4.
        /// </summary>
        private static Accessor Accessor<T>(ModelRoot model, List<T> values, DimensionType dimensions, bool withBounds = false) where T : unmanaged
        {
            var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray();
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var accessor = model.CreateAccessor();
            accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
            if (withBounds) accessor.UpdateBounds();
            return accessor;
        }
    }
}
