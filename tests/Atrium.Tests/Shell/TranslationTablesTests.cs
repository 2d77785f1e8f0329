/*
 * Loads the two shipped translation files through a LanguageManager and checks that they load
 * without a log entry, hold the same keys and give a non-blank text for each key in both
 * languages.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Localization;

namespace Atrium.Tests.Shell;

public class TranslationTablesTests
{
    [Fact]
    public void The_shipped_tables_load_and_translate_the_same_keys()
    {
        var log = new Log(echoToConsole: false);
        var languages = new LanguageManager(log);
        string folder = Path.Combine(AppContext.BaseDirectory, "Content", "Localization");

        Assert.Equal(2, languages.LoadFolder(folder));
        Assert.Empty(log.Recent);

        var keys = JsonKeys(Path.Combine(folder, "sk-SK.json"));
        Assert.Equal(keys, JsonKeys(Path.Combine(folder, "en-US.json")));
        Assert.Contains("image saved", keys);
        foreach (var code in new[] { "sk-SK", "en-US" })
        {
            Assert.True(languages.ChangeLanguage(code));
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(languages.GetText(k)), $"{code}: {k}"));
        }
    }

    private static string[] JsonKeys(string file)
    {
        // The names are copied into an array before the document is disposed, and sorted ordinally
        // so that two files with the same keys in a different order compare equal.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
    }
}
