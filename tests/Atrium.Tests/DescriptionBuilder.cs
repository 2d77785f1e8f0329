using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;

namespace Atrium.Tests;

/// <summary>
/// Writes a small building description in the JSON of docs/building-format.md, so that a test
/// builds the building it needs in a few lines. By default: one floor, a staircase in the
/// middle (the format always has one; its flights appear once there is a floor above), and on
/// the west of it one apartment of two rooms, a living room with a kitchen corner and a bedroom
/// with a bathroom corner, with a door between them, a door out to the stairs and one window.
/// The footprint is 14 × 9 m, centred on the site's origin.
/// </summary>
public sealed class DescriptionBuilder
{
    public const float Width = 14f, Depth = 9f;
    public const string Plan = "flat";

    /// <summary>The default apartment's rooms, [x0, z0, x1, z1].</summary>
    public static readonly PlanRect LivingRoom = new(0.3f, 0.3f, 3.0f, 6.0f);
    public static readonly PlanRect KitchenCorner = new(0.3f, 6.0f, 3.0f, 8.7f);
    public static readonly PlanRect Bedroom = new(3.0f, 0.3f, 5.5f, 6.0f);
    public static readonly PlanRect BathroomCorner = new(3.0f, 6.0f, 5.5f, 8.7f);
    public static readonly Vector2 BedroomDoor = new(3.0f, 3.0f);
    public static readonly Vector2 StairsDoor = new(5.5f, 7.4f);
    /// <summary>The staircase: two lanes, the flights climbing south from z1 to the half landing and back.</summary>
    public static readonly PlanRect Staircase = new(5.6f, 0.3f, 8.4f, 6.0f);

    private string _name = "Small";
    private int _floors = 1;
    private float _storey = 3f;
    private bool _mirrored;
    private JsonObject? _entrance;
    private readonly JsonArray _rooms = new()
    {
        Room("living room", "living", LivingRoom),
        Room("kitchen corner", "kitchen", KitchenCorner),
        Room("bedroom", "bedroom", Bedroom),
        Room("bathroom", "bathroom", BathroomCorner),
    };
    private readonly JsonArray _walls = new()
    {
        new JsonObject { ["from"] = Point(3.0f, 0.3f), ["to"] = Point(3.0f, 8.7f) },
        new JsonObject { ["from"] = Point(5.5f, 0.3f), ["to"] = Point(5.5f, 8.7f) },
    };
    private readonly JsonArray _doors = new()
    {
        new JsonObject { ["name"] = "bedroom", ["at"] = Point(BedroomDoor) },
        new JsonObject { ["name"] = "stairs", ["at"] = Point(StairsDoor), ["invert"] = true },
    };
    private readonly JsonArray _windows = new() { Opening("south", 1.6f, 1.2f, 1.5f, 0.9f) };
    private readonly JsonArray _commonWindows = new();
    private readonly JsonArray _balconies = new();
    private readonly JsonArray _furniture = new();

    public DescriptionBuilder Named(string name)
    {
        _name = name;
        return this;
    }

    /// <summary>That many floors, named "1. NP", "2. NP" …, each <paramref name="storey"/> above the one below.</summary>
    public DescriptionBuilder Floors(int count, float storey = 3f)
    {
        _floors = count;
        _storey = storey;
        return this;
    }

    /// <summary>A second apartment "B" on every floor: the plan mirrored across the building's middle.</summary>
    public DescriptionBuilder Mirrored()
    {
        _mirrored = true;
        return this;
    }

    public DescriptionBuilder Wall(Vector2 from, Vector2 to)
    {
        _walls.Add(new JsonObject { ["from"] = Point(from), ["to"] = Point(to) });
        return this;
    }

    /// <summary>A door of the plan; it has to lie on one of its walls.</summary>
    public DescriptionBuilder Door(string name, Vector2 at, string kind = "swing", float width = 0.9f, float restriction = 0f)
    {
        _doors.Add(new JsonObject { ["name"] = name, ["at"] = Point(at), ["kind"] = kind, ["width"] = width, ["restriction"] = restriction });
        return this;
    }

    /// <summary>A window of the plan (sill 0: a glass door).</summary>
    public DescriptionBuilder Window(string side, float offset, float width = 1.2f, float height = 1.5f, float sill = 0.9f)
    {
        _windows.Add(Opening(side, offset, width, height, sill));
        return this;
    }

    /// <summary>A window of the common parts, on every floor.</summary>
    public DescriptionBuilder CommonWindow(string side, float offset, float width = 1.2f, float height = 1.5f, float sill = 0.9f)
    {
        _commonWindows.Add(Opening(side, offset, width, height, sill));
        return this;
    }

    public DescriptionBuilder Balcony(string side, float offset, float width = 3f, float depth = 1.5f)
    {
        _balconies.Add(new JsonObject { ["side"] = side, ["offset"] = offset, ["width"] = width, ["depth"] = depth });
        return this;
    }

    public DescriptionBuilder Furniture(FurnitureKind kind, Vector2 at, float heading = 0f)
    {
        _furniture.Add(new JsonObject { ["type"] = kind.Name, ["at"] = Point(at), ["heading"] = heading });
        return this;
    }

    /// <summary>The building's entrance on the lowest floor; by default in the north wall in front of the stairs.</summary>
    public DescriptionBuilder Entrance(string side = "north", float offset = Width / 2)
    {
        _entrance = new JsonObject { ["side"] = side, ["offset"] = offset, ["width"] = 1.6f, ["height"] = 2.3f };
        return this;
    }

    public JsonObject Json()
    {
        var apartments = new JsonArray { new JsonObject { ["name"] = "A", ["plan"] = Plan } };
        if (_mirrored) apartments.Add(new JsonObject { ["name"] = "B", ["plan"] = Plan, ["mirror"] = true });
        var floors = new JsonArray();
        for (int i = 0; i < _floors; i++)
            floors.Add(new JsonObject { ["name"] = $"{i + 1}. NP", ["elevation"] = i * _storey, ["layout"] = "typical" });
        var json = new JsonObject
        {
            ["name"] = _name,
            ["position"] = Point(-Width / 2, -Depth / 2),
            ["footprint"] = Point(Width, Depth),
            ["topStoreyHeight"] = _storey,
            ["floors"] = floors,
            ["layouts"] = new JsonObject
            {
                ["typical"] = new JsonObject { ["apartments"] = apartments, ["windows"] = _commonWindows.DeepClone() },
            },
            ["plans"] = new JsonObject
            {
                [Plan] = new JsonObject
                {
                    ["rooms"] = _rooms.DeepClone(),
                    ["walls"] = _walls.DeepClone(),
                    ["doors"] = _doors.DeepClone(),
                    ["windows"] = _windows.DeepClone(),
                    ["balconies"] = _balconies.DeepClone(),
                    ["furniture"] = _furniture.DeepClone(),
                },
            },
            ["staircase"] = new JsonObject { ["rect"] = Rect(Staircase), ["landingDepth"] = 1.2f },
            // Large enough for the drone's start on the street side to stand on the grass.
            ["site"] = new JsonObject { ["size"] = Point(120, 120), ["trees"] = new JsonArray(Point(-20, -20)) },
        };
        if (_entrance != null) json["entrance"] = _entrance.DeepClone();
        return json;
    }

    public string Text() => Json().ToJsonString();

    public BuildingDescription Build() => BuildingDescription.Parse(Text(), _name + ".json");

    private static JsonObject Room(string name, string kind, PlanRect rect) =>
        new() { ["name"] = name, ["kind"] = kind, ["rect"] = Rect(rect) };

    private static JsonObject Opening(string side, float offset, float width, float height, float sill) =>
        new() { ["side"] = side, ["offset"] = offset, ["width"] = width, ["height"] = height, ["sill"] = sill };

    private static JsonArray Point(Vector2 p) => Point(p.X, p.Y);

    private static JsonArray Point(float x, float z) => new(x, z);

    private static JsonArray Rect(PlanRect r) => new(r.X0, r.Z0, r.X1, r.Z1);
}
