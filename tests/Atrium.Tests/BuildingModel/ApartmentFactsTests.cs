/*
 * Checks what a building description says about its flats: floor areas, room counts, names,
 * availability and price, and the errors for mistakes in the file. The area tests compare results
 * with sums worked out by hand, from a description in the catalog or a plan built in code. The
 * parsing tests take valid JSON from DescriptionBuilder, change one part and pass it through
 * Parse. A refusal must name the exact field as well as the problem.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Scenes;

namespace Atrium.Tests.BuildingModel;

public sealed class ApartmentFactsTests
{
    private static BuildingDescription Shipped(string name) => Atrium.Scenes.SceneCatalog.DescriptionOf(name);

    /// <summary>
    /// Goes through text, so the real parser reads the edited tree. The name given here is what
    /// error messages must begin with.
    /// </summary>
    private static BuildingDescription Parse(JsonNode json) => BuildingDescription.Parse(json.ToJsonString(), "test.json");

    [Fact]
    public void BlockA_areas_are_those_of_a_hand_calculation_inside_the_walls_with_the_balcony_apart()
    {
        var flats = Shipped("BlockA").Apartments;
        // Two rooms: outer walls 0.3 m, interior walls 0.12 m (0.06 m to each side of their line).
        //   living room  0.3..6.44 × 0.3..4.2   = 6.14 × 3.90  = 23.946
        //   kitchen      0.3..6.44 × 4.2..5.94  = 6.14 × 1.74  = 10.6836
        //   bedroom      6.56..10.44 × 0.3..5.94 = 3.88 × 5.64 = 21.8832
        //   hall         3.56..10.44 × 6.06..10.7 = 6.88 × 4.64 = 31.9232
        //   bathroom     0.3..3.44 × 6.06..10.7 = 3.14 × 4.64  = 14.5696
        //   balcony      (5.0 − 2 × 0.06) × (1.6 − 0.06) = 4.88 × 1.54 = 7.5152
        foreach (var name in new[] { "A.1.01", "A.1.02" })
        {
            var two = flats.Single(a => a.Name == name);
            Assert.Equal(new[] { 23.9, 10.7, 21.9, 31.9, 14.6 }, two.Rooms.Select(r => r.Rounded));
            // The five rooms add up to 103.0056. The balcony's 7.5152 is kept apart and would make
            // it 110.5208.
            Assert.Equal(103.0056, two.Area, 3);
            Assert.Equal(103.0, two.RoundedArea);
            Assert.Equal(7.5152, two.BalconyArea, 4);
            // Living room and bedroom count as rooms; kitchen, hall and bathroom don't. The
            // children's room makes the other flat a three.
            Assert.Equal(2, two.RoomCount);
        }

        // Three rooms: a children's room from the hall, which goes round it as an L.
        //   children's room 3.56..8.14 × 7.66..10.7 = 4.58 × 3.04 = 13.9232
        //   hall  3.56..8.26 × 6.06..7.54 = 4.70 × 1.48 = 6.956
        //       + 8.26..10.44 × 6.06..7.6 = 2.18 × 1.54 = 3.3572
        //       + 8.26..10.44 × 7.6..10.7 = 2.18 × 3.10 = 6.758    → 17.0712
        var three = flats.Single(a => a.Name == "A.4.01");
        Assert.Equal(new[] { 23.9, 10.7, 21.9, 13.9, 17.1, 14.6 }, three.Rooms.Select(r => r.Rounded));
        Assert.Equal(102.0768, three.Area, 3);
        Assert.Equal(102.1, three.RoundedArea);
        Assert.Equal(3, three.RoomCount);
        var hall = three.Rooms.Single(r => r.Room.Kind == RoomKind.Hall);
        // Width and depth are those of the box around the L, 3.56..10.44 by 6.06..10.7. Their
        // product is 31.9, while the area is 17.1, so the area can't be derived from them.
        Assert.Equal((6.88, 4.64), (hall.Width, hall.Depth));
    }

    [Fact]
    public void An_L_shaped_room_adjoining_rooms_and_a_wall_stub_have_the_floor_they_show()
    {
        var plan = new ApartmentPlan("test",
            new[]
            {
                new RoomDescription("living", RoomKind.Living, new[] { new PlanRect(0.3f, 0.3f, 6.0f, 4.0f), new PlanRect(0.3f, 4.0f, 3.0f, 7.7f) }),
                new RoomDescription("kitchen", RoomKind.Kitchen, new PlanRect(3.0f, 4.0f, 6.0f, 7.7f)),
                new RoomDescription("bedroom", RoomKind.Bedroom, new PlanRect(6.0f, 0.3f, 9.7f, 7.7f)),
            },
            new[] { new WallDescription(new Vector2(6.0f, 0.3f), new Vector2(6.0f, 7.7f)), new WallDescription(new Vector2(0.3f, 4.0f), new Vector2(2.0f, 4.0f)) },
            Array.Empty<DoorDescription>(), Array.Empty<WindowDescription>(), Array.Empty<BalconyDescription>(), Array.Empty<FurnitureDescription>());
        // The outer rectangle is already the inside of the outer walls, so only interior walls
        // take floor away, 0.05 m to each side. The stub runs from 0.3 to 2.0 and half a thickness
        // beyond its free end, which gives 1.75 m.
        var rooms = FloorArea.Rooms(plan, new PlanRect(0.3f, 0.3f, 9.7f, 7.7f), interiorWallThickness: 0.1f);
        // living: 5.65 × 3.7 + 2.7 × 3.7 = 30.895, less the stub 1.75 × 0.1 = 0.175 (open to the kitchen: nothing there)
        // kitchen: 2.95 × 3.7 = 10.915; bedroom: 3.65 × 7.4 = 27.01
        Assert.Equal(new[] { 30.72, 10.915, 27.01 }, rooms.Select(r => Math.Round(r.Area, 4)));
        Assert.Equal((5.65, 7.4), (rooms[0].Width, rooms[0].Depth));
    }

    [Fact]
    public void A_description_without_the_list_names_its_flats_by_building_floor_and_place()
    {
        // A space in the building's name becomes a hyphen. Floor is counted from 0 but written
        // from 1, and the place has two digits: floor 1, number 2 gives Sample-house.2.02.
        var d = new DescriptionBuilder().Named("Sample house").Floors(2).Mirrored().Build();
        Assert.Equal(new[] { "Sample-house.1.01", "Sample-house.1.02", "Sample-house.2.01", "Sample-house.2.02" }, d.Apartments.Select(a => a.Id));
        Assert.Equal(d.Apartments.Select(a => a.Id), d.Apartments.Select(a => a.Name));
        Assert.All(d.Apartments, a => Assert.Equal((Availability.Available, (Price?)null), (a.Availability, a.Price)));
        Assert.Equal(new[] { (0, 1, "A"), (0, 2, "B"), (1, 1, "A"), (1, 2, "B") }, d.Apartments.Select(a => (a.Floor, a.Number, a.LayoutName)));
    }

    [Fact]
    public void Listed_facts_are_read_as_written_and_the_rest_keep_their_defaults()
    {
        var json = new DescriptionBuilder().Floors(2).Mirrored().Json();
        // The entries stand in reverse order and differ in the case of the availability. The flats
        // still come out in building order, so flats[0] is the second entry, with its default
        // name, and flats[1], which isn't listed, stays available.
        json["apartments"] = new JsonArray(
            new JsonObject { ["floor"] = "2. NP", ["apartment"] = "B", ["id"] = "S-2-02", ["name"] = "S.2.02", ["availability"] = "Reserved", ["price"] = 289000.50m, ["currency"] = "EUR" },
            new JsonObject { ["floor"] = "1. NP", ["apartment"] = "A", ["availability"] = "sold" });
        var flats = Parse(json).Apartments;
        var listed = flats.Single(a => a.Id == "S-2-02");
        Assert.Equal(("S.2.02", 1, Availability.Reserved, new Price(289000.50m, "EUR")), (listed.Name, listed.Floor, listed.Availability, listed.Price!.Value));
        Assert.Equal(("Small.1.01", Availability.Sold), (flats[0].Name, flats[0].Availability));
        Assert.Equal(Availability.Available, flats[1].Availability);
    }

    /// <summary>
    /// Each row holds an entry, the field to be blamed and a part of the message. The property
    /// builds new objects on each read, which matters because a JsonNode can have only one parent
    /// and the test puts the entry into an array.
    /// </summary>
    public static TheoryData<JsonObject, string, string> ListMistakes => new()
    {
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["price"] = 250000 }, "apartments[0].currency", "a price needs its currency" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["currency"] = "EUR" }, "apartments[0].currency", "belongs to a price" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["price"] = 250000, ["currency"] = "euro" }, "apartments[0].currency", "three-letter" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["price"] = -5, ["currency"] = "EUR" }, "apartments[0].price", "outside" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["availability"] = "gone" }, "apartments[0].availability", "available, reserved, sold" },
        { new() { ["floor"] = "9. NP", ["apartment"] = "A" }, "apartments[0].floor", "no floor named \"9. NP\"" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "C" }, "apartments[0].apartment", "no apartment named \"C\"" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["id"] = "A 1" }, "apartments[0].id", "an id is" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["name"] = new string('x', 41) }, "apartments[0].name", "up to 40" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["name"] = "Small.1.02" }, "apartments[0].name", "another apartment" },
        { new() { ["floor"] = "1. NP", ["apartment"] = "A", ["rooms"] = 3 }, "apartments[0].rooms", "not a field" },
    };

    [Theory]
    [MemberData(nameof(ListMistakes))]
    public void A_mistake_in_the_list_is_refused_with_the_file_and_field(JsonObject entry, string field, string problem)
    {
        // Mirrored gives each floor a flat B as well. The row that names flat A "Small.1.02" needs
        // it, since that is B's default name.
        var json = new DescriptionBuilder().Mirrored().Json();
        json["apartments"] = new JsonArray(entry);
        var e = Assert.Throws<BuildingFormatException>(() => Parse(json));
        Assert.StartsWith($"test.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_flat_listed_twice_is_refused_at_its_second_entry()
    {
        var json = new DescriptionBuilder().Json();
        json["apartments"] = new JsonArray(new JsonObject { ["floor"] = "1. NP", ["apartment"] = "A" }, new JsonObject { ["floor"] = "1. NP", ["apartment"] = "A" });
        // The first entry is valid by itself, so the blame falls on index 1, the one that repeats
        // it.
        Assert.Equal("apartments[1]", Assert.Throws<BuildingFormatException>(() => Parse(json)).Field);
    }

    /// <summary>
    /// Each row spoils a valid plan in one way. In the third, the rectangles end at z = 3 and begin
    /// at z = 4, so a metre lies between them; in the last, the second rectangle has three numbers
    /// where four are needed.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string> RoomMistakes => new()
    {
        { j => j["plans"]!["flat"]!["rooms"]![1]!["rect"] = new JsonArray(0.3, 5.0, 3.0, 8.7), "plans.flat.rooms[1].rect", "overlaps the room \"living room\"" },
        { j => j["plans"]!["flat"]!["rooms"]![0]!["rects"] = new JsonArray(new JsonArray(0.3, 0.3, 3, 3)), "plans.flat.rooms[0].rect", "either one rect" },
        { j => Rects(j, 0, new JsonArray(0.3, 0.3, 3, 3), new JsonArray(0.3, 4, 3, 6)), "plans.flat.rooms[0].rects[1]", "does not touch" },
        { j => Rects(j, 0, new JsonArray(0.3, 0.3, 3, 3)), "plans.flat.rooms[0].rects", "at least two" },
        { j => Rects(j, 3, new JsonArray(3, 6, 5.5, 7), new JsonArray(3, 7, 5.5, 8.7)), "plans.flat.rooms[3].rects", "a bathroom is one rectangle" },
        { j => Rects(j, 0, new JsonArray(0.3, 0.3, 3, 3), new JsonArray(0.3, 3, 3)), "plans.flat.rooms[0].rects[1]", "expected [x0, z0, x1, z1]" },
    };

    /// <summary>
    /// Replaces a room's single rect by a list. The rect has to go, because a room with both is
    /// refused for that alone, before the rule under test is reached.
    /// </summary>
    private static void Rects(JsonNode json, int room, params JsonNode[] rects)
    {
        var r = json["plans"]!["flat"]!["rooms"]![room]!.AsObject();
        r.Remove("rect");
        r["rects"] = new JsonArray(rects);
    }

    [Theory]
    [MemberData(nameof(RoomMistakes))]
    public void Rooms_that_overlap_or_do_not_hold_together_are_refused(Action<JsonNode> spoil, string field, string problem)
    {
        var json = new DescriptionBuilder().Json();
        spoil(json);
        var e = Assert.Throws<BuildingFormatException>(() => Parse(json));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
