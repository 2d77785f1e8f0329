using System.Globalization;
using System.Text;

namespace Atrium.BuildingModel;

/// <summary>
/// Reads the description's <c>apartments</c> list, the buyer's facts of each apartment on each
/// floor (id, name, availability, price), and makes the building's apartments from it and the
/// floors' layouts. An apartment the list leaves out, or a description without the list, keeps
/// the defaults: an id and name made from the building, the floor and its place on the floor
/// ("BlockA.3.02"), available, no price.
/// </summary>
internal static class ApartmentRegister
{
    /// <summary>Entries of the list (well past 150 floors of a dozen flats).</summary>
    public const int MaxEntries = 3000;

    /// <summary>Characters of an id and of a name: both are shown in a row of the apartment list.</summary>
    public const int MaxIdLength = 40, MaxNameLength = 40;

    /// <summary>The highest price taken for a flat; beyond it a figure is a typing mistake.</summary>
    public const decimal MaxPrice = 1_000_000_000m;

    private static readonly string[] Fields = { "floor", "apartment", "id", "name", "availability", "price", "currency" };

    private sealed record Placed(int Floor, int Number, string LayoutName, ApartmentPlan Plan);

    private sealed record Facts(string? Id, string? Name, Availability Availability, Price? Price, string Path);

    public static IReadOnlyList<Apartment> Read(
        JsonFieldReader root, string buildingName, IReadOnlyList<FloorDescription> floors,
        IReadOnlyDictionary<string, FloorLayout> layouts, Func<string, bool, ApartmentPlan> planOf,
        PlanRect inside, float interiorWallThickness)
    {
        var placed = new List<Placed>();
        for (int f = 0; f < floors.Count; f++)
        {
            var layout = layouts[floors[f].Layout];
            for (int k = 0; k < layout.Apartments.Count; k++)
            {
                var a = layout.Apartments[k];
                placed.Add(new Placed(f, k + 1, a.Name, planOf(a.Plan, a.Mirror)));
            }
        }

        var facts = new Dictionary<Placed, Facts>();
        foreach (var entry in root.Objects("apartments", max: MaxEntries))
        {
            entry.Only(Fields);
            string floorName = entry.String("floor");
            int floor = Enumerable.Range(0, floors.Count).FirstOrDefault(i => floors[i].Name == floorName, -1);
            if (floor < 0) throw entry.Error(entry.Field("floor"), $"no floor named \"{floorName}\" under floors");
            string apartmentName = entry.String("apartment");
            var at = placed.FirstOrDefault(p => p.Floor == floor && p.LayoutName == apartmentName)
                ?? throw entry.Error(entry.Field("apartment"), $"the layout of floor \"{floorName}\" has no apartment named \"{apartmentName}\"");
            if (facts.ContainsKey(at)) throw entry.Error(entry.Path, $"apartment \"{apartmentName}\" of floor \"{floorName}\" is listed twice");
            facts[at] = ReadFacts(entry);
        }

        var apartments = new List<Apartment>();
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in placed)
        {
            facts.TryGetValue(p, out var given);
            string made = MadeId(buildingName, p.Floor, p.Number);
            string id = given?.Id ?? made, name = given?.Name ?? made;
            string where = given?.Path ?? "apartments";
            if (!ids.TryAdd(id, where)) throw root.Error(given?.Id != null ? $"{where}.id" : ids[id] + ".id", $"\"{id}\" is the id of another apartment");
            if (!names.TryAdd(name, where)) throw root.Error(given?.Name != null ? $"{where}.name" : names[name] + ".name", $"\"{name}\" is the name of another apartment");
            apartments.Add(new Apartment(id, name, p.Floor, p.Number, p.LayoutName, p.Plan,
                given?.Availability ?? Availability.Available, given?.Price,
                FloorArea.Rooms(p.Plan, inside, interiorWallThickness)));
        }
        return apartments;
    }

    private static Facts ReadFacts(JsonFieldReader entry)
    {
        string? id = entry.Has("id") ? entry.String("id") : null;
        if (id != null && (id.Length > MaxIdLength || !id.All(IdCharacter) || !char.IsAsciiLetterOrDigit(id[0])))
            throw entry.Error(entry.Field("id"), $"an id is up to {MaxIdLength} letters, digits, '.', '-' or '_', starting with a letter or digit");
        string? name = entry.Has("name") ? entry.String("name") : null;
        if (name != null && (name.Length > MaxNameLength || name.Any(char.IsControl) || name != name.Trim()))
            throw entry.Error(entry.Field("name"), $"a name is up to {MaxNameLength} characters without line breaks, tabs or spaces around it");
        var availability = Availabilities.Parse(entry.Choice("availability", "available", Availabilities.Names));

        Price? price = null;
        if (entry.Has("price"))
        {
            decimal amount = entry.Decimal("price", 1m, MaxPrice);
            if (!entry.Has("currency"))
                throw entry.Error(entry.Field("currency"), "is missing: a price needs its currency, a three-letter code such as EUR");
            string currency = entry.String("currency");
            if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
                throw entry.Error(entry.Field("currency"), $"\"{currency}\" is not a three-letter currency code in capitals, such as EUR");
            price = new Price(amount, currency);
        }
        else if (entry.Has("currency"))
            throw entry.Error(entry.Field("currency"), "belongs to a price, and this apartment has none");
        return new Facts(id, name, availability, price, entry.Path);
    }

    private static bool IdCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_';

    /// <summary>The id of an apartment the list leaves out: building, floor number and place, "BlockA.3.02".</summary>
    public static string MadeId(string buildingName, int floor, int number)
    {
        var building = new StringBuilder();
        foreach (char c in buildingName.Trim()) building.Append(IdCharacter(c) ? c : '-');
        return string.Create(CultureInfo.InvariantCulture, $"{building}.{floor + 1}.{number:00}");
    }
}
