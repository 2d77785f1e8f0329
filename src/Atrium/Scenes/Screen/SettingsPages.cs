using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Sensing;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;
using static Atrium.Shell.GUIBehavior;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The settings menu of the drone and walk screens: the button "SettingsButton" in the top-right
/// corner and the pages it opens. The main page holds the controls mode, the body height, the
/// backward steps, the furniture, the language, the field of view (shown in the walk only, as it
/// sets the walk's camera) and a row that opens the building chooser once one is connected.
/// </summary>
public sealed class SettingsPages
{
    public const float MinimumFieldOfView = 30f;
    public const float MaximumFieldOfView = 90f;

    private const float PageWidth = SettingsRows.PageWidth;
    private const float RowHeight = SettingsRows.Height;
    private const float BackWidth = 110f, ConfirmWidth = 120f;
    private static readonly Color ErrorColor = Color.FromHex("#B3261E");

    /// <summary>The labels of the menu that follow the language, by object name and translation key.</summary>
    public static readonly (string ObjectName, string Key)[] Labels =
    {
        ("SettingsTitle", "settings"), ("SettingsPageBack", "back"),
        ("ControlsRowLabel", "controls"), ("HeightRowLabel", "body height"), ("StepsBackRowLabel", "steps back"),
        ("FurnitureRowLabel", "show furniture"), ("LanguageRowLabel", "language"), ("LanguageRowValue", "language name"),
        ("BuildingsRowLabel", "buildings"), ("FieldOfViewLabel", "field of view"),
        ("ControlsTitle", "controls"), ("ControlsPageBack", "back"),
        ("ButtonsRowLabel", "buttons"), ("ButtonsAndTouchRowLabel", "buttons and touch"), ("StepDetectionRowLabel", "step detection"),
        ("HeightTitle", "body height"), ("HeightPageBack", "back"), ("HeightConfirm", "confirm"), ("HeightMessage", "height range"),
        ("LanguageTitle", "language"), ("LanguagePageBack", "back"),
        ("InterfaceScaleRowLabel", "interface scale"), ("OpaquePanelsRowLabel", "opaque panels"),
        ("InterfaceScaleTitle", "interface scale"), ("InterfaceScalePageBack", "back"), ("AutomaticScaleRowLabel", "automatic"),
    };

    private readonly SettingsManager _settings;
    private readonly List<SceneObject> _subPages = new();

    private SettingsPages(SceneObject screenRoot, SettingsManager settings)
    {
        _settings = settings;
        Root = ScreenWidgets.Child(screenRoot, "SettingsMenu");
        Root.GetComponent<RectTransform>()!.Stretch();

        Button = ScreenWidgets.Button(Root, "SettingsButton", "", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(56f, 44f), new Vector2(1f, 1f));
        // Three bars: the menu's usual sign, the same in every language.
        for (int i = 0; i < 3; i++)
        {
            var bar = ScreenWidgets.Child(Button.SceneObject, "Bar" + i);
            bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 9f - 9f * i), new Vector2(24f, 3.5f));
            bar.AddComponent<Image>().Color = Color.White;
        }
        Button.Clicked += Toggle;

        Page = NewPage(Root, StoredSettings.MainPage, "SettingsTitle", "Nastavenia", out var back, out var layout);
        back.processSettingsOnExit = true;

        var controlsRow = Row(Page, "ControlsRow", "Ovládanie", MenuItemType.Submenu, out ControlsRow, StoredSettings.Controls);
        ControlsRow.preferenceType = PreferenceType.Controls;
        ControlsRow.secondaryText = SettingsRows.Value(controlsRow, "ControlsRowValue");

        var heightRow = Row(Page, "HeightRow", "Výška postavy", MenuItemType.Submenu, out HeightRow, StoredSettings.Height);
        HeightRow.preferenceType = PreferenceType.Height;
        HeightRow.secondaryText = SettingsRows.Value(heightRow, "HeightRowValue");

        var stepsRow = Row(Page, "StepsBackRow", "Kroky dozadu", MenuItemType.Toggle, out StepsBackRow, StoredSettings.StepsBack);
        StepsBackRow.toggle = SettingsRows.Switch(stepsRow, "StepsBackToggle", ToggleStyle.Switch);

        var furnitureRow = Row(Page, "FurnitureRow", "Zobraziť nábytok", MenuItemType.Toggle, out FurnitureRow, StoredSettings.ShowFurniture);
        FurnitureRow.toggle = SettingsRows.Switch(furnitureRow, "FurnitureToggle", ToggleStyle.Switch);

        var languageRow = Row(Page, "LanguageRow", "Jazyk", MenuItemType.Submenu, out var languageItem);
        SettingsRows.Value(languageRow, "LanguageRowValue").Text = "Slovenčina";

        var scaleRow = Row(Page, "InterfaceScaleRow", "Veľkosť rozhrania", MenuItemType.Submenu, out var scaleItem);
        var scale = Root.AddComponent<InterfaceScaleSetting>();
        scale.settingsManager = settings;
        scale.valueText = SettingsRows.Value(scaleRow, "InterfaceScaleRowValue");

        var opaqueRow = Row(Page, "OpaquePanelsRow", "Nepriehľadné panely", MenuItemType.Toggle, out OpaquePanelsRow, StoredSettings.OpaquePanels);
        OpaquePanelsRow.toggle = SettingsRows.Switch(opaqueRow, "OpaquePanelsToggle", ToggleStyle.Switch);
        Root.AddComponent<OpaquePanels>().settingsManager = settings;

        BuildingsRow = Row(Page, "BuildingsRow", "Budovy", MenuItemType.Submenu, out _);
        BuildingsRow.SetActive(false);

        FieldOfView = FieldOfViewRow(Page);

        layout.rows = new[] { controlsRow, heightRow, stepsRow, furnitureRow, languageRow, scaleRow, opaqueRow, BuildingsRow, FieldOfView.SceneObject }
            .Select(r => r.GetComponent<RectTransform>()!).ToArray();

        ControlsRow.menuItem = BuildControlsPage();
        HeightRow.menuItem = BuildHeightPage();
        languageItem.menuItem = BuildLanguagePage();
        scaleItem.menuItem = BuildInterfaceScalePage();

        foreach (var page in _subPages) page.SetActive(false);
        Page.SetActive(false);
    }

    /// <summary>Shown on the drone and walk screens, hidden on the map's.</summary>
    public SceneObject Root { get; }
    public Button Button { get; }

    /// <summary>The main page.</summary>
    public SceneObject Page { get; }
    public readonly GUIBehavior ControlsRow;
    public readonly GUIBehavior HeightRow;
    public readonly GUIBehavior StepsBackRow;
    public readonly GUIBehavior FurnitureRow;
    public readonly GUIBehavior OpaquePanelsRow;

    /// <summary>The choices of the interface scale's page, by their stored value: the screen's own, then each scale.</summary>
    public GUIBehavior[] InterfaceScaleChoices { get; private set; } = Array.Empty<GUIBehavior>();
    public GUIBehavior[] ControlsChoices { get; private set; } = Array.Empty<GUIBehavior>();
    public InputField HeightField { get; private set; } = null!;
    public LanguageChoice[] LanguageChoices { get; private set; } = Array.Empty<LanguageChoice>();
    public Slider FieldOfView { get; }

    /// <summary>The row that opens the building chooser; hidden until <see cref="ConnectBuildingChooser"/>.</summary>
    public SceneObject BuildingsRow { get; }

    /// <summary>The checks that mark step detection unsupported where steps cannot be detected.</summary>
    public CheckSensorsAvailable SensorsCheck { get; private set; } = null!;

    public static SettingsPages Build(SceneObject screenRoot, SettingsManager settings) => new(screenRoot, settings);

    /// <summary>Shows the buildings row; a click closes the menu and calls <paramref name="openChooser"/>.</summary>
    public void ConnectBuildingChooser(Action openChooser)
    {
        BuildingsRow.SetActive(true);
        BuildingsRow.GetComponentInChildren<Button>(includeInactive: true)!.Clicked += () =>
        {
            CloseAll();
            openChooser();
        };
    }

    private void Toggle()
    {
        if (Page.ActiveSelf) CloseAll();
        else Page.SetActive(true);
    }

    private void CloseAll()
    {
        foreach (var page in _subPages) page.SetActive(false);
        Page.SetActive(false);
    }

    private SceneObject BuildControlsPage()
    {
        var setting = StoredSettings.Controls;
        var page = SubPage(setting.Page!, "ControlsTitle", "Ovládanie", out var layout);
        // One choice for each mode the setting can hold, by its value.
        var names = new[] { ("ButtonsRow", "Šípky"), ("ButtonsAndTouchRow", "Šípky a dotyk"), ("StepDetectionRow", "Detekcia krokov") };
        ControlsChoices = ChoiceRows(page, setting, layout, id => names[id], parent: ControlsRow);

        var stepRow = ListOf(page).Find("StepDetectionRow")!;
        // On the menu's root, which is active from the start: the check runs once, when it is first active.
        SensorsCheck = Root.AddComponent<CheckSensorsAvailable>();
        SensorsCheck.stepDetectionText = stepRow.Find("StepDetectionRowLabel")!.GetComponent<TextLabel>();
        SensorsCheck.itemsToDestroy = new[] { stepRow.Find("StepDetectionRowCheck")! };
        SensorsCheck.itemsToDisable = new[] { stepRow.Find("StepDetectionRowButton")!.GetComponent<Button>()! };
        return page;
    }

    private SceneObject BuildHeightPage()
    {
        var setting = StoredSettings.Height;
        var page = SubPage(setting.Page!, "HeightTitle", "Výška postavy", out var layout);
        var entry = ScreenWidgets.Child(ListOf(page), "HeightEntry");
        SettingsRows.PlaceRow(entry.GetComponent<RectTransform>()!, RowHeight);
        var fieldObject = ScreenWidgets.Child(entry, "HeightField");
        fieldObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(120f, 44f), new Vector2(0f, 0.5f));
        HeightField = fieldObject.AddComponent<InputField>();
        HeightField.ContentType = InputContentType.IntegerNumber;
        HeightField.CharacterLimit = 4;
        HeightField.FontSize = 20f;
        Item(fieldObject, MenuItemType.InputField, setting).inputField = HeightField;

        var unit = ScreenWidgets.Child(entry, "HeightUnit");
        unit.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(40f, 44f), new Vector2(0f, 0.5f));
        var unitLabel = unit.AddComponent<TextLabel>();
        unitLabel.Text = setting.Unit;
        unitLabel.FontSize = 20f;

        var confirmButton = ScreenWidgets.Button(entry, "HeightConfirm", "Potvrdiť", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ConfirmWidth, 44f), new Vector2(1f, 0.5f), fontSize: 18f);
        var confirm = Item(confirmButton.SceneObject, MenuItemType.Confirm, setting, closes: page, parent: HeightRow);
        confirm.inputField = HeightField;
        confirmButton.Clicked += confirm.OnItemClick;
        // Enter in the field confirms, as the button does.
        HeightField.Submitted += _ => confirm.OnItemClick();

        var message = ScreenWidgets.Child(ListOf(page), "HeightMessage");
        SettingsRows.PlaceRow(message.GetComponent<RectTransform>()!, 30f);
        var messageLabel = message.AddComponent<TextLabel>();
        messageLabel.Text = $"Zadajte celé číslo od {setting.Range.Minimum} do {setting.Range.Maximum}.";
        messageLabel.Color = ErrorColor;
        messageLabel.FontSize = 16f;
        confirm.invalidEntryMessage = message;

        layout.rows = new[] { entry.GetComponent<RectTransform>()!, message.GetComponent<RectTransform>()! };
        return page;
    }

    private SceneObject BuildLanguagePage()
    {
        var page = SubPage("LanguagePage", "LanguageTitle", "Jazyk", out var layout);
        var rows = new List<RectTransform>();
        var choices = new List<LanguageChoice>();
        // Each language by its own name, so it can be found whichever is in use.
        foreach (var (name, label, code) in new[] { ("SlovakRow", "Slovenčina", Translate.Slovak), ("EnglishRow", "English", Translate.English) })
        {
            var row = SettingsRows.Frame(ListOf(page), name, label, 56f, out var clickArea);
            var choice = row.AddComponent<LanguageChoice>();
            choice.languageCode = code;
            choice.menuItem = page;
            choice.toggle = SettingsRows.Switch(row, name + "Check", ToggleStyle.Checkbox);
            clickArea.Clicked += choice.OnItemClick;
            rows.Add(row.GetComponent<RectTransform>()!);
            choices.Add(choice);
        }
        layout.rows = rows.ToArray();
        LanguageChoices = choices.ToArray();
        return page;
    }

    private SceneObject BuildInterfaceScalePage()
    {
        var setting = StoredSettings.InterfaceScale;
        var page = SubPage(setting.Page!, "InterfaceScaleTitle", "Veľkosť rozhrania", out var layout);
        InterfaceScaleChoices = ChoiceRows(page, setting, layout, choice => choice == InterfaceScaleChoice.Automatic
            ? ("AutomaticScaleRow", "Automaticky")
            : ($"Scale{Percent(choice)}Row", $"{Percent(choice)}\u00A0%"), parent: null);
        return page;
    }

    /// <summary>
    /// One row for each value the setting can hold, named and labelled by <paramref name="describe"/>,
    /// with a check mark at the value chosen; choosing one closes the page.
    /// </summary>
    private GUIBehavior[] ChoiceRows(SceneObject page, StoredSetting setting, SettingsPageLayout layout,
        Func<int, (string Name, string Label)> describe, GUIBehavior? parent)
    {
        var rows = new List<RectTransform>();
        var choices = new List<GUIBehavior>();
        for (int value = setting.Range.Minimum; value <= setting.Range.Maximum; value++)
        {
            var (name, label) = describe(value);
            var row = Row(page, name, label, MenuItemType.List, out var choice, setting, closes: page, parent: parent);
            choice.listItemId = value;
            choice.toggle = SettingsRows.Switch(row, name + "Check", ToggleStyle.Checkbox);
            rows.Add(row.GetComponent<RectTransform>()!);
            choices.Add(choice);
        }
        layout.rows = rows.ToArray();
        return choices.ToArray();
    }

    private static int Percent(int choice) => (int)MathF.Round(InterfaceScaleChoice.ScaleOf(choice)!.Value * 100f);

    private Slider FieldOfViewRow(SceneObject page)
    {
        // The slider's own object is the row's right part, so the walk that shows and hides the
        // slider shows and hides the row; the label hangs to its left.
        var obj = ScreenWidgets.Child(ListOf(page), "FieldOfView");
        const float labelWidth = 156f;
        var rt = obj.GetComponent<RectTransform>()!;
        SettingsRows.PlaceRow(rt, RowHeight);
        rt.SizeDelta = new Vector2(-(SettingsRows.SideMargin + 14f + labelWidth + 12f + 24f), RowHeight);
        rt.AnchoredPosition = new Vector2((SettingsRows.SideMargin + 14f + labelWidth + 12f - 24f) / 2f, 0f);
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = MinimumFieldOfView;
        slider.MaxValue = MaximumFieldOfView;
        slider.WholeNumbers = true;
        var label = ScreenWidgets.Child(obj, "FieldOfViewLabel");
        label.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(-12f, 0f), new Vector2(labelWidth, RowHeight), new Vector2(1f, 0.5f));
        var text = label.AddComponent<TextLabel>();
        text.Text = "Zorné pole";
        text.FontSize = 18f;
        return slider;
    }

    // ----- building blocks -----

    private SceneObject SubPage(string name, string titleName, string title, out SettingsPageLayout layout)
    {
        // Over the main page and as large: the main page stays open below, out of sight.
        var page = NewPage(Page, name, titleName, title, out _, out layout);
        page.GetComponent<RectTransform>()!.Stretch();
        page.GetComponent<Image>()!.Color = SettingsRows.PageColor.WithAlpha(1f);
        layout.page = null;
        _subPages.Add(page);
        return page;
    }

    /// <summary>The scrolled window of a page that its rows stand in.</summary>
    private static SceneObject ListOf(SceneObject page) => page.Find(page.Name + "List")!;

    private SceneObject NewPage(SceneObject parent, string name, string titleName, string title, out GUIBehavior back, out SettingsPageLayout layout)
    {
        var page = ScreenWidgets.Panel(parent, name, new Vector2(1f, 1f), new Vector2(-24f, -80f), new Vector2(PageWidth, 200f), new Vector2(1f, 1f));
        // The page takes the pointer, so a click on it does not reach the view below.
        page.GetComponent<Image>()!.RaycastTarget = true;
        page.GetComponent<Image>()!.Color = SettingsRows.PageColor;

        var titleObject = ScreenWidgets.Child(page, titleName);
        var titleRect = titleObject.GetComponent<RectTransform>()!;
        titleRect.Place(new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(PageWidth - 160f, 44f), new Vector2(0f, 1f));
        // As wide as the page leaves beside its Back.
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.SizeDelta = new Vector2(-(20f + 12f + BackWidth + 8f), 44f);
        var titleLabel = titleObject.AddComponent<TextLabel>();
        titleLabel.Text = title;
        titleLabel.FontSize = 22f;
        titleLabel.Bold = true;

        var backButton = ScreenWidgets.Button(page, name + "Back", "Späť", new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(BackWidth, 44f), new Vector2(1f, 1f), fontSize: 18f);
        back = Item(backButton.SceneObject, MenuItemType.Back, closes: page);
        backButton.Clicked += back.OnItemClick;

        layout = page.AddComponent<SettingsPageLayout>();
        layout.page = page.GetComponent<RectTransform>();
        layout.width = PageWidth;

        // The rows scroll under the header where the screen is too low for all of them.
        var list = ScreenWidgets.Child(page, name + "List");
        list.GetComponent<RectTransform>()!.Stretch(bottom: layout.bottomPadding, top: layout.headerHeight);
        list.AddComponent<ScrollView>();
        return page;
    }

    /// <summary>A row with its label; the item sits on the row's click area.</summary>
    private SceneObject Row(SceneObject page, string name, string label, MenuItemType type, out GUIBehavior item,
        StoredSetting? setting = null, SceneObject? closes = null, GUIBehavior? parent = null)
    {
        // The label keeps clear of what the row shows at its right: a value, a switch or a check mark.
        var row = SettingsRows.Frame(ListOf(page), name, label, type switch { MenuItemType.Submenu => SettingsRows.ValueWidth + 14f, MenuItemType.Toggle => 80f, _ => 56f }, out var button);
        item = Item(button.SceneObject, type, setting, closes, parent);
        button.Clicked += item.OnItemClick;
        return row;
    }

    /// <summary>
    /// A menu item on <paramref name="on"/>: editing <paramref name="setting"/>, if any; closing the
    /// page <paramref name="closes"/> (a Submenu is given the page it opens once that page exists);
    /// showing its choice on the row of <paramref name="parent"/>.
    /// </summary>
    private GUIBehavior Item(SceneObject on, MenuItemType type, StoredSetting? setting = null, SceneObject? closes = null, GUIBehavior? parent = null)
    {
        var item = on.AddComponent<GUIBehavior>();
        item.menuType = type;
        item.settingsManager = _settings;
        item.preferenceKey = setting?.Key ?? "";
        item.menuItem = closes;
        item.parentItem = parent;
        // A change made in the menu reaches the walk, the step detector and the furniture at once.
        item.processSettingsOnChange = true;
        return item;
    }
}
