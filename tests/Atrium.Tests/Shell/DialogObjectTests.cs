/*
 * Drives the shell's dialog box through its queue, its buttons and its layout on a scene that
 * holds just a canvas and the dialog. The constructor builds the scene without running it; a test
 * calls `Start`, queues `DialogTask` objects with `AddToQueue`, runs frames and reads labels,
 * visible buttons and recorded callbacks. Dialogs are closed by a simulated mouse click, by
 * calling the OK handler or by `Close`, and closing one shows the next in the queue. Frames must
 * run in between, because the box opens and closes with an animation.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Shell.Dialogs;
using Atrium.Shell;
using static Atrium.Shell.Dialogs.DialogObject;

namespace Atrium.Tests.Shell;

public sealed class DialogObjectTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Dialogs");
    private readonly DialogObject _dialog;
    private readonly DialogBox _box;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the queue, the toggle and the runner
    /// start fresh each time. The scene is left unstarted so that a test can queue dialogs or set
    /// up texts first.
    /// </summary>
    public DialogObjectTests()
    {
        var canvas = _scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        _dialog = DialogBoxLayout.Build(canvas);
        _box = _dialog.SceneObject.GetComponent<DialogBox>()!;
    }

    public void Dispose() => _runner.Dispose();

    private void Start()
    {
        _runner.Start(_scene);
        _runner.RunFrames(2);
    }

    /// <summary>
    /// Walks a path such as "OneButton/Ok" name by name from the dialog's own object. A wrong name
    /// ends in a null reference, not in a readable assertion.
    /// </summary>
    private SceneObject Part(string path)
    {
        var obj = _dialog.SceneObject;
        foreach (var name in path.Split('/')) obj = obj.Find(name)!;
        return obj;
    }

    private string Label(string path) => Part(path).GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>The visible button group and its labels, left to right.</summary>
    private (string? group, string[] labels) VisibleButtons()
    {
        // Two groups on screen at once fail right here. With none visible the result is null and
        // no labels, which joins to the empty string that the Not_connected row expects.
        var shown = new[] { "OneButton", "TwoButtons", "ThreeButtons" }.Where(g => Part(g).ActiveInScene).ToArray();
        Assert.True(shown.Length <= 1, string.Join(", ", shown));
        if (shown.Length == 0) return (null, Array.Empty<string>());
        return (shown[0], Part(shown[0]).Children.Select(b => b.GetComponentInChildren<TextLabel>()!.Text).ToArray());
    }

    /// <summary>Presses and releases the mouse over the middle of a widget, as the user would.</summary>
    private void ClickOn(SceneObject target)
    {
        _runner.RunFrames(20); // past the opening animation
        // The rectangle is read after the animation frames, when the box has its final place.
        var at = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        _runner.Input.MousePosition = at;
        _runner.Input.SetMouseButton(0, true);
        // Press and release get a tick each, so that the input is seen down in one frame and up in
        // the next.
        _runner.Tick(1f / 60);
        _runner.Input.SetMouseButton(0, false);
        _runner.Tick(1f / 60);
    }

    private const string Default = "default";

    /// <summary>
    /// Columns are type, title, text, visible button group and its labels joined with "|". The test
    /// passes "12,5" as the task's argument: it shows up in the texts of Download, Remove and
    /// Files_not_found, while the other rows show fixed text. Not_connected has no buttons, hence
    /// null and an empty string.
    /// </summary>
    public static TheoryData<DialogType, string, string, string?, string> Texts => new()
    {
        { DialogType.Download, "Stiahnuť nábytky", "Je potrebné stiahnuť súbory nábytkov12,5. Môžete ich stiahnuť alebo prehliadnuť nezariadený byt", "ThreeButtons", "Zrušiť|Bez nábytku|Stiahnuť" },
        { DialogType.Remove, "Odstrániť nábytky", "Odstrániť nábytky tohto dizajnu? Uvoľní sa 12,5 MB pamäte.", "TwoButtons", "NIE|ÁNO" },
        { DialogType.No_internet_connection_login, "Chyba pripojenia", "Prihlásenie sa nepodarilo. Skontrolujte pripojenie k internetu a skúste znova.", "OneButton", "OK" },
        { DialogType.No_internet_connection_download, "Chyba pripojenia", "Skontrolujte pripojenie k internetu a skúste znova.", "OneButton", "OK" },
        { DialogType.Invalid_login, "Nesprávne údaje", "Zadané meno alebo heslo bolo nesprávne.", "OneButton", "OK" },
        { DialogType.General_error, "Chyba", "Vyskytla sa neznáma chyba.", "OneButton", "OK" },
        { DialogType.Not_connected, "Chyba pripojenia", "Skontrolujte pripojenie k internetu a skúste znova.", null, "" },
        { DialogType.Not_logged_in, "Neprihlásený užívateľ", "Pre vykonanie tejto akcie je potrebné sa prihlásiť.", "OneButton", "OK" },
        { DialogType.Cancel_download, "Zrušiť sťahovanie", "Chcete zrušiť sťahovanie súborov tohto dizajnu?", "TwoButtons", "NIE|ÁNO" },
        { DialogType.Files_not_found, "Chyba sťahovania", "Niektoré nábytky bytu 12,5 sa nepodarilo prevziať.", "OneButton", "OK" },
        { DialogType.Not_enough_memory, "Nedostatok miesta", "V zariadení nie je dostatočné množstvo voľného úložiska. Uvoľnite miesto a skúste znova.", "OneButton", "OK" },
        { DialogType.Want_cancel_download, "Prerušenie sťahovania", "Sťahovanie niektorých nábytkov ešte neskončilo a touto akciou sa zruší. Chcete pokračovať?", "TwoButtons", "NIE|ÁNO" },
        { DialogType.Choose_controls, "Spôsob ovládania", "Vyberte spôsob ovládania pohybu po byte. Voľba sa dá kedykoľvek zmeniť v Nastaveniach.", "ThreeButtons", "Šípky|Šípky + dotyk|Detekcia krokov" },
        { DialogType.Gps_not_enabled, "Služba určovania polohy je zakázaná", "Táto aplikácia potrebuje pre správne fungovanie prístup ku vašej aktuálnej polohe.", "TwoButtons", "Zrušiť|Nastavenia" },
        { DialogType.Cannot_access_camera_roll, "Prístup odmietnutý", "Obrázok sa nepodarilo uložiť. Prosím povoľte aplikácii prístup k albumu fotografií v Nastaveniach.", "TwoButtons", "Zrušiť|Nastavenia" },
        { DialogType.Cannot_access_camera, "Prístup ku kamere odmietnutý", "Táto aplikácia potrebuje pre správne fungovanie prístup ku kamere zariadenia.", "TwoButtons", "Zrušiť|Nastavenia" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_type_shows_its_own_title_text_and_buttons(DialogType type, string title, string text, string? group, string labels)
    {
        Start();
        // a controls choice first, so that every type shows it clears the toggle and the other groups
        _dialog.AddToQueue(new DialogTask(DialogType.Choose_controls));
        _dialog.AddToQueue(new DialogTask(type, "12,5"));
        // Closes the controls choice, which brings up the type under test. For the Choose_controls
        // row the same dialog simply comes twice.
        _dialog.OnOkButtonClicked();
        _runner.RunFrames(20);

        Assert.True(_box.IsOpen);
        Assert.Equal(type, _dialog.ShownType);
        Assert.Equal(title, Label("Title"));
        Assert.Equal(text, Label("Text"));
        var (shownGroup, shownLabels) = VisibleButtons();
        Assert.Equal(group, shownGroup);
        Assert.Equal(labels, string.Join("|", shownLabels));
        Assert.Equal(type == DialogType.Choose_controls, Part("DontAskAgain").ActiveInScene);
    }

    [Fact]
    public void The_controls_choice_speaks_the_interface_language_and_falls_back_to_its_slovak_texts()
    {
        _runner.Localization.LoadFolder(Translate.TablesFolder);
        // The translations are attached before the scene starts, and the language is switched
        // before the dialog is queued, so the texts are looked up in English when it opens.
        InterfaceTexts.AddTranslate(_scene);
        Start();
        _runner.Localization.ChangeLanguage(Translate.English);
        _dialog.AddToQueue(new DialogTask(DialogType.Choose_controls));
        _runner.RunFrames(20);

        Assert.Equal("Controls", Label("Title"));
        Assert.Equal("Arrows|Arrows and touch|Step detection", string.Join("|", VisibleButtons().labels));
        Assert.Equal("Don't ask again", Label("DontAskAgain"));

        // a key the tables lack keeps the dialog's own Slovak text
        _runner.Localization.AddTable(Translate.English, new Dictionary<string, string>());
        _runner.Localization.ChangeLanguage(Translate.English);
        // The open dialog is closed and a new one queued, because the fallback is checked on a
        // dialog shown after the table was emptied.
        _dialog.OnOkButtonClicked();
        _dialog.AddToQueue(new DialogTask(DialogType.Choose_controls));
        _runner.RunFrames(20);
        Assert.Equal(CHOOSE_CONTROLS_TITLE, Label("Title"));
    }

    [Fact]
    public void Queued_dialogs_show_one_at_a_time_and_the_closed_one_gets_the_press()
    {
        Start();
        var heard = new List<string>();
        // The callback records the dialog's state at the moment it runs. By then the next dialog
        // is already on screen and the box open, so a callback that reads `ShownType` sees the
        // following dialog, not the one it answers.
        var first = new DialogTask(DialogType.General_error, "", b => heard.Add($"first ok, next is {_dialog.ShownType}, open {_box.IsOpen}"), null, null, null);
        var second = new DialogTask(DialogType.Cancel_download);
        second.registerOKCallback(b => heard.Add("second ok"));
        second.registerCancelCallback(b => heard.Add("second cancel"));

        _dialog.AddToQueue(first);
        _dialog.AddToQueue(second);
        Assert.Equal("Chyba", Label("Title"));
        // Two were added, but the one on screen no longer counts as queued.
        Assert.Equal(1, _dialog.QueuedCount);

        ClickOn(Part("OneButton/Ok"));
        Assert.Equal(new[] { "first ok, next is Cancel_download, open True" }, heard);
        Assert.Equal("Zrušiť sťahovanie", Label("Title"));
        Assert.Equal(0, _dialog.QueuedCount);

        ClickOn(Part("TwoButtons/Cancel"));
        // The Cancel button reaches the cancel callback alone; the OK callback registered on the
        // same task stays silent.
        Assert.Equal(new[] { "first ok, next is Cancel_download, open True", "second cancel" }, heard);
        Assert.False(_dialog.DialogIsShowing);
        Assert.False(_box.IsOpen);

        _dialog.OnOkButtonClicked(); // nothing on screen: nothing answers twice
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void The_controls_choice_passes_the_toggle_to_the_pressed_answer()
    {
        Start();
        var answers = new List<(int mode, bool dontAsk)>();
        // The three callbacks are given in the order OK, neutral, cancel, and record 2, 1 and 0.
        // The boolean each receives is the state of the "don't ask" toggle.
        DialogTask Choice() => new(DialogType.Choose_controls, "",
            b => answers.Add((2, b)), b => answers.Add((1, b)), b => answers.Add((0, b)), null);

        _dialog.AddToQueue(Choice());
        ClickOn(Part("DontAskAgain/" + DialogBoxLayout.DontAskAgainName));
        Assert.True(_dialog.dialogToggle!.IsOn);
        ClickOn(Part("ThreeButtons/Ok"));

        _dialog.AddToQueue(Choice()); // the toggle keeps what the user left it at
        ClickOn(Part("ThreeButtons/Cancel"));

        _dialog.AddToQueue(Choice());
        // This second click on the toggle turns it off again, so the third answer carries false.
        ClickOn(Part("DontAskAgain/" + DialogBoxLayout.DontAskAgainName));
        ClickOn(Part("ThreeButtons/Neutral"));

        // Trace: toggle on, then OK gives (2, true); toggle untouched, then Cancel gives (0,
        // true); toggle off, then Neutral gives (1, false).
        Assert.Equal(new[] { (2, true), (0, true), (1, false) }, answers);
    }

    [Fact]
    public void A_press_without_a_callback_or_a_direct_close_just_closes_and_shows_the_next()
    {
        Start();
        int calls = 0;
        // Only the cancel callback is set, and the action button is the one pressed, so nothing
        // may be called.
        _dialog.AddToQueue(new DialogTask(DialogType.Remove, "1", null, null, b => calls++, null));
        _dialog.AddToQueue(new DialogTask(DialogType.Invalid_login, "", b => calls++, null, null, null));
        _dialog.AddToQueue(new DialogTask(DialogType.Not_connected));

        ClickOn(Part("TwoButtons/Action"));
        Assert.Equal(DialogType.Invalid_login, _dialog.ShownType);
        // Invalid_login has an OK callback, but closing from code is not an answer and must leave
        // it uncalled.
        _dialog.Close();
        Assert.Equal(DialogType.Not_connected, _dialog.ShownType);
        Assert.True(_dialog.DialogIsShowing);
        // Not_connected has no buttons to press, so closing it from code is the way on.
        _dialog.Close();

        Assert.Equal(0, calls);
        Assert.False(_dialog.DialogIsShowing);
        // `DialogIsShowing` turns false at once, while `IsShown` on the box is checked after the
        // closing animation has had its frames.
        _runner.RunFrames(20);
        Assert.False(_box.IsShown);
    }

    [Fact]
    public void A_dialog_queued_before_the_scene_starts_opens_when_it_does()
    {
        _dialog.AddToQueue(new DialogTask(DialogType.Not_enough_memory));
        // Queuing alone opens nothing; the waiting task is picked up once the scene runs.
        Assert.False(_dialog.DialogIsShowing);

        Start();

        Assert.True(_box.IsOpen);
        Assert.Equal("Nedostatok miesta", Label("Title"));
        var state = new Dictionary<string, object?>();
        // The report goes into a nested dictionary under "dialog", with the type written as its
        // enum name, not its number.
        _dialog.ReportState(state);
        var dialogState = Assert.IsType<Dictionary<string, object?>>(state["dialog"]);
        Assert.Equal(true, dialogState["showing"]);
        Assert.Equal("Not_enough_memory", dialogState["type"]);
    }

    [Fact]
    public void The_box_fits_its_text_with_no_hole_above_the_toggle_or_the_buttons()
    {
        // A fixed measure of half the font size per letter makes line counts predictable: at 18
        // pixels a letter is 9 wide, whatever font is installed.
        _scene.Ui.TextMeasurer = (text, px) => text.Length * px * 0.5f;
        Start();
        Rect RectOf(string path) => (path.Length == 0 ? _dialog.SceneObject : Part(path)).GetComponent<RectTransform>()!.ScreenRect;
        // Screen rectangles are divided by this factor to compare them in the canvas units in
        // which the layout constants are given.
        float scale = _dialog.SceneObject.GetComponent<RectTransform>()!.ScaleFactor;

        _dialog.AddToQueue(new DialogTask(DialogType.Choose_controls));
        _runner.RunFrames(20);
        var box = RectOf("");
        var text = RectOf("Text");
        var toggle = RectOf("DontAskAgain");
        // 88 letters of 9 pixels on a 552 pixel line: two lines.
        Assert.Equal(18f + 22f, text.Height / scale, 0.01f);
        // Y grows upwards, so the gap is the text's lower edge minus the upper edge of whatever
        // stands below it: the toggle here, the buttons in the next dialog.
        Assert.Equal(DialogBoxFit.GapBelowText, (text.Y - toggle.YMax) / scale, 0.01f);
        Assert.Equal(DialogBoxFit.TextTop, (box.YMax - text.YMax) / scale, 0.01f);
        float withToggle = box.Height;

        _dialog.OnOkButtonClicked();
        _dialog.AddToQueue(new DialogTask(DialogType.General_error));
        _runner.RunFrames(20);
        text = RectOf("Text");
        var buttons = RectOf("OneButton");
        // 26 letters of 9 pixels make 234, which fits one line of 552, so the height is a single
        // 18 without the 22 for a further line.
        Assert.Equal(18f, text.Height / scale, 0.01f);
        Assert.Equal(DialogBoxFit.GapBelowText, (text.Y - buttons.YMax) / scale, 0.01f);
        Assert.True(RectOf("").Height < withToggle);

        _dialog.OnOkButtonClicked();
        _dialog.AddToQueue(new DialogTask(DialogType.General_error));
        // 200 words and the spaces between them are 1199 letters, or 10791 pixels: nearly 20 full
        // lines. The text is replaced on the open dialog, so the box must also follow a change
        // made after it was shown.
        _dialog.description!.Text = string.Join(" ", Enumerable.Repeat("slovo", 200));
        _runner.RunFrames(2);
        box = RectOf("");
        text = RectOf("Text");
        // The box stops growing at 560, and even then the text must end above the button.
        Assert.Equal(560f, box.Height / scale, 0.01f);
        Assert.True(text.Y >= RectOf("OneButton").YMax, "the text runs into the button");
    }
}
