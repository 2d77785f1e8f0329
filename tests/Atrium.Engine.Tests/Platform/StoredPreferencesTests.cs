/*
 * Tests how StoredPreferences loads, keeps and writes its values, using real files in a temporary
 * folder. Most tests set values, call Flush, then construct a second instance on the same path,
 * which stands for the next start of the program. The constructor does the loading, the removal of
 * a leftover temporary file and the setting aside of a corrupt one, so building an instance is
 * often the step under test. All instances made directly share one log, whose Recent lines show
 * what was reported.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Platform;

public sealed class StoredPreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-prefs-").FullName;
    private readonly Log _log = new(echoToConsole: false);

    private string PrefsPath => Path.Combine(_folder, StoredPreferences.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        // The runner keeps its preferences in the folder given to ForTests, so the instance opened
        // below on PrefsPath reads what this one wrote.
        using (var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder)))
        {
            var p = runner.Preferences;
            p.SetInt("pref_controls", 2);
            p.SetFloat("volume", 0.1f);
            // JSON has no number literal for NaN or the infinities, so these two values check that
            // they still come back as floats.
            p.SetFloat("nothing", float.NaN);
            p.SetFloat("far", float.NegativeInfinity);
            p.SetString("name", "Žltý kôň \"úžasný\"");
            p.SetInt("gone", 7);
            p.DeleteKey("gone");
        } // disposing the runner flushes

        var again = new StoredPreferences(PrefsPath, _log);
        Assert.Equal(2, again.GetInt("pref_controls", -1));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("nothing")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("far"));
        Assert.Equal("Žltý kôň \"úžasný\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // an int stays an int: read as another type it gives the default
        Assert.Equal(-1f, again.GetFloat("pref_controls", -1f));
        Assert.Equal(-1, again.GetInt("volume", -1));
        Assert.Equal("d", again.GetString("pref_controls", "d"));
        // Neither loading the file nor asking for a value under the wrong type writes a log line.
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void Text_that_cannot_be_stored_is_refused_when_set()
    {
        var p = new StoredPreferences(PrefsPath, _log);
        // A high surrogate with no low one after it, and a low one alone in the key below, are not
        // valid Unicode text. The emoji is a complete pair and must pass.
        Assert.Throws<ArgumentException>(() => p.SetString("k", "a\uD800b"));
        Assert.Throws<ArgumentException>(() => p.SetInt("\uDC00", 1));
        p.SetString("emoji", "\uD83D\uDE00");
        Assert.True(p.Flush());
        Assert.Equal("\uD83D\uDE00", new StoredPreferences(PrefsPath, _log).GetString("emoji"));
        // The refused set left nothing behind that the later Flush could have written.
        Assert.False(new StoredPreferences(PrefsPath, _log).HasKey("k"));
    }

    [Fact]
    public void Flush_creates_the_folder_and_leaves_no_temporary_file()
    {
        // Neither "a" nor "a/b" exists yet, so Flush has to create both levels.
        string path = Path.Combine(_folder, "a", "b", StoredPreferences.FileName);
        var p = new StoredPreferences(path, _log);
        p.SetInt("x", 1);
        Assert.True(p.Flush());
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(p.TemporaryFilePath));
        Assert.Equal(1, new StoredPreferences(path, _log).GetInt("x"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_is_removed_at_the_next_start_and_the_old_file_kept()
    {
        var p = new StoredPreferences(PrefsPath, _log);
        p.SetInt("prefs_height", 175);
        Assert.True(p.Flush());
        File.WriteAllText(p.TemporaryFilePath, "{\"int\":{\"prefs_height\":"); // the kill came mid-write

        // The constructor removes the leftover and reads the values from the finished file beside
        // it.
        var after = new StoredPreferences(PrefsPath, _log);
        Assert.False(File.Exists(after.TemporaryFilePath));
        Assert.Single(_log.Recent, l => l.Contains("removed " + after.TemporaryFilePath, StringComparison.Ordinal));
        Assert.Equal(175, after.GetInt("prefs_height"));
        // Writing again shows that the temporary path is usable after the clean-up.
        after.SetInt("prefs_height", 190);
        Assert.True(after.Flush());
        Assert.False(File.Exists(after.TemporaryFilePath));
        Assert.Equal(190, new StoredPreferences(PrefsPath, _log).GetInt("prefs_height"));
    }

    [Fact]
    public void A_temporary_file_that_another_program_is_writing_is_left_alone()
    {
        var p = new StoredPreferences(PrefsPath, _log);
        // Held as a write in progress holds it.
        using (var writing = new FileStream(p.TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            writing.Write("{}"u8);
            _ = new StoredPreferences(PrefsPath, _log);
            Assert.True(File.Exists(p.TemporaryFilePath));
        }
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_whole_and_the_values_in_memory()
    {
        var p = new StoredPreferences(PrefsPath, _log);
        p.SetInt("prefs_height", 175);
        Assert.True(p.Flush());
        string before = File.ReadAllText(PrefsPath);

        // the temporary file cannot be created: something else stands in its place
        Directory.CreateDirectory(p.TemporaryFilePath);
        // With a file inside, the directory cannot be removed as an empty one, so the obstacle
        // stays until the test deletes it.
        File.WriteAllText(Path.Combine(p.TemporaryFilePath, "blocker"), "");
        p.SetInt("prefs_height", 160);
        Assert.False(p.Flush());

        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(160, p.GetInt("prefs_height"));
        Assert.Contains(_log.Recent, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains(PrefsPath));

        Directory.Delete(p.TemporaryFilePath, recursive: true);
        // No value is set between the two calls, so the failed Flush must have kept the change
        // pending for this one to write 160.
        Assert.True(p.Flush());
        Assert.Equal(160, new StoredPreferences(PrefsPath, _log).GetInt("prefs_height"));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_and_nothing_is_lost()
    {
        // A plain file stands where the folder should be, so the folder can be neither opened nor
        // created. Constructing and setting must still work, and only Flush reports the failure.
        string notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        var p = new StoredPreferences(Path.Combine(notAFolder, StoredPreferences.FileName), _log);
        p.SetString("k", "v");

        Assert.False(p.Flush());
        Assert.Equal("v", p.GetString("k"));
        Assert.Single(_log.Recent, l => l.StartsWith("error: preferences could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover text that does not parse, a root that is not an object, values that do not
    /// fit their section (99999999999 is above the int limit of 2147483647), a section of an
    /// unknown type, and lone surrogates written as JSON escapes. The row with the missing last
    /// brace has a readable "a" before the error, and even that must not be kept.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"a\": 1.5}}")]
    [InlineData("{\"int\": {\"a\": 99999999999}}")]
    [InlineData("{\"string\": {\"a\": 3}}")]
    [InlineData("{\"float\": {\"a\": \"fast\"}}")]
    [InlineData("{\"bool\": {\"a\": true}}")]
    [InlineData("{\"int\": {\"a\": 1}")]
    [InlineData("{\"string\": {\"a\": \"x\\ud800\"}}")]
    [InlineData("{\"int\": {\"\\udc00\": 1}}")]
    public void A_corrupt_file_is_kept_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var p = new StoredPreferences(PrefsPath, _log);

        Assert.False(p.HasKey("a"));
        Assert.Equal(4, p.GetInt("a", 4));
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_folder, StoredPreferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(_log.Recent, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(aside));

        // The store is usable at once: a new file appears at the old path and the one kept aside
        // is not touched.
        p.SetInt("a", 5);
        Assert.True(p.Flush());
        Assert.Equal(5, new StoredPreferences(PrefsPath, _log).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept_aside()
    {
        // The two starts follow each other directly, so the names given to the files kept aside
        // must differ even then.
        File.WriteAllText(PrefsPath, "first");
        _ = new StoredPreferences(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "second");
        _ = new StoredPreferences(PrefsPath, _log);

        var kept = Directory.GetFiles(_folder, StoredPreferences.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }
}
