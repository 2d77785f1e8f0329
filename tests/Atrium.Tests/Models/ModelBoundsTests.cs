/*
 * Tests the limits GltfModelReader puts on models: counts of nodes, placements, vertices and
 * triangles, nesting depth, distances and picture sizes. The geometry cases are JSON from
 * HostileFiles, written and read through Read under a time limit. The picture cases write a good
 * box with ModelFixtures and swap its PNG for another. Cases just inside the limits check that
 * legitimate models still load.
 */
using System.Buffers.Binary;
using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Models;
using static Atrium.Tests.Models.HostileFiles;

namespace Atrium.Tests.Models;

/// <summary>Small model files that ask for far more than they hold: each is refused before it is built, naming what is wrong.</summary>
public sealed class ModelBoundsTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The time limit turns an endless walk, such as one round a cycle of nodes, into a failed test
    /// instead of a hung run.
    /// </summary>
    private ImportedModel Read(string name, string json)
    {
        File.WriteAllText(_files.PathOf(name), json);
        // On a worker, as the loading screen reads models: its stack is smaller than the test's.
        return WithinSeconds(30, () => GltfModelReader.Read(_files.PathOf(name), _files.Folder));
    }

    public static TheoryData<string, string> Overreaching
    {
        get
        {
            // One placement more than allowed, so that the first row trips the limit by the
            // smallest step.
            var (nodes, roots) = Copies(ModelLimits.MaxInstances + 1);
            // A mesh of 600 vertices without a buffer (all zeros), placed 1,000 times.
            var (many, manyRoots) = Copies(1000);
            // An accessor without a bufferView is all zeros in glTF, so a few bytes claim any
            // amount. Here 600 × 1,000 = 600,000 vertices pass the limit of 500,000, while 1,000
            // placements stay under 2,000.
            const string zeros = """[ { "componentType": 5126, "count": 600, "type": "VEC3" } ]""";
            // The 1,800 indices make 600 triangles, or 600,000 over 1,000 placements, but the mesh
            // has just 3 vertices, 3,000 in total. Only the triangle limit can object.
            const string indexed = """[ { "primitives": [ { "attributes": { "POSITION": 0 }, "indices": 1 } ] } ]""";
            // The sizes are picked so that the intended limit answers. A chain of 5,000 is under
            // 10,000 nodes but far deeper than 64 levels, and a cycle is reported as too deep as
            // well. A scale of 1e30 still fits a float and places the vertex too far away; two of
            // them nested give 1e60, beyond the float's maximum of about 3.4e38, hence the
            // different message.
            return new()
            {
                { Gltf(nodes, roots), "places its meshes more than 2,000 times" },
                { Gltf(many, manyRoots, zeros), "more than 500,000 vertices" },
                { Gltf(many, manyRoots, """[ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3" }, { "componentType": 5125, "count": 1800, "type": "SCALAR" } ]""", indexed),
                    "more than 500,000 triangles" },
                { Gltf("""[ { "mesh": 0 } ]""", accessors: """[ { "componentType": 5126, "count": 100000000, "type": "VEC3" } ]"""), "accessor 0 claims 100,000,000 elements" },
                { Gltf(Chain(100_000)), "has 100000 nodes; a model may have at most 10,000" },
                { Gltf(Chain(5_000)), "nest more than 64 levels deep" },
                { Gltf("""[ { "children": [1] }, { "children": [0], "mesh": 0 } ]"""), "nest more than 64 levels deep" },
                { Gltf("""[ { "children": [2] }, { "children": [2] }, { "mesh": 0 } ]""", "[0, 1]"), "node 2 is the child of more than one node" },
                { Gltf("""[ { "mesh": 0, "name": "far" } ]""", positions: new[] { 0, 0, 0, 1e38f, 0, 1, 1, 0, 0 }), "node 0 (\"far\") places a vertex farther than 10,000 m" },
                { Gltf("""[ { "mesh": 0, "name": "huge", "scale": [1e30, 1e30, 1e30] } ]"""), "node 0 (\"huge\") places a vertex farther than 10,000 m" },
                { Gltf("""[ { "children": [1], "scale": [1e30, 1e30, 1e30] }, { "mesh": 0, "name": "inner", "scale": [1e30, 1e30, 1e30] } ]"""), "node 1 (\"inner\") is moved, turned or scaled by numbers too large" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Overreaching))]
    public void A_model_asking_for_more_than_the_limits_is_refused_before_it_is_built(string json, string problem)
    {
        var e = Assert.Throws<ModelFormatException>(() => Read("model.gltf", json));
        Assert.StartsWith("model.gltf: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Within_the_limits_a_shared_mesh_and_a_deep_chain_are_built()
    {
        var (nodes, roots) = Copies(ModelLimits.MaxInstances);
        // The mesh is a single triangle, so the triangle count equals the number of placements and
        // shows that none was dropped or merged.
        Assert.Equal(ModelLimits.MaxInstances, Read("copies.gltf", Gltf(nodes, roots)).Mesh.TriangleCount);
        Assert.Equal(1, Read("chain.gltf", Gltf(Chain(ModelLimits.MaxDepth))).Mesh.TriangleCount);
    }

    /// <summary>The box model with its picture replaced by <paramref name="png"/>, its picture file named box_0.png or as the writer names it.</summary>
    private string BoxWithPicture(byte[] png)
    {
        // The model refers to its picture by name, so the bytes are replaced under the same name.
        // A second call overwrites the first box; Single throws if another PNG lies in the folder.
        _files.Box("box.gltf", Vector3.One);
        var picture = Directory.GetFiles(_files.Folder, "*.png").Single();
        File.WriteAllBytes(picture, png);
        return Path.GetFileName(picture);
    }

    /// <summary>A PNG of one pixel whose header claims the size: small, and a picture of gigabytes were it decoded.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = PngEncoder.Encode(new Texture(1, 1));
        // A PNG opens with an 8-byte signature, then the header chunk's length and type of 4 bytes
        // each, so the width stands at byte 16 and the height at byte 20, both big-endian. The
        // chunk's checksum stays as it was, so the size has to be judged before any checksum is.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void A_picture_is_sized_from_its_header_before_decoding_and_a_large_one_is_scaled_down()
    {
        string name = BoxWithPicture(PngHeader(16384, 16384));
        var e = Assert.Throws<ModelFormatException>(() => GltfModelReader.Read(_files.PathOf("box.gltf"), _files.Folder));
        Assert.Equal($"box.gltf: its picture {name} is 16384 × 16384 pixels; a picture may be at most 8192 a side", e.Message);

        // Columns alternate white and black. Halving 4096 × 8 to 2048 × 4 has to average one of
        // each into 0.5; merely skipping pixels would give 0 or 1.
        var wide = new Texture(4096, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4096; x++) wide.SetPixel(x, y, x % 2 == 0 ? Color.White : Color.Black);
        BoxWithPicture(PngEncoder.Encode(wide));
        var texture = GltfModelReader.Read(_files.PathOf("box.gltf"), _files.Folder).Materials[0].Texture!;
        Assert.Equal((2048, 4), (texture.Width, texture.Height));
        Assert.Equal(0.5f, texture.GetPixel(7, 0).R, 1);
    }

    [Fact]
    public void A_cut_picture_is_named_in_a_sentence_not_a_run_of_NUL_characters()
    {
        var whole = PngEncoder.Encode(new Texture(64, 64));
        // The signature and the header chunk take 8 + 25 = 33 bytes, so the first 60 still state
        // the size and the failure comes later, in decoding.
        string name = BoxWithPicture(whole[..60]);
        var e = Assert.Throws<ModelFormatException>(() => GltfModelReader.Read(_files.PathOf("box.gltf"), _files.Folder));
        Assert.Equal($"box.gltf: its picture {name} cannot be decoded: it is cut short or damaged", e.Message);
    }
}
