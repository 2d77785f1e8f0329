/*
 * Checks loading translation tables from JSON files, switching between them and the event that
 * announces a change. The tests write files into a temporary folder or add tables directly, then
 * read texts through the manager and warnings through the recent lines of _log. Folder and log
 * belong to one test, because xUnit creates the class anew each time and calls Dispose afterwards,
 * which deletes the folder with its contents.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Localization;

namespace Atrium.Engine.Tests.Localization;

public sealed class LanguageManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-lang-").FullName;
    private readonly Log _log = new(echoToConsole: false);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Tables_load_from_a_folder_and_texts_follow_the_current_language()
    {
        File.WriteAllText(Path.Combine(_folder, "sk-SK.json"), "\uFEFF{ \"image saved\": \"Obrázok uložený\", \"only sk\": \"len\" }");
        File.WriteAllText(Path.Combine(_folder, "en-US.json"), "{ \"image saved\": \"Image saved\" }");
        // A value that is not a string makes the table unusable: it is left out of the count and
        // named in one warning, while the other tables still load.
        File.WriteAllText(Path.Combine(_folder, "de-DE.json"), "{ \"image saved\": 3 }");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a table");
        var languages = new LanguageManager(_log);

        Assert.Equal(2, languages.LoadFolder(_folder));
        // Sorted before comparing, so the test does not depend on the order in which files are
        // found.
        Assert.Equal(new[] { "en-US", "sk-SK" }, languages.Languages.Order());
        Assert.Single(_log.Recent, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("de-DE.json"));

        Assert.Null(languages.CurrentLanguage);
        Assert.Null(languages.GetText("image saved"));
        Assert.True(languages.ChangeLanguage("sk-SK"));
        Assert.Equal("Obrázok uložený", languages.GetText("image saved"));
        Assert.Equal("len", languages.GetText("only sk"));
        // Codes match without regard to case, and CurrentLanguage then reports the spelling of the
        // table, en-US, not the one asked for.
        Assert.True(languages.ChangeLanguage("en-us"));
        Assert.Equal("en-US", languages.CurrentLanguage);
        Assert.Equal("Image saved", languages.GetText("image saved"));
        // A key missing from the current table gives null, with no fallback to the Slovak table
        // that has it.
        Assert.Null(languages.GetText("only sk"));
    }

    [Fact]
    public void Every_change_raises_the_event_and_an_unknown_code_keeps_the_current_language()
    {
        var languages = new LanguageManager(_log);
        languages.AddTable("sk-SK", new Dictionary<string, string> { ["ok"] = "áno" });
        var heard = new List<string?>();
        // Reads the text inside the handler, which proves that the new language is already in
        // place when the event is raised. Subscribing after AddTable keeps the setup out of the
        // list.
        languages.LanguageChanged += m => heard.Add(m.GetText("ok"));

        Assert.True(languages.ChangeLanguage("sk-SK"));
        Assert.True(languages.ChangeLanguage("sk-SK")); // a new scene asks again and must hear it
        Assert.False(languages.ChangeLanguage("fr-FR"));

        Assert.Equal(new[] { "áno", "áno" }, heard);
        Assert.Equal("sk-SK", languages.CurrentLanguage);
        Assert.Contains(_log.Recent, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("fr-FR"));

        // Replacing the table of the current language changes the visible texts, so it raises the
        // event as well, and the handler already reads the new text.
        languages.AddTable("sk-SK", new Dictionary<string, string> { ["ok"] = "dobre" });
        Assert.Equal(new[] { "áno", "áno", "dobre" }, heard);
    }

    [Fact]
    public void A_missing_folder_is_logged_and_loads_nothing()
    {
        var languages = new LanguageManager(_log);
        // A missing folder is no exception: the result is 0, with a single warning.
        Assert.Equal(0, languages.LoadFolder(Path.Combine(_folder, "missing")));
        Assert.Single(_log.Recent, l => l.StartsWith("warning: translations folder", StringComparison.Ordinal));
        Assert.Empty(languages.Languages);
    }
}
