/*
 * Drives the settings menu by clicks and keys and checks the open pages, the values in the store
 * and the preferences file against each other. The constructor builds the pages on a canvas and
 * runs two frames; a test then usually enters through SettingsButton, and Click and PressEscape
 * each run a frame so that the effect is in place before the next check. Open, Shown and OnDisk
 * read the outcome. Open pages are kept on the store's back stack, which decides what Escape
 * closes.
 */
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Shell;

namespace Atrium.Tests.Shell;

/// <summary>The settings menu's items on the menu's own pages, over a bare canvas with a settings store.</summary>
[Collection("Statics")]
public class SettingsMenuItemTests : IDisposable
{
    /// <summary>
    /// Each test case has its own folder, so no preferences file is carried over and a test can
    /// check that none was written.
    /// </summary>
    private readonly string _folder = TestRunners.NewFolder();
    private readonly SceneRunner _runner;
    private readonly SettingsManager _settings;
    private readonly SettingsPages _menu;

    public SettingsMenuItemTests()
    {
        // The instance is static: one kept from an earlier case is dropped before this scene makes
        // its own, and Dispose drops this one for the class that runs next.
        SettingsManager.ForgetInstance();
        // Expected values in the tests rest on the desktop platform, where controls start at 1 and
        // step detection is refused.
        _runner = TestRunners.Create(PlatformKind.Desktop, _folder);
        var scene = new Scene("Menu");
        _settings = scene.CreateObject("Settings").AddComponent<SettingsManager>();
        var root = scene.CreateObject("Screen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        _menu = SettingsPages.Build(root, _settings);
        _runner.Start(scene);
        // The store fills its table while frames run, so this must come before the first click,
        // which shows rows with values from it.
        _runner.RunFrames(2);
    }

    public void Dispose()
    {
        _runner.Dispose();
        SettingsManager.ForgetInstance();
    }

    /// <summary>
    /// Searches hidden objects too, so pressing a button on a closed page fails with the button's
    /// name. PerformClick is called on the component directly, so the assertion is what keeps a
    /// test from pressing something the user could not see.
    /// </summary>
    private void Click(string objectName)
    {
        var button = _runner.ActiveScene!.Find(objectName, includeInactive: true)!.GetComponent<Button>()!;
        Assert.True(button.SceneObject.ActiveInScene, $"{objectName} is not on the screen");
        button.PerformClick();
        _runner.RunFrames(1);
    }

    /// <summary>
    /// The key is tapped for the one frame that follows, so each call stands for one press and
    /// should close at most one page.
    /// </summary>
    private void PressEscape()
    {
        _runner.Input.TapKey(Key.Escape);
        _runner.RunFrames(1);
    }

    /// <summary>
    /// Finds closed pages as well, so a closed page gives false instead of failing on null. It also
    /// serves for other objects, such as HeightMessage.
    /// </summary>
    private bool Open(string page) => _runner.ActiveScene!.Find(page, includeInactive: true)!.ActiveInScene;
    private string Shown(GUIBehavior row) => row.secondaryText!.Text;
    /// <summary>
    /// Each call reads the file anew and so shows what has been written, not what the runner's
    /// preferences hold in memory.
    /// </summary>
    private StoredPreferences OnDisk() => new(_runner.Preferences.FilePath, _runner.Log);

    /// <summary>
    /// Filling the rows, toggles and the height field from the store must not count as a change by
    /// the user, so no file may exist at the end.
    /// </summary>
    [Fact]
    public void A_fresh_page_shows_the_stored_values_and_writes_nothing()
    {
        Click("SettingsButton");

        Assert.True(Open("SettingsPage"));
        Assert.Equal("Šípky a dotyk", Shown(_menu.ControlsRow));
        Assert.Equal("180 cm", Shown(_menu.HeightRow));
        Assert.True(_menu.StepsBackRow.toggle!.IsOn);
        Assert.True(_menu.FurnitureRow.toggle!.IsOn);
        Click("HeightRowButton");
        // The field holds the bare number to be edited; only the row on the parent page adds the
        // unit.
        Assert.Equal("180", _menu.HeightField.Text);
        Assert.False(File.Exists(_runner.Preferences.FilePath));
    }

    [Fact]
    public void Toggles_store_their_state_and_show_it_again_when_the_page_reopens()
    {
        // Changed without saving, so the toggle can only have got its state from the store's
        // table.
        _settings.PreferenceChanged(SettingsManager.PREFS_ALLOW_STEPS_BACK, 0, false);
        Click("SettingsButton");
        Assert.False(_menu.StepsBackRow.toggle!.IsOn);

        Click("FurnitureRowButton");
        Assert.False(_menu.FurnitureRow.toggle!.IsOn);
        Assert.Equal(0, OnDisk().GetInt(SettingsManager.PREFS_SHOW_FURNITURE, -1));

        _settings.PreferenceChanged(SettingsManager.PREFS_SHOW_FURNITURE, 1, false);
        // The first click closes the open page and the second opens it again, which is when the
        // toggle takes up the value changed behind its back.
        Click("SettingsButton");
        Click("SettingsButton");
        Assert.True(_menu.FurnitureRow.toggle!.IsOn);
    }

    [Fact]
    public void A_choice_of_the_list_is_stored_named_on_the_parent_row_and_closes_only_its_page()
    {
        Click("SettingsButton");
        Click("ControlsRowButton");
        // Index 1 is ticked because 1 is the desktop default; the row clicked next stands for 0.
        Assert.True(_menu.ControlsChoices[1].toggle!.IsOn);

        Click("ButtonsRowButton");

        Assert.False(Open("ControlsPage"));
        Assert.True(Open("SettingsPage"));
        Assert.Equal("Šípky", Shown(_menu.ControlsRow));
        Assert.Equal(0, _settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_CONTROL_CHOOSE));
        Assert.Equal(0, OnDisk().GetInt(SettingsManager.PREFS_CONTROL_CHOOSE, -1));
    }

    /// <summary>
    /// Compares the descriptions in StoredSettings with the pages as built. A setting that names a
    /// page must be edited on that page and no other, and one that names none must have no item to
    /// edit it.
    /// </summary>
    [Fact]
    public void Each_stored_setting_is_edited_on_the_page_its_description_names_and_the_list_offers_its_range()
    {
        var scene = _runner.ActiveScene!;
        foreach (var setting in StoredSettings.All)
        {
            // Items that only open or close a page are left out even if they carry the key, as
            // nothing is edited there. Distinct then folds several choices on one page into a
            // single name.
            var pages = scene.FindComponents<GUIBehavior>(includeInactive: true)
                .Where(i => i.preferenceKey == setting.Key && i.menuType is not (GUIBehavior.MenuItemType.Submenu or GUIBehavior.MenuItemType.Back))
                .Select(i => i.SceneObject.GetComponentInParent<SettingsPageLayout>(includeInactive: true)!.SceneObject.Name)
                .Distinct();
            Assert.Equal(setting.Page is { } page ? new[] { page } : Array.Empty<string>(), pages);
        }
        var range = StoredSettings.Controls.Range;
        // Both ends of the range count, hence the + 1: a range of 0 to 2 gives 2 - 0 + 1 = 3 ids,
        // 0, 1 and 2, and the choices must be in that order.
        Assert.Equal(Enumerable.Range(range.Minimum, range.Maximum - range.Minimum + 1), _menu.ControlsChoices.Select(c => c.listItemId));
    }

    /// <summary>
    /// Ties the wording in both languages to the range in StoredSettings, so changing the limits
    /// without the texts fails here.
    /// </summary>
    [Theory]
    [InlineData("sk-SK")]
    [InlineData("en-US")]
    public void The_height_message_names_the_range_the_page_accepts_in_either_language(string language)
    {
        _runner.Localization.LoadFolder(Translate.TablesFolder);
        _runner.Localization.ChangeLanguage(language);
        var range = StoredSettings.Height.Range;
        string message = _runner.Localization.GetText("height range")!;
        // The spaces, and the full stop below, mark where the number ends; otherwise a limit of
        // 100 would also be found inside 1000.
        Assert.Contains($" {range.Minimum} ", message);
        Assert.Contains($" {range.Maximum}.", message);
    }

    [Fact]
    public void The_menus_own_items_pass_a_change_on_at_once_and_an_item_without_that_when_its_page_is_left()
    {
        var heard = new List<(string, bool)>();
        _settings.RegisterUpdateRequest(StoredSettings.StepsBack, allowed => heard.Add(("steps back", allowed)));
        _settings.RegisterUpdateRequest(StoredSettings.ShowFurniture, shown => heard.Add(("furniture", shown)));
        // Registering calls each listener at once with the present value; clearing those calls
        // leaves only what the menu causes.
        heard.Clear();
        // Without this flag the row still stores its change but does not start a round of
        // notifications.
        _menu.FurnitureRow.processSettingsOnChange = false;
        Click("SettingsButton");

        Click("StepsBackRowButton");
        Assert.Equal(new[] { ("steps back", false) }, heard);
        Click("FurnitureRowButton");
        // Still one entry: the furniture change is stored but not yet passed on, until the Back
        // click below leaves the page.
        Assert.Single(heard);
        Click("SettingsPageBack");
        Assert.Equal(("furniture", false), heard[^1]);
    }

    /// <summary>
    /// The refused row stays visible with the reason as its label but has neither a button nor a
    /// check mark. The test looks at the objects directly, since Click would fail on a hidden
    /// button.
    /// </summary>
    [Fact]
    public void Step_detection_cannot_be_chosen_on_the_desktop_and_says_why()
    {
        Click("SettingsButton");
        Click("ControlsRowButton");
        var row = _runner.ActiveScene!.Find("StepDetectionRow")!;
        Assert.Equal(Atrium.Sensing.CheckSensorsAvailable.UnsupportedLabel, row.Find("StepDetectionRowLabel")!.GetComponent<TextLabel>()!.Text);
        Assert.False(row.Find("StepDetectionRowButton")!.ActiveInScene);
        Assert.False(row.Find("StepDetectionRowCheck")!.ActiveInScene);
    }

    /// <summary>
    /// The edges are 100 and 250: 250 passes even with blanks around it, while 99, 251, an empty
    /// field and a lone minus are refused and leave the default of 180.
    /// </summary>
    [Theory]
    [InlineData("175", true, 175)]
    [InlineData(" 250 ", true, 250)]
    [InlineData("", false, 180)]
    [InlineData("-", false, 180)]
    [InlineData("99", false, 180)]
    [InlineData("251", false, 180)]
    public void Confirming_a_height_stores_it_and_closes_the_page_while_anything_else_keeps_it_open_with_a_message(string typed, bool accepted, int stored)
    {
        Click("SettingsButton");
        Click("HeightRowButton");
        _menu.HeightField.Text = typed;

        Click("HeightConfirm");

        Assert.Equal(!accepted, Open("HeightPage"));
        Assert.Equal(!accepted, Open("HeightMessage"));
        Assert.Equal(stored, _settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
        Assert.Equal($"{stored} cm", Shown(_menu.HeightRow));
        // Looks for the key and not the value, because a refused entry must leave nothing in the
        // file, not even the 180 that is shown.
        Assert.Equal(accepted, OnDisk().HasKey(SettingsManager.PREFS_HEIGHT));
        if (accepted) return;
        // The message goes when the page is opened anew.
        Click("HeightPageBack");
        Click("HeightRowButton");
        Assert.False(Open("HeightMessage"));
    }

    [Fact]
    public void Enter_in_the_height_field_confirms_what_was_typed()
    {
        Click("SettingsButton");
        Click("HeightRowButton");
        _menu.HeightField.Focus();
        // The field already shows 180, so the typed text has to replace it; added to the end it
        // would give 180165, which is out of range.
        _runner.Input.TypedText.Append("165");
        // The typing gets a frame of its own, so the field holds all of 165 before Enter confirms
        // it.
        _runner.RunFrames(1);
        _runner.Input.TapKey(Key.Enter);
        _runner.RunFrames(1);

        Assert.False(Open("HeightPage"));
        Assert.Equal(165, _settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_HEIGHT));
    }

    [Fact]
    public void Escape_closes_only_the_page_opened_last_and_the_Back_row_closes_its_own()
    {
        Click("SettingsButton");
        Click("LanguageRowButton");

        PressEscape();
        Assert.False(Open("LanguagePage"));
        Assert.True(Open("SettingsPage"));

        Click("ControlsRowButton");
        Click("ControlsPageBack");
        Assert.False(Open("ControlsPage"));
        Assert.True(Open("SettingsPage"));

        // The Back row also took its page off the stack, so this single press reaches the settings
        // page.
        PressEscape();
        Assert.False(Open("SettingsPage"));
        Assert.Null(_settings.GetLastItemFromBackStack());
        // With the stack empty, Escape does nothing; it does not open the menu again.
        PressEscape();
        Assert.False(Open("SettingsPage"));
    }

    [Fact]
    public void One_press_of_Escape_closes_one_page_whichever_Back_item_hears_it_first()
    {
        // The page opened last has the Back item made first, so it runs first in the frame and
        // the other page becomes the last one on the stack within the same frame.
        var scene = _runner.ActiveScene!;
        // Makes a closed page with its own Back item. The page is switched off before the item is
        // added, so the item first becomes active when the test shows the page.
        SceneObject Page(string name)
        {
            var page = scene.CreateObject(name);
            page.SetActive(false);
            var back = scene.CreateObject(name + "Back", page).AddComponent<GUIBehavior>();
            back.menuType = GUIBehavior.MenuItemType.Back;
            back.settingsManager = _settings;
            back.menuItem = page;
            return page;
        }
        var opensLast = Page("Last");
        var opensFirst = Page("First");

        // The order of activation is the reverse of the order of creation, which leaves Last on
        // top of the stack while its Back item also runs first. If First's item answered the same
        // key press after that, both pages would close.
        opensFirst.SetActive(true);
        opensLast.SetActive(true);
        PressEscape();

        Assert.False(opensLast.ActiveSelf);
        Assert.True(opensFirst.ActiveSelf);
    }

    /// <summary>
    /// One click with two pages open closes both and empties the stack. The next click opens the
    /// main page only; the height page does not come back with it.
    /// </summary>
    [Fact]
    public void The_settings_button_closes_every_open_page_and_opens_the_main_page_alone()
    {
        Click("SettingsButton");
        Click("HeightRowButton");
        Click("SettingsButton");
        Assert.False(Open("SettingsPage"));
        Assert.Null(_settings.GetLastItemFromBackStack());

        Click("SettingsButton");
        Assert.True(Open("SettingsPage"));
        Assert.False(Open("HeightPage"));
    }

    [Fact]
    public void An_item_that_does_not_save_neither_loads_its_state_nor_writes_the_file()
    {
        _menu.FurnitureRow.saveStateToPersistentStorage = false;
        _settings.PreferenceChanged(SettingsManager.PREFS_SHOW_FURNITURE, 0, false);
        // Sets the toggle against the stored 0 without raising a change. If the page loaded this
        // item's state on opening, the toggle would turn off.
        _menu.FurnitureRow.toggle!.SetIsOnWithoutNotify(true);
        Click("SettingsButton");
        Assert.True(_menu.FurnitureRow.toggle.IsOn);

        Click("FurnitureRowButton");

        Assert.False(_menu.FurnitureRow.toggle.IsOn);
        Assert.Equal(0, _settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_SHOW_FURNITURE));
        Assert.False(File.Exists(_runner.Preferences.FilePath));
    }
}
