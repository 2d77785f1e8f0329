/*
 * Follows placed models from the description's JSON to objects in the generated scene. Each test
 * adds entries to the fixture's description, writes it out and loads it with
 * `DescriptionFile.Load`; `BuildingGenerator.Generate` then turns it into a building. A path that
 * leaves the folder is refused while loading, but a missing file only while generating, and both
 * errors name the field at fault.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Models;
using Atrium.Scenes;

namespace Atrium.Tests.Models;

public sealed class ModelPlacementTests : IDisposable
{
    private readonly ModelFixtures _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The second path goes down one folder and up two, so it ends one above the description
    /// although it starts inside. The third is rooted.
    /// </summary>
    [Theory]
    [InlineData("../chair.glb")]
    [InlineData("models/../../chair.glb")]
    [InlineData("/etc/chair.glb")]
    public void A_model_path_that_leaves_the_description_folder_is_refused(string path)
    {
        var d = ModelFixtures.Description();
        ModelFixtures.Furniture(d).Add(new JsonObject { ["model"] = path, ["at"] = new JsonArray(3, 2) });
        // The fixture's plan may have furniture of its own, so the index of the entry just added
        // is taken from the count.
        int index = ModelFixtures.Furniture(d).Count - 1;
        var e = Assert.Throws<BuildingFormatException>(() => DescriptionFile.Load(_files.Write(d)));
        Assert.Equal($"plans.two rooms.furniture[{index}].model", e.Field);
        Assert.Contains("leaves the description's folder", e.Message);
    }

    [Fact]
    public void A_model_in_a_subfolder_is_found_and_a_missing_one_refuses_the_description_at_its_field()
    {
        Directory.CreateDirectory(_files.PathOf("models"));
        _files.Box("models/chair.glb", Vector3.One);
        var d = ModelFixtures.Description();
        ModelFixtures.Furniture(d).Add(new JsonObject { ["model"] = "models/chair.glb", ["at"] = new JsonArray(3, 2) });
        d["models"] = new JsonArray(new JsonObject { ["model"] = "shed.glb", ["at"] = new JsonArray(-5, 4) });
        // `shed.glb` was never written, yet loading succeeds: it resolves paths without asking for
        // every file to exist.
        var description = DescriptionFile.Load(_files.Write(d));
        Assert.Equal(_files.PathOf("models/chair.glb"), description.AllModels.First().FullPath);

        // The entry that fails is the site's model, so the field is `models[0].model`, without the
        // plan's name that a piece of furniture carries.
        var e = Assert.Throws<BuildingFormatException>(() => BuildingGenerator.Generate(new Scene("test"), description));
        Assert.Equal("models[0].model", e.Field);
        Assert.Equal($"{_files.PathOf("house.json")}: models[0].model: shed.glb: does not exist", e.Message);
    }

    [Fact]
    public void A_turned_and_scaled_model_stands_where_placed_with_a_collider_from_its_bounds()
    {
        // 2 m along x, 1 m high, 0.5 m deep; turned a quarter and stretched along its own x.
        _files.Box("bench.glb", new Vector3(2, 1, 0.5f), xOffset: 0);
        _files.Box("shed.glb", new Vector3(3, 2.5f, 2), xOffset: 0);
        var d = ModelFixtures.Description();
        ModelFixtures.Furniture(d).Add(new JsonObject
        {
            ["model"] = "bench.glb", ["at"] = new JsonArray(3, 2), ["heading"] = 90, ["scale"] = new JsonArray(1.5, 2, 1),
            ["elevation"] = 0.1, ["collider"] = "movable",
        });
        d["models"] = new JsonArray(
            new JsonObject { ["model"] = "shed.glb", ["at"] = new JsonArray(-6, 4) },
            new JsonObject { ["model"] = "shed.glb", ["at"] = new JsonArray(5, 5), ["floor"] = "2. NP", ["scale"] = 0.5 });
        var building = BuildingGenerator.Generate(new Scene("test"), DescriptionFile.Load(_files.Write(d)));
        BuildingAssembly.FitFurniture(building);

        // The plan stands on every floor, mirrored on one side: the lowest, unmirrored one.
        var bench = building.FurnitureContainer.Children.Where(c => c.Name.StartsWith("model bench.glb", StringComparison.Ordinal))
            .OrderBy(c => c.Position.Y).ThenBy(c => c.Position.X).First();
        var world = bench.GetComponent<MeshRenderer>()!.WorldBounds;
        var root = building.Root.Position;
        float e1 = building.FloorElevations[0];
        // The scaled bench is 1 × 2 = 2 m high and stands on its bottom face, so its centre is 1 m
        // above the elevation of 0.1 m over the lowest floor.
        AssertNear(root + new Vector3(3, e1 + 0.1f + 1f, 2), world.Center);
        // The scale is applied before the turn: 2 × 1.5 = 3 along x, 2 high and 0.5 deep, and the
        // quarter turn then swaps x and z.
        AssertNear(new Vector3(0.5f, 2f, 3f), world.Size);
        Assert.Equal(BuildingGenerator.FURNITURE_TAG, bench.Tag);
        var box = bench.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(SiteLayers.Movable, bench.Layer);
        // The collider keeps the model's unscaled bounds, because its size is measured in the
        // object's own space.
        AssertNear(new Vector3(2, 1, 0.5f), box.Size);

        var onSite = building.Root.Find("Models")!.Children.Single();
        // Half the shed's height of 2.5 is 1.25. The one on the second floor has a scale of 0.5,
        // so its centre is 0.625 above that floor.
        AssertNear(root + new Vector3(-6, 1.25f, 4), onSite.GetComponent<MeshRenderer>()!.WorldBounds.Center);
        // No `collider` was given for the shed, and it comes out solid, while the movable bench
        // has a trigger.
        Assert.False(onSite.GetComponent<BoxCollider>()!.IsTrigger);
        var onFloor = building.Floors[1].Find("Models")!.Children.Single();
        AssertNear(root + new Vector3(5, building.FloorElevations[1] + 0.625f, 5), onFloor.GetComponent<MeshRenderer>()!.WorldBounds.Center);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
