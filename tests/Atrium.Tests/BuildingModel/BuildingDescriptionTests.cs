/*
 * Checks what BuildingDescription makes of building JSON: faulty input has to end in a
 * BuildingFormatException that names the field and the problem, and sound input in the right
 * names, furniture kinds, mirrored plans and storey heights. Apart from the literals for broken
 * JSON, the input comes from a new DescriptionBuilder in each test. A test changes the JSON tree
 * or its text in one place and parses the result, so that place alone can explain the outcome. The
 * two tables hold such changes with what is expected of them, and the theories run once per row.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Models;

namespace Atrium.Tests.BuildingModel;

public sealed class BuildingDescriptionTests
{
    /// <summary>
    /// Three floors at 0, 3 and 6 m and one sofa, so that the rows of Mistakes find a floors[2] and
    /// a furniture[0] to spoil. Every call builds a new tree, which keeps one row's damage out of
    /// the next.
    /// </summary>
    private static JsonObject ThreeFloors() =>
        new DescriptionBuilder().Floors(3).Furniture(FurnitureKind.Sofa, new Vector2(1f, 2f)).Json();

    /// <summary>
    /// Goes through text, as a file would, instead of handing over the tree. Assert.Throws accepts
    /// exactly this exception type, so a stray JSON or cast exception fails the test.
    /// </summary>
    private static BuildingFormatException Fails(JsonNode json) =>
        Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse(json.ToJsonString(), "test.json"));

    /// <summary>
    /// Each row is a change to a sound description, the field path to be blamed and a fragment of
    /// the message. The numbers lean on the builder's defaults: floor 2 at 4.0 is above floor 1 at
    /// 3 but only by 1 m, and is still refused; at 16.5 it is 13.5 m above, past the 10 m limit
    /// though inside -50..1000. A window 1.2 m wide centred at 13.5 ends at 14.1 on a 14 m side.
    /// Counts such as 2001 trees or 301 pieces are one past their limit.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string> Mistakes => new()
    {
        { j => j.AsObject().Remove("name"), "name", "missing" },
        { j => j["floors"]![1]!["elevation"] = "high", "floors[1].elevation", "number" },
        { j => j["floors"]![2]!["elevation"] = 4.0, "floors[2].elevation", "above the floor below" },
        { j => j["floors"] = new JsonArray(), "floors", "at least one" },
        { j => j["floors"]![0]!["layout"] = "penthouse", "floors[0].layout", "penthouse" },
        { j => j["floors"]![0]!["elevaton"] = 1, "floors[0].elevaton", "not a field" },
        { j => j["plans"]!["flat"]!["doors"]![1]!["at"] = new JsonArray(9.6, 5.0), "plans.flat.doors[1].at", "wall" },
        { j => j["plans"]!["flat"]!["doors"]![1]!["name"] = "bedroom", "plans.flat.doors[1].name", "used twice" },
        { j => j["plans"]!["flat"]!["doors"]![0]!["kind"] = "revolving", "plans.flat.doors[0].kind", "swing, slide" },
        { j => j["plans"]!["flat"]!["furniture"]![0]!["type"] = "piano", "plans.flat.furniture[0].type", "piano" },
        { j => j["plans"]!["flat"]!["furniture"]![0]!["at"] = new JsonArray(15, 2), "plans.flat.furniture[0].at", "outside the footprint" },
        { j => j["plans"]!["flat"]!["rooms"]!.AsArray().RemoveAt(3), "plans.flat.rooms", "bathroom" },
        { j => j["plans"]!["flat"]!["rooms"]![0]!["rect"] = new JsonArray(5, 0, 1, 3), "plans.flat.rooms[0].rect", "x0 < x1" },
        { j => j["plans"]!["flat"]!["windows"]![0]!["offset"] = 13.5, "plans.flat.windows[0].offset", "does not fit" },
        { j => j["plans"]!["flat"]!["windows"]![0]!["sill"] = 1.5, "plans.flat.windows[0].height", "reach above" },
        { j => j["staircase"]!["rect"] = new JsonArray(5.6, 0.3, 8.4, 30), "staircase.rect", "outside the footprint" },
        { j => j["staircase"]!["rect"] = new JsonArray(5.6, 0.3, 8.4, 2.5), "staircase.rect", "too short" },
        { j => j["site"]!["trees"]![0] = new JsonArray(500, 0), "site.trees[0]", "outside the site" },
        { j => j["site"]!["size"] = new JsonArray(15, 15), "site.size", "larger than the building" },
        { j => j["footprint"] = new JsonArray(24), "footprint", "array of 2 numbers" },
        { j => j["displayName"] = new JsonObject { ["sk"] = "" }, "displayName.sk", "not be empty" },
        { j => j["displayName"] = new JsonObject { ["Slovensky"] = "Dom" }, "displayName.Slovensky", "language code" },
        { j => j["displayName"] = new JsonObject(), "displayName", "at least one" },
        { j => j["displayName"] = 5, "displayName", "object of texts" },
        // Bounds on what the generator is asked to build.
        { j => j["floors"] = Floors(BuildingDescription.MaxFloors + 1, 3), "floors", "more than the 150" },
        { j => j["floors"]![2]!["elevation"] = 1e7, "floors[2].elevation", "outside -50..1000" },
        { j => j["floors"]![0]!["elevation"] = -1e30, "floors[0].elevation", "outside -50..1000" },
        { j => j["floors"]![0]!["elevation"] = 1e300, "floors[0].elevation", "expected a number" },
        { j => j["floors"]![2]!["elevation"] = 16.5, "floors[2].elevation", "at most 10 m above" },
        { j => j["topStoreyHeight"] = 1e7, "topStoreyHeight", "outside 2.4..10" },
        { j => j["footprint"] = new JsonArray(1e6, 9), "footprint", "at most 300 m" },
        { j => j["site"]!["size"] = new JsonArray(1e30, 1e30), "site.size", "at most 2000 m" },
        { j => j["site"]!["trees"] = new JsonArray(Enumerable.Range(0, 2001).Select(_ => (JsonNode)new JsonArray(1, 1)).ToArray()), "site.trees", "more than the 2000" },
        { j => j["site"]!["streets"] = new JsonArray(new JsonObject { ["from"] = new JsonArray(0, 0), ["to"] = new JsonArray(1e9, 0) }), "site.streets[0]", "within 2000 m" },
        // Text of any length would be drawn every frame and quoted in every error.
        { j => j["floors"]![1]!["name"] = new string('x', 1 << 20), "floors[1].name", "1048576 characters long; a text may have at most 200" },
        { j => j["plans"]!["flat"]![new string('y', 201)] = 1, "plans.flat", "a name of 201 characters" },
        { j => { var piece = j["plans"]!["flat"]!["furniture"]![0]!.AsObject(); piece.Remove("type"); piece["model"] = new string('m', 300) + ".glb"; },
            "plans.flat.furniture[0].model", "at most 200" },
        { j => j["plans"]!["flat"]!["furniture"] = new JsonArray(Enumerable.Range(0, 301).Select(_ => (JsonNode)new JsonObject { ["type"] = "chair", ["at"] = new JsonArray(1, 1) }).ToArray()), "plans.flat.furniture", "more than the 300" },
    };

    /// <summary>
    /// Uses the layout name the builder defines, so the floors are sound in themselves. With 151
    /// floors of 3 m the last stands at 450 m, inside the elevation range, which leaves the count
    /// as the only mistake.
    /// </summary>
    private static JsonArray Floors(int count, float storey) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject { ["name"] = $"{i + 1}. NP", ["elevation"] = i * storey, ["layout"] = "typical" }).ToArray());

    /// <summary>
    /// Half of a surrogate pair, written as a JSON escape, is valid JSON syntax but no valid text.
    /// In the second row it sits in a field's name, so there is no usable path and the error is put
    /// on the root.
    /// </summary>
    [Theory]
    [InlineData("\"name\":\"Small", "\"name\":\"\\ud800Small", "name")]
    [InlineData("\"name\":\"Small", "\"\\udc00\":1,\"name\":\"Small", "(root)")]
    [InlineData("\"name\":\"1. NP", "\"name\":\"1. NP\\ud800", "floors[0].name")]
    public void Text_that_is_not_valid_UTF16_is_a_format_error(string find, string replace, string field)
    {
        // Edits the text, not the tree, so that the escape reaches the parser exactly as written.
        // The search strings rely on the compact output, with no space after the colon.
        string json = new DescriptionBuilder().Floors(3).Text().Replace(find, replace);
        // Replace does nothing when it finds no match; this catches a row whose search text no
        // longer fits the builder's output.
        Assert.Contains("\\u", json);
        var e = Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse(json, "test.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("not valid text", e.Message);
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_refused_with_the_field_that_holds_it(Action<JsonNode> spoil, string field, string problem)
    {
        var json = ThreeFloors();
        BuildingDescription.Parse(json.ToJsonString(), "test.json"); // sound before it is spoilt
        spoil(json);
        var e = Fails(json);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // File first, then field, then problem: whoever reads only the message can still find the
        // spot.
        Assert.StartsWith("test.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_clear_errors_too()
    {
        // The stray brace comes after the line break, so the message has to count lines from one
        // to say 2.
        var e = Assert.Throws<BuildingFormatException>(() => BuildingDescription.Parse("{ \"name\": \"X\",\n \"floors\": [ }", "bad.json"));
        Assert.Contains("line 2", e.Message);
        var missing = Assert.Throws<BuildingFormatException>(() => DescriptionFile.Load("/nonexistent/Block.json"));
        Assert.Contains("/nonexistent/Block.json", missing.Message);
    }

    /// <summary>
    /// The field's raw JSON, the language asked for and the text expected. A plain text therefore
    /// carries its own quotes, and null leaves the field out.
    /// </summary>
    public static TheoryData<string?, string, string> Names => new()
    {
        // Per language, found by the code, its language or another country's form of it.
        { """{ "sk": "Bytový dom A", "en": "Apartment building A" }""", "sk-SK", "Bytový dom A" },
        { """{ "sk": "Bytový dom A", "en": "Apartment building A" }""", "en-US", "Apartment building A" },
        { """{ "sk-SK": "Bytový dom A", "en-GB": "Block of flats A" }""", "en-US", "Block of flats A" },
        // A language it does not give, one text for all, and an old description without the field.
        { """{ "sk": "Bytový dom A" }""", "de-DE", "Small" },
        { "\"Dom pri parku\"", "en-US", "Dom pri parku" },
        { null, "sk-SK", "Small" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_people_see_is_given_per_language_and_falls_back_on_the_buildings_name(string? field, string language, string shown)
    {
        var json = new DescriptionBuilder().Json();
        if (field != null) json["displayName"] = JsonNode.Parse(field);
        var d = BuildingDescription.Parse(json.ToJsonString(), "test.json");
        Assert.Equal(shown, d.DisplayName.In(language));
        // The building's own name stays as it was, whatever is displayed.
        Assert.Equal("Small", d.Name);

        // The shortcut that reads only the display name has to agree with the full parse, also in
        // the row without the field, where it still returns the name and not null.
        Assert.Equal(shown, BuildingDescription.ParseDisplayName(json.ToJsonString(), "test.json")!.In(language));
    }

    [Fact]
    public void Furniture_types_are_read_whatever_their_letter_case_as_their_kind()
    {
        var json = ThreeFloors();
        json["plans"]!["flat"]!["furniture"]![0]!["type"] = "KitchenCOUNTER";
        var d = BuildingDescription.Parse(json.ToJsonString(), "test.json");
        // Same, not Equal: the parser has to hand out the shared kind object itself.
        Assert.Same(FurnitureKind.KitchenCounter, d.ApartmentsOn(0)[0].Plan.Furniture[0].Kind);
    }

    [Fact]
    public void A_mirrored_apartment_is_the_plan_seen_across_the_middle_of_the_building()
    {
        var d = new DescriptionBuilder().Mirrored()
            .Window("west", 2.2f)
            .Furniture(FurnitureKind.Bed, new Vector2(4.2f, 2f), heading: 90f)
            .Build();
        var apartments = d.ApartmentsOn(0);
        Assert.Equal(new[] { "A", "B" }, apartments.Select(a => a.Name));
        var (a, b) = (apartments[0].Plan, apartments[1].Plan);
        // Mirroring turns x into Width - x, which swaps the edges: the living room's 0.3..3.0
        // becomes 11.0..13.7, so the old X1 gives the new X0.
        Assert.Equal(d.Width - a.Rooms[0].Rect.X1, b.Rooms[0].Rect.X0, 4);
        Assert.Equal(d.Width - a.Rooms[0].Rect.X0, b.Rooms[0].Rect.X1, 4);
        Assert.Equal(d.Width - a.Doors[0].At.X, b.Doors[0].At.X, 4);
        // A reflection changes the hand of a door, so moving it without flipping Invert would make
        // it open the wrong way.
        Assert.NotEqual(a.Doors[0].Invert, b.Doors[0].Invert);
        // South windows move along x, a west window goes to the east side at the same offset.
        Assert.Equal(d.Width - a.Windows[0].Offset, b.Windows[0].Offset, 4);
        // Index 1, because the builder already has a south window at 0. The offset on a west or
        // east side runs along z, which the mirror leaves alone.
        Assert.Equal((FacadeSide.East, 2.2f), (b.Windows[1].Side, b.Windows[1].Offset));
        Assert.Equal(d.Width - 4.2f, b.Furniture[0].At.X, 4);
        // A heading is reflected as 360 - heading: 90 becomes 270.
        Assert.Equal(270f, b.Furniture[0].Heading, 3);
        Assert.Same(FurnitureKind.Bed, b.Furniture[0].Kind);
    }

    [Fact]
    public void Each_floor_is_as_high_as_the_gap_to_the_next_and_the_top_one_as_the_top_storey()
    {
        var json = new DescriptionBuilder().Floors(3).Json();
        json["floors"]![2]!["elevation"] = 6.5;
        json["topStoreyHeight"] = 2.8;
        var d = BuildingDescription.Parse(json.ToJsonString(), "test.json");
        // Floors at 0, 3 and 6.5 give 3 - 0 = 3 and 6.5 - 3 = 3.5; nothing lies above the last, so
        // it takes topStoreyHeight, 2.8.
        Assert.Equal(new[] { 3f, 3.5f, 2.8f }, Enumerable.Range(0, 3).Select(d.StoreyHeight));
    }
}
