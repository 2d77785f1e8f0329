/*
 * Tests GltfModelReader against small files made in a folder of the test's own. Good models are
 * either written by ModelFixtures.Box or spelled out as JSON, then read back and compared in
 * geometry, facing, colour and texture. Bad ones must end in a ModelFormatException whose message
 * names the file and the problem. Read supplies the fixture folder and a size limit, which the
 * last test narrows.
 */
using System.Numerics;
using Atrium.Models;

namespace Atrium.Tests.Models;

public sealed class GltfModelReaderTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The default limit is 1 &lt;&lt; 20 = 1,048,576 bytes, ample for the small models here. The
    /// folder is the one a model's own files must stay inside, as the "away.gltf" row shows.
    /// </summary>
    private ImportedModel Read(string path, long maxBytes = 1 << 20) => GltfModelReader.Read(path, _files.Folder, maxBytes);

    [Fact]
    public void A_written_model_reads_back_with_its_shape_facing_colour_and_texture()
    {
        var model = Read(_files.Box("box.glb", new Vector3(2, 1, 0.5f)));

        // Six faces of two triangles make 12. The box stands on the origin and is shifted 0.25 in
        // x, so a size of (2, 1, 0.5) puts its centre at (0.25, 0.5, 0); a lost mirror in x would
        // give -0.25.
        Assert.Equal(12, model.Mesh.TriangleCount);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), model.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0.5f), model.Bounds.Size);
        // Every face still faces out of the box: the mirror between the axes kept the winding right.
        var p = model.Mesh.Positions;
        var indices = model.Mesh.GetIndices(0);
        for (int t = 0; t < indices.Length; t += 3)
        {
            // The cross product of two edges gives the normal that the winding implies. In a
            // convex box the line from the centre to the triangle's own centre points outward, so
            // a positive dot product means the winding is right.
            var normal = Vector3.Cross(p[indices[t + 1]] - p[indices[t]], p[indices[t + 2]] - p[indices[t]]);
            var outward = (p[indices[t]] + p[indices[t + 1]] + p[indices[t + 2]]) / 3 - model.Bounds.Center;
            Assert.True(Vector3.Dot(normal, outward) > 0, $"triangle {t / 3} faces into the box");
        }
        var material = Assert.Single(model.Materials);
        Assert.Equal("red paint", material.Name);
        Assert.Equal(0.8f, material.Color.R, 3);
        Assert.Equal(0.1f, material.Color.G, 3);
        var texture = material.Texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The checker is white at (0, 0) and black at (1, 0). Mirroring the picture in one
        // direction alone would swap the two.
        Assert.Equal(1f, texture.GetPixel(0, 0).R);
        Assert.Equal(0f, texture.GetPixel(1, 0).R);
    }

    [Fact]
    public void A_model_without_materials_is_drawn_in_white_with_normals_made_from_its_triangles()
    {
        // One triangle in the xz plane, its buffer inline, no material and no normals.
        var bytes = new byte[36];
        // Nine floats of 4 bytes fill the 36 bytes, which are the three VEC3 positions the
        // accessor below declares.
        Buffer.BlockCopy(new float[] { 0, 0, 0, 0, 0, 1, 1, 0, 0 }, 0, bytes, 0, 36);
        File.WriteAllText(_files.PathOf("bare.gltf"), $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 0 } ],
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 } } ] } ],
              "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 0, 1] } ],
              "bufferViews": [ { "buffer": 0, "byteLength": 36 } ],
              "buffers": [ { "byteLength": 36, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(bytes)}}" } ] }
            """);
        var model = Read(_files.PathOf("bare.gltf"));
        Assert.Equal(1, model.Mesh.TriangleCount);
        var material = Assert.Single(model.Materials);
        Assert.Equal(Engine.Rendering.Color.White, material.Color);
        Assert.Null(material.Texture);
        // In glTF (0,0,0) (0,0,1) (1,0,0) faces up; mirrored into the engine's axes it still does.
        Assert.All(model.Mesh.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    /// <summary>
    /// The second item makes the bad file when the test runs, because the fixture folder belongs to
    /// the test instance and does not exist when the rows are built. "missing.glb" makes nothing on
    /// purpose. The buffer named by "away.gltf" does not exist either, yet the message must be
    /// about the folder, so the place has to be checked before existence.
    /// </summary>
    public static TheoryData<string, Action<ModelFixtures>, string> BadFiles => new()
    {
        { "missing.glb", _ => { }, "does not exist" },
        { "cut.glb", f => File.WriteAllBytes(f.PathOf("cut.glb"), File.ReadAllBytes(f.Box("whole.glb", Vector3.One))[..200]), "not a readable glTF 2.0 model" },
        { "text.glb", f => File.WriteAllText(f.PathOf("text.glb"), "solid cube\nfacet normal 0 0 1\n"), "not a readable glTF 2.0 model" },
        { "short.gltf", f =>
            {
                // A name ending in .gltf makes the writer put the buffer in a file beside it,
                // short.bin, which is then cut to its first 300 bytes while the JSON still states
                // the full length.
                f.Box("short.gltf", Vector3.One);
                var bin = f.PathOf("short.bin");
                File.WriteAllBytes(bin, File.ReadAllBytes(bin)[..300]);
            }, "a file cut short" },
        { "empty.gltf", f => File.WriteAllText(f.PathOf("empty.gltf"), """{ "asset": { "version": "2.0" }, "scenes": [ { } ] }"""), "no triangles" },
        { "away.gltf", f => File.WriteAllText(f.PathOf("away.gltf"), """
            { "asset": { "version": "2.0" }, "buffers": [ { "byteLength": 12, "uri": "../outside.bin" } ] }
            """), "outside the description's folder" },
        { "lost.gltf", f => File.WriteAllText(f.PathOf("lost.gltf"), """
            { "asset": { "version": "2.0" }, "buffers": [ { "byteLength": 12, "uri": "lost.bin" } ] }
            """), "lost.bin, which does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_model_that_cannot_be_used_names_its_file_and_what_is_wrong(string name, Action<ModelFixtures> make, string problem)
    {
        make(_files);
        var e = Assert.Throws<ModelFormatException>(() => Read(_files.PathOf(name)));
        // The message starts with the bare file name, not the full path.
        Assert.StartsWith(name + ": ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_model_over_the_size_limit_is_refused_without_being_read_whole()
    {
        // Not a model at all: were it read, the error would be another one.
        using (var huge = File.Create(_files.PathOf("huge.glb"))) huge.SetLength(3L * 1024 * 1024);
        // SetLength gave the file 3 MiB without any content being written, against a limit of 2
        // MiB.
        var e = Assert.Throws<ModelFormatException>(() => Read(_files.PathOf("huge.glb"), maxBytes: 2L * 1024 * 1024));
        Assert.Contains("is over the 2 MB a model may have with its files", e.Message);

        // A .gltf counts its buffers too.
        _files.Box("split.gltf", Vector3.One);
        // The limit is ten bytes above the length of the JSON, so the .gltf fits by itself and
        // goes over only once its buffer is added. The last line reads the same file under the
        // default limit, proving that size was the only objection.
        long json = new FileInfo(_files.PathOf("split.gltf")).Length;
        Assert.Contains("with its files", Assert.Throws<ModelFormatException>(() => Read(_files.PathOf("split.gltf"), maxBytes: json + 10)).Message);
        Assert.Equal(12, Read(_files.PathOf("split.gltf")).Mesh.TriangleCount);
    }
}
