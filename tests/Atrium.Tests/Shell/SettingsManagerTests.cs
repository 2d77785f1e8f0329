/*
 * Tests the settings store inside a running scene: the defaults it loads, when it tells listeners
 * of a change, how values convert on reading, what reaches the preferences file and which stored
 * values it refuses. Start builds a runner with a SettingsManager and a Listener and ticks one
 * frame; the test then calls the store directly and compares the results with the calls the
 * Listener recorded. Tests about files write one into a new folder before the start, or dispose
 * the first runner and start a second on the same folder. The store's Instance and
 * PersistentStorage.WasStarted are static, so each test begins and ends with a reset.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Shell;

namespace Atrium.Tests.Shell;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in "Statics"
/// changes the static state while a test here is running.
/// </summary>
[Collection("Statics")]
public class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so this reset comes before
    /// every case. WasStarted_stays_true_once_set needs it, because its first assertion expects the
    /// flag to be false.
    /// </summary>
    public SettingsManagerTests()
    {
        TestRunners.ResetProcessStatics();
    }

    /// <summary>
    /// Clears what the case left behind, so the next class of the collection does not start with
    /// this one's store or flag.
    /// </summary>
    public void Dispose()
    {
        TestRunners.ResetProcessStatics();
    }

    /// <summary>Registers for the height and controls keys when created, as the walk does.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Must be set between AddComponent and runner.Start: OnCreated registers through it, and a
        /// null here would throw there.
        /// </summary>
        public SettingsManager? Settings;
        /// <summary>
        /// Holds the calls in the order they arrived. The value stays an object, so the tests see
        /// the type the store passes on, such as the integer 0 for a setting changed with false.
        /// </summary>
        public readonly List<(string Key, object Value, int Frame)> Calls = new();
        public int RegisteredAtFrame = -1;

        protected override void OnCreated()
        {
            RegisteredAtFrame = Time.FrameCount;
            // Two standing requests, so one full round of notifications adds two entries to Calls;
            // the test that counts 2 relies on this.
            Register(SettingsManager.PREFS_HEIGHT);
            Register(SettingsManager.PREFS_CONTROL_CHOOSE);
        }

        /// <summary>
        /// The final false makes the request a lasting one; with true it would be dropped after its
        /// first call. The lambda captures the key so that both registrations can share one list
        /// and still be told apart.
        /// </summary>
        private void Register(string key) =>
            Settings!.RegisterUpdateRequest(key, v => Calls.Add((key, v, Time.FrameCount)), false);

        /// <summary>
        /// Keeps the order of arrival, so an expected { 180, 175 } checks the sequence too, and a
        /// repeated notification shows up as an extra element.
        /// </summary>
        public List<object> ValuesOf(string key) => Calls.Where(c => c.Key == key).Select(c => c.Value).ToList();
    }

    /// <summary>
    /// Returns a store that has already loaded and a listener that has already been called. Passing
    /// the folder of an earlier runner makes the new store read the file that one left, which is
    /// how the tests imitate a restart or a move to another platform.
    /// </summary>
    private static (SceneRunner Runner, SettingsManager Settings, Listener Listener) Start(
        PlatformKind kind = PlatformKind.Desktop, bool listenerFirst = false, string? folder = null)
    {
        var runner = TestRunners.Create(kind, folder);
        var scene = new Scene("Settings");
        Listener? listener = null;
        if (listenerFirst) listener = scene.CreateObject("Walk").AddComponent<Listener>();
        var settings = scene.CreateObject("Settings").AddComponent<SettingsManager>();
        listener ??= scene.CreateObject("Walk").AddComponent<Listener>();
        // AddComponent makes the Listener itself, so the store can only be handed over afterwards,
        // and it has to be before the runner starts and OnCreated runs.
        listener.Settings = settings;
        runner.Start(scene);
        // The store fills its table and answers the waiting requests in the first tick; before it
        // there are no values to read.
        runner.Tick(1f / 60);
        return (runner, settings, listener);
    }

    /// <summary>
    /// The default for controls depends on the platform, 2 on the phones and 1 on desktop and web,
    /// while the other four defaults are the same in all four rows.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, 2)]
    [InlineData(PlatformKind.IOS, 2)]
    [InlineData(PlatformKind.Desktop, 1)]
    [InlineData(PlatformKind.Web, 1)]
    public void First_start_loads_the_defaults_and_tells_each_listener_once(PlatformKind kind, int controls)
    {
        var (runner, settings, listener) = Start(kind);
        // Three more frames give a repeated notification the chance to appear; the lists of one
        // element below show that there is none.
        runner.RunFrames(3);

        Assert.Equal(controls, settings.GetPreferenceValue(SettingsManager.PREFS_CONTROL_CHOOSE));
        Assert.Equal(180, settings.GetPreferenceValue(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(1, settings.GetPreferenceValue(SettingsManager.PREFS_ALLOW_STEPS_BACK));
        Assert.Equal(1, settings.GetPreferenceValue(SettingsManager.PREFS_SHOW_FURNITURE));
        Assert.Equal(0, settings.GetPreferenceValue(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK));
        Assert.Equal(new object[] { 180 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(new object[] { controls }, listener.ValuesOf(SettingsManager.PREFS_CONTROL_CHOOSE));
        // Assert.Same compares references, so Instance has to be this scene's component and not
        // one left from an earlier test.
        Assert.Same(settings, SettingsManager.Instance);
        // Defaults are not written: nothing was chosen yet.
        runner.Dispose();
        // Checked after Dispose, so a write made while shutting down would be caught as well.
        Assert.False(File.Exists(runner.Preferences.FilePath));
    }

    /// <summary>
    /// Builds the scene by hand because Start ticks at once, which would hide the moment between
    /// registration and the first run of the store. The listener's object is created first here, so
    /// its request is there before the store has run.
    /// </summary>
    [Fact]
    public void A_listener_registered_before_the_manager_exists_hears_at_its_first_run()
    {
        var runner = TestRunners.Create();
        var scene = new Scene("Settings");
        var listener = scene.CreateObject("Walk").AddComponent<Listener>();
        var settings = scene.CreateObject("Settings").AddComponent<SettingsManager>();
        listener.Settings = settings;
        runner.Start(scene);

        Assert.Empty(listener.Calls); // registered, but the table did not exist yet
        // The request made earlier was kept, and this tick fills the table and answers it with the
        // desktop defaults, 180 and 1.
        runner.Tick(1f / 60);
        Assert.Equal(new object[] { 180 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(new object[] { 1 }, listener.ValuesOf(SettingsManager.PREFS_CONTROL_CHOOSE));
    }

    /// <summary>
    /// Follows the saved path: PreferenceChanged with true stores 175 without telling anyone, and
    /// ProcessSettings delivers it.
    /// </summary>
    [Fact]
    public void Listeners_hear_only_of_changes_and_saved_changes_only_after_ProcessSettings()
    {
        var (_, settings, listener) = Start();
        // Nothing has changed since the first tick, so two more rounds add no calls and the count
        // stays at one for each of the two keys.
        settings.ProcessSettings(false);
        settings.ProcessSettings(false);
        Assert.Equal(2, listener.Calls.Count);

        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 175, true);
        Assert.Equal(new object[] { 180 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        settings.ProcessSettings(false);
        Assert.Equal(new object[] { 180, 175 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        // The fallback of -1 makes a key that was not stored fail the comparison.
        Assert.Equal(175, settings.Runner.Preferences.GetInt(SettingsManager.PREFS_HEIGHT, -1));
    }

    /// <summary>
    /// In the unsaved integer form the round of notifications comes before the value is put in the
    /// table. The round still sees 180 and calls no one, although a read straight afterwards gives
    /// 175; the listeners hear of it in the next round, whatever starts it.
    /// </summary>
    [Fact]
    public void An_unsaved_integer_change_notifies_before_it_is_stored_so_listeners_hear_next_time()
    {
        var (runner, settings, listener) = Start();
        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 175, false);
        Assert.Equal(new object[] { 180 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(175, settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
        Assert.False(runner.Preferences.HasKey(SettingsManager.PREFS_HEIGHT)); // not saved

        // The unsaved boolean form stores first, so its own ProcessSettings already carries
        // this change and the earlier one.
        settings.PreferenceChanged(SettingsManager.PREFS_CONTROL_CHOOSE, false, false);
        // The single boolean change delivers two values: the height of 175 left over from before
        // and its own false, which arrives as the integer 0.
        Assert.Equal(new object[] { 180, 175 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(new object[] { 1, 0 }, listener.ValuesOf(SettingsManager.PREFS_CONTROL_CHOOSE));
    }

    [Fact]
    public void Booleans_are_held_and_stored_as_integers_and_only_1_reads_true()
    {
        var (runner, settings, _) = Start();
        // True becomes 1 both in the table and in the preferences, so the integer and the boolean
        // reads work on the same entry.
        settings.PreferenceChanged(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, true, true);
        Assert.True(settings.GetPreferenceValueAsBoolean(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK));
        Assert.Equal(1, settings.GetPreferenceValueAsInteger(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK));
        Assert.Equal(1, runner.Preferences.GetInt(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, -1));

        // The integer form takes a 2 as it is. The boolean read compares with 1, so this non-zero
        // value reads as false.
        settings.PreferenceChanged(SettingsManager.PREFS_SHOW_FURNITURE, 2, false);
        Assert.False(settings.GetPreferenceValueAsBoolean(SettingsManager.PREFS_SHOW_FURNITURE));
        // The string read formats an integer, whereas the integer and float reads refuse a value
        // of another type.
        Assert.Equal("180", settings.GetPreferenceValueAsString(SettingsManager.PREFS_HEIGHT));
    }

    /// <summary>
    /// The number reads do not convert: 1.5f read as an integer and 180 read as a float both throw.
    /// An absent key throws from the integer read but gives null from the untyped and the string
    /// read, so a caller that may meet an absent key needs one of those two.
    /// </summary>
    [Fact]
    public void Reading_an_absent_key_or_the_wrong_type_is_an_error()
    {
        var (_, settings, _) = Start();
        // The store also accepts a key that has no default and keeps the value with its type.
        settings.PreferenceChanged("zoom", 1.5f, false);
        Assert.Equal(1.5f, settings.GetPreferenceValueAsFloat("zoom"));
        Assert.Throws<InvalidCastException>(() => settings.GetPreferenceValueAsInteger("zoom"));
        Assert.Throws<InvalidCastException>(() => settings.GetPreferenceValueAsFloat(SettingsManager.PREFS_HEIGHT));
        Assert.Throws<KeyNotFoundException>(() => settings.GetPreferenceValueAsInteger("missing"));
        Assert.Null(settings.GetPreferenceValue("missing"));
        Assert.Null(settings.GetPreferenceValueAsString("missing"));
    }

    [Fact]
    public void Readers_take_each_setting_in_their_own_terms_the_height_in_metres_and_a_yes_or_no_by_its_own_rule()
    {
        var (_, settings, _) = Start();
        var heights = new List<float>();
        // The height already has a value, so the request is answered on registration with 180
        // turned into 1.80 metres; the change to 175 adds 1.75 in the next round.
        settings.RegisterUpdateRequest(StoredSettings.Height, heights.Add);
        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 175, true);
        settings.ProcessSettings(false);
        Assert.Equal(new[] { 1.80f, 1.75f }, heights);

        // Backward steps are allowed by any value but 0; the dialog is not offered again only for 1.
        settings.PreferenceChanged(SettingsManager.PREFS_ALLOW_STEPS_BACK, 2, false);
        settings.PreferenceChanged(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, 2, false);
        Assert.True(settings.Read(StoredSettings.StepsBack));
        Assert.False(settings.Read(StoredSettings.DontAskControls));
        Assert.Equal(1, settings.Read(StoredSettings.Controls));

        // The conversion to metres takes an integer only. A float in the table throws, even one
        // that already looks like metres.
        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 1.75f, false);
        Assert.Throws<InvalidCastException>(() => settings.Read(StoredSettings.Height));
    }

    /// <summary>
    /// The one-time request is registered first on purpose: it leaves the list during the round
    /// that delivers 5, and if that shifted the list under the loop, the request behind it would be
    /// passed over and "always 5" would be missing.
    /// </summary>
    [Fact]
    public void A_one_time_request_is_called_once_and_leaving_the_list_skips_no_one()
    {
        var (_, settings, _) = Start();
        var calls = new List<string>();
        settings.RegisterUpdateRequest("later", v => calls.Add("once " + v), true);
        settings.RegisterUpdateRequest("later", v => calls.Add("always " + v), false);
        Assert.Empty(calls); // the key has no value yet: both wait

        settings.PreferenceChanged("later", 5, true);
        settings.ProcessSettings(false);
        settings.PreferenceChanged("later", 6, true);
        settings.ProcessSettings(false);
        Assert.Equal(new[] { "once 5", "always 5", "always 6" }, calls);
    }

    /// <summary>
    /// The same item may be on the stack more than once. After a, b, a, removing a takes the one at
    /// index 0 and leaves b, a; taking the newest instead would leave a, b and fail the last two
    /// assertions.
    /// </summary>
    [Fact]
    public void The_back_stack_returns_null_outside_its_range_and_removes_the_first_occurrence()
    {
        var (_, settings, _) = Start();
        Assert.Null(settings.GetLastItemFromBackStack());
        Assert.Null(settings.GetFromBackStackAt(0));
        // Unlike the reads, which answer null for an empty stack or a bad index, removing an item
        // that is not there throws.
        Assert.Throws<InvalidOperationException>(() => settings.RemoveFromBackStack(new GUIBehavior()));

        var a = new GUIBehavior();
        var b = new GUIBehavior();
        settings.AddToBackStack(a);
        settings.AddToBackStack(b);
        settings.AddToBackStack(a);
        Assert.Same(b, settings.GetFromBackStackAt(1));
        Assert.Null(settings.GetFromBackStackAt(3));
        Assert.Null(settings.GetFromBackStackAt(-1));
        settings.RemoveFromBackStack(a);
        Assert.Same(b, settings.GetFromBackStackAt(0));
        Assert.Same(a, settings.GetLastItemFromBackStack());
    }

    /// <summary>
    /// The second store is a new component on a new runner, so 172 and the false can only have come
    /// through the file. The false is kept as 0, which has to win over the default of 1.
    /// </summary>
    [Fact]
    public void A_saved_setting_is_in_the_preferences_file_and_comes_back_after_a_restart()
    {
        string folder = TestRunners.NewFolder();
        var (runner, settings, _) = Start(folder: folder);
        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 172, true);
        settings.PreferenceChanged(SettingsManager.PREFS_ALLOW_STEPS_BACK, false, true);
        runner.Dispose();
        Assert.True(File.Exists(Path.Combine(folder, StoredPreferences.FileName)));

        var (_, again, listener) = Start(folder: folder);
        Assert.Equal(172, again.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
        Assert.False(again.GetPreferenceValueAsBoolean(SettingsManager.PREFS_ALLOW_STEPS_BACK));
        // The listener hears the stored height alone, without the default of 180 being announced
        // first.
        Assert.Equal(new object[] { 172 }, listener.ValuesOf(SettingsManager.PREFS_HEIGHT));
    }

    /// <summary>
    /// If the desktop also wrote its untouched default of 1 for controls, the phone would load that
    /// 1 from the shared folder instead of using its own default of 2.
    /// </summary>
    [Fact]
    public void Only_what_the_user_set_is_written_so_a_phone_later_keeps_its_own_controls_default()
    {
        string folder = TestRunners.NewFolder();
        var (desktop, settings, _) = Start(PlatformKind.Desktop, folder: folder);
        settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 175, true);
        desktop.Dispose();
        // A second StoredPreferences reads the file anew, so the checks see what is on disk and
        // not what the first runner holds in memory.
        var onDisk = new StoredPreferences(desktop.Preferences.FilePath, desktop.Log);
        Assert.True(onDisk.HasKey(SettingsManager.PREFS_HEIGHT));
        Assert.False(onDisk.HasKey(SettingsManager.PREFS_CONTROL_CHOOSE));

        var (_, phone, _) = Start(PlatformKind.Android, folder: folder);
        Assert.Equal(2, phone.GetPreferenceValueAsInteger(SettingsManager.PREFS_CONTROL_CHOOSE));
        Assert.Equal(175, phone.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
    }

    /// <summary>
    /// Each of the five values differs from the Android default (2, 180, 1, 1, 0), so a key that
    /// was not read would show.
    /// </summary>
    [Fact]
    public void An_older_file_with_all_five_keys_written_is_read_as_it_stands()
    {
        string folder = TestRunners.NewFolder();
        File.WriteAllText(Path.Combine(folder, StoredPreferences.FileName),
            """{"int": {"pref_controls": 1, "prefs_height": 190, "prefs_allow_steps_back2": 0, "prefs_show_furniture": 0, "controls_dialog_dont_ask": 1}, "float": {}, "string": {}}""");
        var (_, settings, _) = Start(PlatformKind.Android, folder: folder);
        Assert.Equal(new object[] { 1, 190, 0, 0, 1 }, new[]
        {
            SettingsManager.PREFS_CONTROL_CHOOSE, SettingsManager.PREFS_HEIGHT, SettingsManager.PREFS_ALLOW_STEPS_BACK,
            SettingsManager.PREFS_SHOW_FURNITURE, SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK,
        }.Select(k => settings.GetPreferenceValue(k)!).ToArray());
    }

    /// <summary>Stored values the menu could not have set there: platform, key, the file's sections, the value the store takes.</summary>
    public static TheoryData<PlatformKind, string, string, int> LyingFiles => new()
    {
        { PlatformKind.Desktop, SettingsManager.PREFS_HEIGHT, """{"int": {"prefs_height": -5}}""", 180 },
        { PlatformKind.Desktop, SettingsManager.PREFS_HEIGHT, """{"int": {"prefs_height": -2147483648}}""", 180 },
        { PlatformKind.Desktop, SettingsManager.PREFS_HEIGHT, """{"int": {"prefs_height": 99}}""", 180 },
        { PlatformKind.Android, SettingsManager.PREFS_HEIGHT, """{"int": {"prefs_height": 251}}""", 180 },
        { PlatformKind.Desktop, SettingsManager.PREFS_HEIGHT, """{"float": {"prefs_height": 175.5}}""", 180 },
        { PlatformKind.Desktop, SettingsManager.PREFS_HEIGHT, """{"string": {"prefs_height": "tall"}}""", 180 },
        { PlatformKind.Desktop, SettingsManager.PREFS_CONTROL_CHOOSE, """{"int": {"pref_controls": 99}}""", 1 },
        { PlatformKind.Android, SettingsManager.PREFS_CONTROL_CHOOSE, """{"int": {"pref_controls": -1}}""", 2 },
        // The menu refuses step detection on a computer: stored there, it is not taken either.
        { PlatformKind.Desktop, SettingsManager.PREFS_CONTROL_CHOOSE, """{"int": {"pref_controls": 2}}""", 1 },
        { PlatformKind.Web, SettingsManager.PREFS_CONTROL_CHOOSE, """{"int": {"pref_controls": 2}}""", 1 },
        { PlatformKind.Desktop, SettingsManager.PREFS_ALLOW_STEPS_BACK, """{"int": {"prefs_allow_steps_back2": 7}}""", 1 },
        { PlatformKind.Desktop, SettingsManager.PREFS_SHOW_FURNITURE, """{"int": {"prefs_show_furniture": -1}}""", 1 },
        { PlatformKind.Desktop, SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, """{"int": {"controls_dialog_dont_ask": 5}}""", 0 },
    };

    /// <summary>
    /// A value is refused for its range, its type or the platform. The heights 99 and 251 lie just
    /// outside 100 to 250, while 175.5 lies within it but is stored as a float, and controls 2 is
    /// refused only on desktop and web.
    /// </summary>
    [Theory]
    [MemberData(nameof(LyingFiles))]
    public void A_stored_value_the_menu_could_not_have_set_is_taken_as_absent_and_logged_once(PlatformKind kind, string key, string file, int taken)
    {
        string folder = TestRunners.NewFolder();
        string path = Path.Combine(folder, StoredPreferences.FileName);
        File.WriteAllText(path, file);
        var (runner, settings, listener) = Start(kind, folder: folder);

        Assert.Equal(taken, settings.GetPreferenceValue(key));
        // The listener has to hear the default put in place of the refused value, and hear it
        // once.
        if (key == SettingsManager.PREFS_HEIGHT) Assert.Equal(new object[] { 180 }, listener.ValuesOf(key));
        // Each scene that is loaded reads the file again; the run says it once.
        var again = new Scene("Again");
        again.CreateObject("Settings").AddComponent<SettingsManager>();
        runner.Start(again);
        runner.RunFrames(2);
        // Single covers the whole log, so any other message from either of the two scenes fails
        // the test too.
        var warning = Assert.Single(runner.Log.Recent);
        Assert.StartsWith("warning: ", warning);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains($"the default {taken} is used", warning);
        // The file is no one's to repair: a value from another platform stays for that platform.
        runner.Dispose();
        Assert.Equal(file, File.ReadAllText(path));
    }

    /// <summary>
    /// The counterpart of the refused values: 100 is the lowest height taken, controls 2 is taken
    /// on Android and in the editor, and 0 on the desktop. The empty log shows that none of them
    /// was replaced.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, 2)]
    [InlineData(PlatformKind.Editor, 2)]
    [InlineData(PlatformKind.Desktop, 0)]
    public void The_edges_of_what_the_menu_allows_are_taken_as_stored(PlatformKind kind, int controls)
    {
        string folder = TestRunners.NewFolder();
        // With three dollar signs only triple braces are filled in, so the single and double
        // braces of the JSON stay as text.
        File.WriteAllText(Path.Combine(folder, StoredPreferences.FileName),
            $$$"""{"int": {"pref_controls": {{{controls}}}, "prefs_height": 100, "prefs_show_furniture": 0}}""");
        var (runner, settings, _) = Start(kind, folder: folder);
        Assert.Equal(controls, settings.GetPreferenceValue(SettingsManager.PREFS_CONTROL_CHOOSE));
        Assert.Equal(100, settings.GetPreferenceValue(SettingsManager.PREFS_HEIGHT));
        Assert.Equal(0, settings.GetPreferenceValue(SettingsManager.PREFS_SHOW_FURNITURE));
        Assert.Empty(runner.Log.Recent);
    }

    /// <summary>
    /// Assigning false after true has no effect, so a test cannot lower the flag by assignment;
    /// only the reset of the statics brings it back to false.
    /// </summary>
    [Fact]
    public void WasStarted_stays_true_once_set()
    {
        Assert.False(PersistentStorage.WasStarted);
        PersistentStorage.WasStarted = false;
        Assert.False(PersistentStorage.WasStarted);
        PersistentStorage.WasStarted = true;
        PersistentStorage.WasStarted = false;
        Assert.True(PersistentStorage.WasStarted);
    }
}
