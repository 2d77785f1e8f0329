using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Apartments;

/// <summary>
/// The card of a chosen apartment: its name and availability, its floor, rooms, floor area,
/// balcony and price, each room with its area, and the ways on: "Walk inside" and "Close".
/// </summary>
public sealed class ApartmentCardView(SceneObject root, TextLabel title, Image mark, TextLabel availability,
    TextLabel[] factNames, TextLabel[] factValues, TextLabel[] roomNames, TextLabel[] roomAreas, Button walkInside, Button close)
{
    public SceneObject Root => root;
    public Button WalkInside => walkInside;
    public Button Close => close;

    /// <summary>The facts the card lists, in order; the room lines follow them.</summary>
    public const int Facts = 5;

    /// <summary>The room lines the card has; a flat with more rooms shows the first ones and "…".</summary>
    public int RoomLines => roomNames.Length;

    public void Write(Apartment a, ApartmentTexts texts, string floorName)
    {
        title.Text = a.Name;
        mark.Color = AvailabilityColors.Of(a.Availability);
        availability.Text = texts.Availability(a.Availability);
        var facts = new (string Key, string English, string Value)[]
        {
            ("card floor", "Floor", floorName),
            ("card rooms", "Rooms", texts.Rooms(a.RoomCount)),
            ("card area", "Floor area", texts.Area(a.Area)),
            ("card balcony", "Balcony", a.BalconyArea > 0 ? texts.Area(a.BalconyArea) : "—"),
            // A flat sold without a price shown has none to ask for.
            ("card price", "Price", a.Price == null && a.Availability == Availability.Sold ? "—" : texts.Price(a.Price)),
        };
        for (int i = 0; i < factNames.Length; i++)
        {
            factNames[i].Text = i < facts.Length ? texts.Text(facts[i].Key, facts[i].English) : "";
            factValues[i].Text = i < facts.Length ? facts[i].Value : "";
        }
        for (int i = 0; i < roomNames.Length; i++)
        {
            bool more = a.Rooms.Count > roomNames.Length && i == roomNames.Length - 1;
            var room = i < a.Rooms.Count ? a.Rooms[i] : null;
            roomNames[i].Text = more ? "…" : room != null ? texts.RoomKind(room.Room.Kind) : "";
            roomAreas[i].Text = more || room == null ? "" : texts.Area(room.Area);
        }
    }
}
