using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Tests.Generation;

namespace Atrium.Tests.BuildingModel;

public sealed class BuildingDescriptionTests
{
    private static JsonNode BlockB() => JsonNode.Parse(File.ReadAllText(BuildingGeneratorTests.ContentPath("BlockB.json")))!;

    private static BuildingFormatException Fails(JsonNode json) =>
        Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse(json.ToJsonString(), "test.json"));

    public static TheoryData<Action<JsonNode>, string, string> Mistakes => new()
    {
        { j => j.AsObject().Remove("name"), "name", "missing" },
        { j => j["floors"]![1]!["elevation"] = "high", "floors[1].elevation", "number" },
        { j => j["floors"]![2]!["elevation"] = 4.0, "floors[2].elevation", "above the floor below" },
        { j => j["floors"] = new JsonArray(), "floors", "at least one" },
        { j => j["floors"]![0]!["layout"] = "penthouse", "floors[0].layout", "penthouse" },
        { j => j["floors"]![0]!["elevaton"] = 1, "floors[0].elevaton", "not a field" },
        { j => j["plans"]!["two rooms"]!["doors"]![1]!["at"] = new JsonArray(9.6, 5.0), "plans.two rooms.doors[1].at", "wall" },
        { j => j["plans"]!["two rooms"]!["doors"]![2]!["kind"] = "revolving", "plans.two rooms.doors[2].kind", "swing, slide" },
        { j => j["plans"]!["two rooms"]!["furniture"]![0]!["type"] = "piano", "plans.two rooms.furniture[0].type", "piano" },
        { j => j["plans"]!["two rooms"]!["rooms"]!.AsArray().RemoveAt(4), "plans.two rooms.rooms", "bathroom" },
        { j => j["plans"]!["two rooms"]!["rooms"]![0]!["rect"] = new JsonArray(5, 0, 1, 3), "plans.two rooms.rooms[0].rect", "x0 < x1" },
        { j => j["plans"]!["two rooms"]!["windows"]![0]!["offset"] = 23.5, "plans.two rooms.windows[0].offset", "does not fit" },
        { j => j["staircase"]!["rect"] = new JsonArray(10.6, 0.3, 13.4, 30), "staircase.rect", "outside the footprint" },
        { j => j["site"]!["trees"]![0] = new JsonArray(500, 0), "site.trees[0]", "outside the site" },
        { j => j["footprint"] = new JsonArray(24), "footprint", "array of 2 numbers" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_refused_with_the_field_that_holds_it(Action<JsonNode> spoil, string field, string problem)
    {
        var json = BlockB();
        spoil(json);
        var e = Fails(json);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("test.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_clear_errors_too()
    {
        var e = Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse("{ \"name\": \"X\",\n \"floors\": [ }", "bad.json"));
        Assert.Contains("line 2", e.Message);
        var missing = Assert.Throws<BuildingFormatException>(() => BuildingDescription.Load("/nonexistent/Block.json"));
        Assert.Contains("/nonexistent/Block.json", missing.Message);
    }

    [Fact]
    public void A_mirrored_apartment_is_the_plan_seen_across_the_middle_of_the_building()
    {
        var d = BuildingDescription.Load(BuildingGeneratorTests.ContentPath("BlockA.json"));
        var apartments = d.ApartmentsOn(2);
        Assert.Equal(new[] { "A", "B" }, apartments.Select(a => a.Name));
        var (a, b) = (apartments[0].Plan, apartments[1].Plan);
        Assert.Equal(d.Width - a.Rooms[0].Rect.X1, b.Rooms[0].Rect.X0, 4);
        Assert.Equal(d.Width - a.Doors[3].At.X, b.Doors[3].At.X, 4);
        Assert.NotEqual(a.Doors[3].Invert, b.Doors[3].Invert);
        var westWindow = a.Windows.First(w => w.Side == FacadeSide.West);
        Assert.Contains(b.Windows, w => w.Side == FacadeSide.East && Math.Abs(w.Offset - westWindow.Offset) < 1e-4);
        Assert.Equal(3.0f, d.StoreyHeight(5));
        Assert.Equal(6, d.Floors.Count);
    }
}
