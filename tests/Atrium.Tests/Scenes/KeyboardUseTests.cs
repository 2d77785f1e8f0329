/*
 * Drives a two-floor building scene through key presses alone and checks where the focus goes and
 * what the keys change. Start builds the scene on a given preferences folder, TabTo walks the
 * focus to a named control, and Tap presses it. The tests cover a text field that keeps keys from
 * the drone, an interface size that is applied and stored, and a dialog that holds the focus until
 * it is answered. A last table checks the scale chosen from a screen's density.
 */
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>A building scene used with the keyboard alone: the settings, the interface size, a text field that keeps its keys.</summary>
[Collection("Statics")]
public class KeyboardUseTests
{
    /// <summary>
    /// Resets the statics before it creates the runner, so a second call with the same folder
    /// behaves like a restart: only what was stored in that folder carries over. The translation
    /// tables are loaded before the scene is built, as the tests compare shown texts.
    /// </summary>
    private static (SceneRunner Runner, BuildingScene Block) Start(string folder)
    {
        TestRunners.ResetProcessStatics();
        var runner = TestRunners.Create(folder: folder);
        runner.Localization.LoadFolder(Translate.TablesFolder);
        var block = BuildingScene.Build(new DescriptionBuilder().Floors(2).Build());
        runner.Start(block.Scene);
        runner.RunFor(0.5f);
        return (runner, block);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so that two taps of the same key count
    /// as two presses. A typed character is queued in the frame in which the key goes down, as a
    /// text field reads characters and not keys.
    /// </summary>
    private static void Tap(SceneRunner runner, Key key, char? typed = null)
    {
        runner.Input.SetKey(key, true);
        if (typed is { } c) runner.Input.TypedText.Append(c);
        runner.RunFrames(1);
        runner.Input.SetKey(key, false);
        runner.RunFrames(1);
    }

    /// <summary>Tabs until the control of that name has the focus; fails after going round once.</summary>
    private static void TabTo(SceneRunner runner, string name)
    {
        var ui = runner.ActiveScene!.Ui;
        // The check comes before the Tab, so a control that already has the focus costs no key.
        // With 3 controls in the order there are 5 tries, enough for a full round with some to
        // spare; the count is read again each time, since the order can change.
        for (int i = 0; i <= ui.FocusOrder().Count + 1; i++)
        {
            if (ui.FocusRingShown && ui.FocusedControl?.SceneObject.Name == name) return;
            Tap(runner, Key.Tab);
        }
        Assert.Fail($"Tab never reached {name}: {string.Join(", ", ui.FocusOrder().Select(c => c.SceneObject.Name))}");
    }

    [Fact]
    public void Keys_typed_into_the_height_field_go_to_it_alone_and_Enter_confirms_it()
    {
        var (runner, block) = Start(TestRunners.NewFolder());
        using var _ = runner;
        var drone = block.Drone.SceneObject;
        TabTo(runner, "SettingsButton");
        Tap(runner, Key.Enter);
        TabTo(runner, "HeightRowButton");
        Tap(runner, Key.Enter);
        TabTo(runner, "HeightField");
        var field = block.Menu.HeightField;
        Assert.True(field.IsFocused);
        // Taken once the field has the focus, so a difference later can only come from the keys
        // that follow.
        var before = drone.Position;

        // Letters that fly the drone, arrows and a held key: none of them reaches it while the field edits.
        foreach (var (key, c) in new[] { (Key.N, 'N'), (Key.A, 'a'), (Key.N, 'N'), (Key.W, 'w'), (Key.S, 's'), (Key.D, 'd') }) Tap(runner, key, c);
        runner.Input.SetKey(Key.Up, true);
        runner.RunFor(0.5f);
        runner.Input.SetKey(Key.Up, false);
        foreach (var (key, c) in new[] { (Key.Digit1, '1'), (Key.Digit7, '7'), (Key.Digit5, '5') }) Tap(runner, key, c);
        runner.RunFor(0.3f);
        Assert.Equal(before, drone.Position);
        // Nothing but the digits is left: the letters typed before them were neither kept by the
        // field nor passed on to the drone.
        Assert.Equal("175", field.Text);

        Tap(runner, Key.Enter);
        Assert.Equal(175, block.Settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
        Assert.False(field.IsFocused);
        runner.Input.SetKey(Key.W, true);                 // out of the field, W flies again
        runner.RunFor(0.5f);
        runner.Input.SetKey(Key.W, false);
        Assert.NotEqual(before, drone.Position);
    }

    [Fact]
    public void The_interface_size_chosen_with_the_keys_takes_effect_at_once_and_is_read_back_after_a_restart()
    {
        string folder = TestRunners.NewFolder();
        var (runner, block) = Start(folder);
        // Measured at a scale of 1, to be compared with the width after the change to 1.5.
        float hitWidthBefore = block.Menu.Button.ScreenRect.Width;
        TabTo(runner, "SettingsButton");
        Tap(runner, Key.Enter);
        TabTo(runner, "InterfaceScaleRowButton");
        Assert.Equal("Automatic (100\u00A0%)", block.Scene.Find("InterfaceScaleRowValue")!.GetComponent<TextLabel>()!.Text);
        // Too wide for a row, it breaks before the number, which keeps its sign.
        var lines = new List<string>();
        Func<string, float, float> measure = (text, px) => text.Length * px * 0.6f;
        TextLayout.Wrap(block.Scene.Find("InterfaceScaleRowValue")!.GetComponent<TextLabel>()!.Text, 14f, measure("Automatic (100", 14f) + 1f, measure, lines);
        Assert.Equal(new[] { "Automatic", "(100\u00A0%)" }, lines);
        Tap(runner, Key.Enter);
        TabTo(runner, "Scale150Row" + "Button");
        Tap(runner, Key.Space);
        Assert.Equal(1.5f, runner.Screen.InterfaceScale);
        runner.RunFrames(1);
        // Every hit area grows with it: the settings button is half as wide again, and takes a press there.
        Assert.Equal(hitWidthBefore * 1.5f, block.Menu.Button.ScreenRect.Width, 2);
        Assert.Equal("150\u00A0%", block.Scene.Find("InterfaceScaleRowValue")!.GetComponent<TextLabel>()!.Text);
        // The first run ends before the folder is read again, so what follows sees only what was
        // really written to the file.
        runner.Dispose();

        var stored = new Atrium.Engine.Platform.StoredPreferences(Path.Combine(folder, Atrium.Engine.Platform.StoredPreferences.FileName), new Log(echoToConsole: false));
        // A density of 96 gives a scale of 1 by itself, so 1.5 can only come from the stored
        // choice.
        Assert.Equal(1.5f, InterfaceScaleChoice.AtStart(null, stored, dpi: 96f));
        Assert.Equal(1.25f, InterfaceScaleChoice.AtStart(1.25f, stored, dpi: 96f)); // the command line still wins
        var (again, next) = Start(folder);
        using (again)
        {
            // The start's value is the host's to set; the row shows the stored choice.
            Assert.Equal("150\u00A0%", next.Scene.Find("InterfaceScaleRowValue", includeInactive: true)!.GetComponent<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void The_controls_dialog_takes_the_focus_from_the_view_selector_and_the_keys_answer_it()
    {
        var (runner, block) = Start(TestRunners.NewFolder());
        using var _ = runner;
        // Enter opens the selector's list, Down moves one entry on, and the second Enter chooses
        // it: the walk, whose first visit brings up the dialog.
        TabTo(runner, "ViewSelector");
        Tap(runner, Key.Enter);
        Tap(runner, Key.Down);
        Tap(runner, Key.Enter);
        runner.RunFor(2f);
        Assert.True(block.Dialog.DialogIsShowing);
        var ui = block.Scene.Ui;
        Assert.True(ui.FocusRingShown);
        // Looks upwards from the focused control to the dialog that holds it. The next check asks
        // the same of the whole Tab order, so Tab cannot leave the dialog while it is open.
        Assert.Same(block.Dialog.SceneObject, ui.FocusedControl!.SceneObject.GetComponentInParent<Atrium.Shell.Dialogs.DialogObject>()?.SceneObject);
        Assert.All(ui.FocusOrder(), c => Assert.NotNull(c.SceneObject.GetComponentInParent<Atrium.Shell.Dialogs.DialogObject>()));

        TabTo(runner, "Cancel");                        // "Arrows"
        Tap(runner, Key.Space);
        runner.RunFor(0.5f);
        Assert.False(block.Dialog.DialogIsShowing);
        Assert.Equal(0, (int)block.Walk.Controller.GetControlsMode());
        // Closing the dialog hands the focus back to the control that had it before, so the
        // keyboard user goes on from there.
        Assert.Equal("ViewSelector", ui.FocusedControl!.SceneObject.Name);
    }

    /// <summary>
    /// The expected scale is the density over 96, to the nearest quarter: 163 / 96 is 1.70 and
    /// gives 1.75. At the ends it is held: 220 / 96 is 2.29, yet 2 is expected, and a density of 0
    /// or NaN gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(96f, 1f)]
    [InlineData(120f, 1.25f)]
    [InlineData(144f, 1.5f)]
    [InlineData(163f, 1.75f)]
    [InlineData(220f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_screens_own_size_follows_its_density_in_quarters(float dpi, float scale) =>
        Assert.Equal(scale, InterfaceScaleChoice.ForDensity(dpi));
}
