namespace Atrium.BuildingModel;

/// <summary>A room with its floor inside the walls: the area in m² and the clear extents along x and z in metres.</summary>
public sealed record RoomArea(RoomDescription Room, double Area, double Width, double Depth)
{
    /// <summary>The area as it is shown and sold: m² to one decimal.</summary>
    public double Rounded => FloorArea.Round(Area);
}
