using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.Engine.Rendering;
using Atrium.Models;
using Atrium.Scenes;

namespace Atrium.Tests.Models;

/// <summary>Model files made from code in a folder of their own, and descriptions that place them.</summary>
public sealed class ModelFixtures : IDisposable
{
    public ModelFixtures()
    {
        Folder = Path.Combine(Path.GetTempPath(), "atrium-models-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>A box of the given size whose bottom stands at the origin, off-centre in x so that a lost mirror shows, in one red textured material.</summary>
    public string Box(string name, Vector3 size, float xOffset = 0.25f)
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(xOffset, size.Y / 2, 0), size);
        var texture = new Texture(2, 2, "checker");
        texture.SetPixel(0, 0, Color.White);
        texture.SetPixel(1, 0, Color.Black);
        texture.SetPixel(0, 1, Color.Black);
        texture.SetPixel(1, 1, Color.White);
        var material = new Material("red paint", new Color(0.8f, 0.1f, 0.1f)) { Texture = texture };
        var writer = new GltfWriter("box", textures: true);
        writer.AddNode("box", new[] { (builder.ToMesh("box"), new Material?[] { material }, Matrix4x4.Identity) });
        writer.Save(PathOf(name));
        return PathOf(name);
    }

    /// <summary>The shipped BlockB description with its file in the fixture folder, to place models into.</summary>
    public static JsonObject Description() =>
        JsonNode.Parse(File.ReadAllText(SceneCatalog.DescriptionPath("BlockB")))!.AsObject();

    public static JsonArray Furniture(JsonObject description) => description["plans"]!["two rooms"]!["furniture"]!.AsArray();

    public string Write(JsonObject description, string name = "house.json")
    {
        File.WriteAllText(PathOf(name), description.ToJsonString());
        return PathOf(name);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
