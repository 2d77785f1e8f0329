using System.Buffers.Binary;
using System.Text;
using Atrium.Engine.Rendering;
using Atrium.Models;

namespace Atrium.Bench.Probes;

/// <summary>The glTF files of the probe: small files that claim much, written as JSON by hand.</summary>
internal static class HostileModels
{
    /// <summary>A model of <paramref name="nodes"/> under the scene <paramref name="roots"/>, its meshes and accessors given, its one buffer inline or a file.</summary>
    public static string Gltf(string nodes, string roots, string meshes, string accessors, byte[] buffer, string? bufferUri = null) => $$"""
        { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": {{roots}} } ], "nodes": {{nodes}},
          "meshes": {{meshes}}, "accessors": {{accessors}},
          "bufferViews": [ { "buffer": 0, "byteLength": {{buffer.Length}} } ],
          "buffers": [ { "byteLength": {{buffer.Length}}, "uri": "{{bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(buffer)}}" } ] }
        """;

    public const string OneMesh = """[ { "primitives": [ { "attributes": { "POSITION": 0 } } ] } ]""";

    public static string Positions(int count) => $$"""[ { "bufferView": 0, "componentType": 5126, "count": {{count}}, "type": "VEC3" } ]""";

    public static byte[] Triangle(float far = 1) => Floats(0, 0, 0, 0, 0, 1, far, 0, 0);

    public static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>One triangle in a model of its own, with the buffer in a file beside it.</summary>
    public static string WithBufferFile(string uri) => Gltf("""[ { "mesh": 0 } ]""", "[0]", OneMesh, Positions(3), Triangle(), uri);

    /// <summary>Nodes that each place mesh 0, all roots of the scene.</summary>
    public static (string Nodes, string Roots) Copies(int count) =>
        ("[" + string.Join(",", Enumerable.Repeat("""{"mesh":0}""", count)) + "]", "[" + string.Join(",", Enumerable.Range(0, count)) + "]");

    public static string Chain(int length)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < length; i++) text.Append(i > 0 ? "," : "").Append(i + 1 < length ? $$"""{"children":[{{i + 1}}]}""" : """{"mesh":0}""");
        return text.Append(']').ToString();
    }

    /// <summary>A textured box as a .gltf with its buffer and picture files; returns the picture's file name.</summary>
    public static string TexturedBox(string path)
    {
        var builder = new MeshBuilder();
        builder.AddBox(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        var material = new Material("paint", Color.White) { Texture = new Texture(2, 2, "paint") };
        var writer = new GltfWriter("box", textures: true);
        writer.AddNode("box", new[] { (builder.ToMesh("box"), new Material?[] { material }, System.Numerics.Matrix4x4.Identity) });
        writer.Save(path);
        return Path.GetFileName(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.png").Single());
    }

    /// <summary>A PNG of one pixel whose header claims the size.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var bytes = PngEncoder.Encode(new Texture(1, 1));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
