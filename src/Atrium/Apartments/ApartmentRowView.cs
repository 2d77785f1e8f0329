using Atrium.BuildingModel;
using Atrium.Engine.UI;

namespace Atrium.Apartments;

/// <summary>
/// One row of the apartment list, a button named "Flat NAME": the apartment's name, floor,
/// rooms, area, availability as a coloured mark and a word, and price.
/// </summary>
public sealed class ApartmentRowView(Apartment apartment, Button button, TextLabel name, TextLabel floor, TextLabel rooms,
    TextLabel area, Image mark, TextLabel availability, TextLabel price)
{
    public Apartment Apartment => apartment;
    public Button Button => button;

    /// <summary>Writes the facts in the interface's language.</summary>
    public void Write(ApartmentTexts texts, string floorName)
    {
        name.Text = apartment.Name;
        floor.Text = floorName;
        rooms.Text = apartment.RoomCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        area.Text = texts.Area(apartment.Area);
        mark.Color = AvailabilityColors.Of(apartment.Availability);
        availability.Text = texts.Availability(apartment.Availability);
        price.Text = apartment.Price is { } p ? texts.Price(p) : "—";
    }

    /// <summary>The name of a row's button for scripts.</summary>
    public static string ButtonName(Apartment apartment) => "Flat " + apartment.Name;
}
