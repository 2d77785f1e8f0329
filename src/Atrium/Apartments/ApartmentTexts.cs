using System.Globalization;
using Atrium.BuildingModel;
using Atrium.Engine.Localization;

namespace Atrium.Apartments;

/// <summary>
/// The buyer's facts as the interface writes them in its language: areas in m² to one decimal,
/// lengths in metres to the centimetre, prices in their currency, the words of the rooms' kinds
/// and of availability. Slovak writes a decimal comma and groups thousands with a space, English
/// a decimal point and commas. A key without a translation falls back to the English text.
/// </summary>
public sealed class ApartmentTexts(LanguageManager? languages)
{
    public const string Slovak = "sk-SK";

    private bool IsSlovak => string.Equals(languages?.CurrentLanguage, Slovak, StringComparison.OrdinalIgnoreCase);

    public string Text(string key, string english) => languages?.GetText(key) ?? english;

    public string Number(double value, int decimals)
    {
        string s = value.ToString("N" + decimals, CultureInfo.InvariantCulture);
        return IsSlovak ? s.Replace(',', ' ').Replace('.', ',') : s;
    }

    public string Area(double squareMetres) => Number(FloorArea.Round(squareMetres), 1) + " m²";

    public string Length(double metres) => Number(Math.Round(metres, 2, MidpointRounding.AwayFromZero), 2) + " m";

    public string Price(Price? price)
    {
        if (price is not { } p) return Text("price on request", "Price on request");
        string amount = Number((double)Math.Round(p.Amount, 0, MidpointRounding.AwayFromZero), 0);
        string? symbol = p.Currency switch { "EUR" => "€", "USD" => "$", "GBP" => "£", "CZK" => "Kč", _ => null };
        if (IsSlovak) return $"{amount} {symbol ?? p.Currency}";
        return symbol is "€" or "$" or "£" ? symbol + amount : $"{p.Currency} {amount}";
    }

    public string Availability(Availability availability) => availability switch
    {
        BuildingModel.Availability.Available => Text("status available", "Available"),
        BuildingModel.Availability.Reserved => Text("status reserved", "Reserved"),
        _ => Text("status sold", "Sold"),
    };

    public string RoomKind(RoomKind kind) => kind switch
    {
        BuildingModel.RoomKind.Living => Text("room living", "Living room"),
        BuildingModel.RoomKind.Bedroom => Text("room bedroom", "Bedroom"),
        BuildingModel.RoomKind.Kitchen => Text("room kitchen", "Kitchen"),
        BuildingModel.RoomKind.Bathroom => Text("room bathroom", "Bathroom"),
        _ => Text("room hall", "Hall"),
    };

    /// <summary>"3 rooms", "1 room"; Slovak has its own forms for 1, for 2 to 4 and for 5 and more.</summary>
    public string Rooms(int count)
    {
        string key = count == 1 ? "rooms one" : count is >= 2 and <= 4 ? "rooms few" : "rooms many";
        string english = count == 1 ? "{0} room" : "{0} rooms";
        return string.Format(CultureInfo.InvariantCulture, Text(key, english), count);
    }
}
