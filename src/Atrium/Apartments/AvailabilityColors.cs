using Atrium.BuildingModel;
using Atrium.Engine.Rendering;

namespace Atrium.Apartments;

/// <summary>The colour of each availability, the same on the list's marks, the legend, the tinted flats and the outline.</summary>
public static class AvailabilityColors
{
    public static readonly Color Available = Color.FromHex("#3FA34D");
    public static readonly Color Reserved = Color.FromHex("#F0A202");
    public static readonly Color Sold = Color.FromHex("#8E9399");

    public static Color Of(Availability availability) => availability switch
    {
        Availability.Available => Available,
        Availability.Reserved => Reserved,
        _ => Sold,
    };
}
