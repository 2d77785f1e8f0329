namespace Atrium.BuildingModel;

/// <summary>The plan of one apartment in building coordinates: rooms, interior walls, doors, windows, balconies, furniture.</summary>
public sealed record ApartmentPlan(
    string Name,
    IReadOnlyList<RoomDescription> Rooms,
    IReadOnlyList<WallDescription> Walls,
    IReadOnlyList<DoorDescription> Doors,
    IReadOnlyList<WindowDescription> Windows,
    IReadOnlyList<BalconyDescription> Balconies,
    IReadOnlyList<FurnitureDescription> Furniture)
{
    /// <summary>The plan seen in a mirror across x = width / 2, for the apartment on the other side of the stairs.</summary>
    public ApartmentPlan MirroredX(float width) => new(
        Name,
        Rooms.Select(r => r.MirroredX(width)).ToList(),
        Walls.Select(w => w.MirroredX(width)).ToList(),
        Doors.Select(d => d.MirroredX(width)).ToList(),
        Windows.Select(w => w.MirroredX(width)).ToList(),
        Balconies.Select(b => b.MirroredX(width)).ToList(),
        Furniture.Select(f => f.MirroredX(width)).ToList());
}

/// <summary>An apartment on a floor: a plan, its name there, and whether it is mirrored.</summary>
public sealed record ApartmentPlacement(string Name, string Plan, bool Mirror);

/// <summary>What stands on a floor: its apartments and the windows of the common parts.</summary>
public sealed record FloorLayout(string Name, IReadOnlyList<ApartmentPlacement> Apartments, IReadOnlyList<WindowDescription> Windows);

/// <summary>One floor position: its display name, the height the viewer stands at, and its layout.</summary>
public sealed record FloorDescription(string Name, float Elevation, string Layout);

/// <summary>A street: a strip of asphalt from one point to another, with pavements on both sides.</summary>
public sealed record StreetDescription(System.Numerics.Vector2 From, System.Numerics.Vector2 To, float Width, float Pavement);

/// <summary>
/// The surroundings: the ground's size around the building, streets, trees, a fountain, and
/// <paramref name="Orientation"/>, the compass bearing of the plan's north (+z) in degrees
/// clockwise from true north, which places the sun.
/// </summary>
public sealed record SiteDescription(
    float Width,
    float Depth,
    IReadOnlyList<StreetDescription> Streets,
    IReadOnlyList<System.Numerics.Vector2> Trees,
    System.Numerics.Vector2? Fountain,
    float Orientation = 0f);
