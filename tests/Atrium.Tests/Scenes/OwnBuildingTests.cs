/*
 * Runs a user's own building description from disk through the same steps as the program:
 * registration, the loading scene, then the building's scene. Each test works on a private copy of
 * the sample folder, made in the constructor and deleted in Dispose, so a test may edit or spoil
 * its files freely. A test changes the copy first and calls Load afterwards, since the description
 * is read from disk. The outcome is a built scene, a scene that only shows an error text, or a
 * refusal at registration.
 */
using System.Text.Json.Nodes;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

[Collection("Statics")]
public sealed class OwnBuildingTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    /// <summary>
    /// A fresh GUID in the name keeps runs from meeting in one folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atrium-own-" + Guid.NewGuid().ToString("N"));

    public OwnBuildingTests()
    {
        TestRunners.ResetProcessStatics();
        // A copy of the sample, as a newcomer makes one.
        Directory.CreateDirectory(_folder);
        // Copies the files lying directly beside the description, models included, so that model
        // names in the copied description resolve within the copy.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(OwnBuildingSample.Description())!)) File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // The runner goes first, so nothing of the scene is still running when its folder is
        // deleted.
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
        Directory.Delete(_folder, recursive: true);
    }

    private string Description => Path.Combine(_folder, "sample-house.json");

    /// <summary>As the program does with --building: the loading screen it starts in builds the user's building on a worker.</summary>
    private Scene Load(SceneManager scenes)
    {
        SceneCatalog.RegisterAll(scenes);
        // The scene takes its name from the file name without the extension, hence "sample-house"
        // for sample-house.json.
        string name = SceneCatalog.RegisterOwnBuilding(scenes, Description);
        Assert.Equal("sample-house", name);
        scenes.LoadScene(SceneCatalog.Interloader);
        // The worker needs real time while the scene change needs ticks, so each pass gives both.
        // The cap of 6000 passes, at least 12 s of sleeping, turns a build that never finishes
        // into a failed assertion instead of a hang.
        for (int i = 0; i < 6000 && scenes.ActiveSceneName != name; i++)
        {
            _runner.Tick(1f / 60);
            Thread.Sleep(2);
        }
        Assert.Equal(name, scenes.ActiveSceneName);
        _runner.RunFrames(3);
        return _runner.ActiveScene!;
    }

    [Fact]
    public void An_edited_copy_of_the_sample_runs_as_a_building_scene_with_its_models_where_the_copy_puts_them()
    {
        var json = JsonNode.Parse(File.ReadAllText(Description))!;
        // Picks the first piece that names a model; pieces without one have no "model" entry and
        // are passed over.
        var shelf = json["plans"]!["house"]!["furniture"]!.AsArray().First(f => f!["model"] != null)!;
        shelf["at"] = new JsonArray(5.5, 4.78);
        json["plans"]!["house"]!["walls"]![2]!["from"] = new JsonArray(4.5, 5.0);
        json["plans"]!["house"]!["walls"]![2]!["to"] = new JsonArray(4.5, 8.7);
        // A garden too small for the drone's usual start.
        json["site"] = JsonNode.Parse("""{ "size": [40, 36], "streets": [ { "from": [-20, 14], "to": [20, 14] } ], "trees": [ [-14, -8] ] }""");
        File.WriteAllText(Description, json.ToJsonString());

        var scene = Load(_runner.Scenes);

        Assert.Equal("sample-house", scene.Name);
        Assert.NotNull(scene.FindComponent<FloorAnimator>());
        var root = scene.Find("Sample house")!;
        var piece = root.Find("Furniture")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject)
            .Single(o => o.Name.StartsWith("model bookshelf.glb", StringComparison.Ordinal));
        // Plan coordinates count from the building's root, so the 5.5 written above must reappear
        // as an offset from the root's X.
        Assert.Equal(root.Position.X + 5.5f, piece.Position.X, 3);
        Assert.NotNull(piece.GetComponent<Engine.Physics.BoxCollider>());
        var shed = root.Find("Models")!.Children.Single();
        Assert.Equal("model garden-shed.gltf", shed.Name);
        Assert.Equal(2, shed.GetComponent<MeshRenderer>()!.Materials.Length);
        // The drone starts on the site's ground, not beside it.
        var drone = scene.Find("Drone")!;
        Assert.InRange(drone.Position.Y, -0.2f, 0.2f);
        // The site is 36 deep, so -18 is half its depth; the drone must stand between that edge
        // and -10.
        Assert.InRange(drone.Position.Z, -18f, -10f);
    }

    [Fact]
    public void A_copy_whose_model_cannot_be_read_shows_why_and_builds_nothing()
    {
        File.WriteAllText(Path.Combine(_folder, "bookshelf.glb"), "not a model");

        // Load still succeeds here: the scene becomes active under its usual name even though the
        // building could not be made, and carries the message instead.
        var scene = Load(_runner.Scenes);

        var text = scene.FindComponent<TextLabel>(includeInactive: true)!.Text;
        Assert.Contains(Description, text);
        // The message leads with the JSON path of the faulty entry, where furniture[3] counts from
        // zero and so means the fourth piece.
        Assert.Contains("plans.house.furniture[3].model: bookshelf.glb: is not a readable glTF 2.0 model", text);
        Assert.Empty(scene.FindComponents<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void A_file_named_like_a_scene_of_the_program_is_refused()
    {
        var scenes = _runner.Scenes;
        // The program's own names have to be registered first, or BlockA would clash with nothing.
        SceneCatalog.RegisterAll(scenes);
        // The content is a valid description, which leaves the file name as the reason for the
        // refusal.
        File.Copy(Description, Path.Combine(_folder, "BlockA.json"));
        var e = Assert.Throws<ArgumentException>(() => SceneCatalog.RegisterOwnBuilding(scenes, Path.Combine(_folder, "BlockA.json")));
        Assert.Contains("rename the file", e.Message);
    }
}
