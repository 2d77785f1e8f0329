/*
 * Checks how ApartmentTexts writes areas, lengths, prices and names in Slovak and English. In
 * loads the localization files from the test's output folder and switches the language, so the
 * words come from the shipped texts and the number formats from the chosen language.
 */
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Localization;

namespace Atrium.Tests.Apartments;

public sealed class ApartmentTextsTests
{
    private static ApartmentTexts In(string language)
    {
        var languages = new LanguageManager(new Log(echoToConsole: false));
        languages.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content", "Localization"));
        languages.ChangeLanguage(language);
        return new ApartmentTexts(languages);
    }

    [Theory]
    [InlineData("sk-SK", "102,1 m²", "6,14 m", "365 000 €", "1 250 000 CHF", "Obývacia izba", "Rezervovaný", "3 izby", "5 izieb")]
    [InlineData("en-US", "102.1 m²", "6.14 m", "€365,000", "CHF 1,250,000", "Living room", "Reserved", "3 rooms", "5 rooms")]
    public void Facts_are_written_in_the_interface_language(string language, string area, string length, string euros, string francs,
        string living, string reserved, string three, string five)
    {
        var t = In(language);
        // The inputs carry more digits than are shown, so rounding is checked too: 102.0768
        // becomes 102.1 and 6.1449 becomes 6.14.
        Assert.Equal(area, t.Area(102.0768));
        Assert.Equal(length, t.Length(6.1449));
        Assert.Equal(euros, t.Price(new Price(365000m, "EUR")));
        Assert.Equal(francs, t.Price(new Price(1_250_000m, "CHF")));
        Assert.Equal(living, t.RoomKind(RoomKind.Living));
        Assert.Equal(reserved, t.Availability(Availability.Reserved));
        // Slovak uses one plural for two to four and another from five on, so both 3 and 5 are
        // needed.
        Assert.Equal((three, five), (t.Rooms(3), t.Rooms(5)));
    }
}
