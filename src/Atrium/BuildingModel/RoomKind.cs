namespace Atrium.BuildingModel;

/// <summary>What a room is for; it chooses the floor finish.</summary>
public enum RoomKind
{
    Living,
    Bedroom,
    Kitchen,
    Bathroom,
    Hall,
}
