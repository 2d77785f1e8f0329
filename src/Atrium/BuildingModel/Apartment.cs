namespace Atrium.BuildingModel;

/// <summary>
/// One apartment of the building as a buyer sees it: its id and name, the floor it is on (an index
/// into the floors, lowest 0), its place there (1 for the layout's first apartment), its plan as it
/// is placed (mirrored where the layout says so), whether it is for sale and for how much, and its
/// rooms with their areas. The total area is the rooms' floors inside the walls; balconies are
/// counted apart.
/// </summary>
public sealed record Apartment(
    string Id,
    string Name,
    int Floor,
    int Number,
    string LayoutName,
    ApartmentPlan Plan,
    Availability Availability,
    Price? Price,
    IReadOnlyList<RoomArea> Rooms)
{
    /// <summary>The rooms' floors inside the walls, in m².</summary>
    public double Area => Rooms.Sum(r => r.Area);

    /// <summary>The area as it is shown and sold: m² to one decimal.</summary>
    public double RoundedArea => FloorArea.Round(Area);

    /// <summary>The balconies' floors inside their fronts, in m².</summary>
    public double BalconyArea => Plan.Balconies.Sum(b => b.FloorArea);

    /// <summary>The rooms one lives in, as flats are counted: the living room and the bedrooms, not the kitchen, bathroom or hall.</summary>
    public int RoomCount => Plan.Rooms.Count(r => r.Kind is RoomKind.Living or RoomKind.Bedroom);
}
