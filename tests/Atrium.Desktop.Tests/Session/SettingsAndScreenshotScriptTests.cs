/*
 * Drives the BlockA building through scripts and checks what is left afterwards: the reported
 * state, the stored preferences and the saved pictures. RunBlockA writes the script and runs the
 * building at a fixed size, and Section takes one part of the report's state. Widgets are
 * addressed by object name, so renaming one in the building breaks the script here.
 */
using Atrium.Shell;

namespace Atrium.Desktop.Tests.Session;

/// <summary>The settings menu and the camera button of a building used through a script in the real window.</summary>
[Collection("Window")]
public sealed class SettingsAndScreenshotScriptTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// SceneBuilder is set to null, so the builder that returns null is not used. The run starts in
    /// Slovak, which makes a later switch to English visible.
    /// </summary>
    private Reporting.RunReport RunBlockA(int frames, params string[] script)
    {
        string path = Path.Combine(_window.Folder, "script.txt");
        File.WriteAllText(path, string.Join('\n', script) + "\n");
        return _window.Run(_ => null!, width: 640, height: 360, frames: frames, adjust: o => o with
        {
            SceneBuilder = null,
            Scene = "BlockA",
            InputScript = path,
            Language = "sk-SK",
        });
    }

    private static Dictionary<string, object?> Section(Reporting.RunReport report, string key) =>
        Assert.IsType<Dictionary<string, object?>>(report.State[key]);

    [WindowFact]
    public void A_run_that_clicks_through_the_menu_ends_with_the_new_settings()
    {
        // The order matters: the height field is clicked before the digits are typed, and the
        // confirming click follows them. The last event is at 1.32 s, within the 2 s that 120
        // frames last.
        var report = RunBlockA(120,
            "0.1 click SettingsButton",
            "0.2 click FurnitureRowButton",
            "0.3 click StepsBackRowButton",
            "0.4 click HeightRowButton",
            "0.5 click HeightField",
            "0.6 key Digit1 down", "0.62 key Digit1 up",
            "0.64 key Digit7 down", "0.66 key Digit7 up",
            "0.68 key Digit5 down", "0.7 key Digit5 up",
            "0.8 click HeightConfirm",
            "0.9 click ControlsRowButton",
            "1.0 click ButtonsRowButton",
            "1.1 click LanguageRowButton",
            "1.2 click EnglishRowButton",
            "1.3 key Escape down", "1.32 key Escape up");

        var settings = Section(report, "settings");
        Assert.Equal(0, settings[SettingsManager.PREFS_CONTROL_CHOOSE]);
        // The typed digits 1, 7 and 5 make up the whole number; whatever the field held before
        // must not remain.
        Assert.Equal(175, settings[SettingsManager.PREFS_HEIGHT]);
        Assert.Equal(0, settings[SettingsManager.PREFS_ALLOW_STEPS_BACK]);
        Assert.Equal(0, settings[SettingsManager.PREFS_SHOW_FURNITURE]);
        Assert.Equal(0, settings[SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK]);
        string stored = File.ReadAllText(Path.Combine(_window.Folder, "preferences.json"));
        Assert.Contains("\"prefs_language\": \"en-US\"", stored);
        // The report shows this setting as 0 although the preferences file has no entry for it.
        Assert.DoesNotContain(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, stored);
    }

    [WindowFact]
    public void The_camera_button_leaves_a_picture_without_the_controls_in_the_pictures_folder()
    {
        // The click comes at 0.2 s of a one-second run, which leaves the remaining frames for
        // saving the picture.
        var report = RunBlockA(60, "0.2 click ScreenshotButton");

        var shots = Section(report, "screenshots");
        Assert.Equal(1, shots["saved"]);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(_window.Folder, "Pictures", "Atrium Screenshots"), "Atrium *.png"));
        Assert.Equal(saved, shots["last"]);
        // Where the settings button stands on the last frame, the saved picture shows the sky.
        var withControls = _window.ReadPicture();
        var picture = _window.ReadPicture(saved);
        // This pixel holds only for the 640x360 window of RunBlockA; another size or layout moves
        // the button away from it.
        var (x, y) = (603, 15);
        Assert.True(IsAccent(withControls[x, y]), $"the last frame shows {withControls[x, y]} there");
        Assert.False(IsAccent(picture[x, y]), $"the saved picture shows {picture[x, y]} there");
    }

    [WindowFact]
    public void A_repeatable_run_reports_its_light_baked_and_its_edges_smoothed()
    {
        var report = RunBlockA(3);
        var render = Section(report, "render");
        Assert.Equal("edge blend", render["antiAliasing"]);
        var bake = Assert.IsType<Dictionary<string, object?>>(render["bake"]);
        // A fixed time step waits for the bake at the second frame, so every run shows the same frames.
        Assert.Equal("done", bake["state"]);
        // Unboxing needs the exact type: the value must have been stored as a double, or the cast
        // throws.
        Assert.True((double)bake["ms"]! > 0);
    }

    /// <summary>
    /// Accepts a range of dark teal: (60, 110, 120) passes, while a bright sky colour fails on its
    /// red part alone.
    /// </summary>
    private static bool IsAccent((byte R, byte G, byte B) c) => c.R < 90 && c.G is > 80 and < 140 && c.B is > 80 and < 150;
}
