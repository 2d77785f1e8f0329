using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Scenes.Screen;

/// <summary>
/// Which texts of a building scene's screen are translated, by the name of the object that
/// holds the label and the key of its text, and the component that translates them.
/// </summary>
public static class InterfaceTexts
{
    public static readonly (string ObjectName, string Key)[] Labels =
    {
        ("MapButton", "map"),
        ("BackButton", "back"),
        ("ExplodeButton", "open floors"),
        ("CollapseButton", "whole building"),
        ("OverheadToggle", "floor plan"),
        ("ResetButton", "reset"),
        ("WalkResetButton", "reset"),
        ("LoadingTitle", "loading"),
        ("FurniturePlacingText", "placing furniture"),
        ("ChooserTitle", "choose building"),
        ("ChooserClose", "close"),
        ("DragToMoveToggle", "drag to move"),
        (BuildingTypeLabels.LabelName, "apartment building"),
        (OrbitSetup.HintName, "orbit hint"),
        (DialogBoxLayout.DontAskAgainName, "dont ask again"),
        ("FlatsButton", "flats"),
        ("ApartmentListTitle", "apartment list"),
        ("AvailableOnlyToggle", "available only"),
        ("ApartmentListEmpty", "no flats match"),
        ("WalkInsideButton", "walk inside"),
        ("ApartmentCardClose", "close"),
        ("MeasureButton", "measure"),
        (MeasureSetup.HintName, "measure hint"),
        (MapLegendPanel.LetterName, "north"),
    };

    /// <summary>The apartment list's column headers and legend, which the list names after their keys.</summary>
    private static IEnumerable<(string ObjectName, string Key)> ApartmentListLabels =>
        ApartmentPanels.Headers.Select(h => (h.Name, h.Key)).Concat(ApartmentPanels.Legend.Select(l => (l.Name, l.Key)));

    /// <summary>The view selector's options in order: drone, walk, map.</summary>
    public static readonly string[] ViewSelectorKeys = { "drone", "walk", "map" };

    /// <summary>
    /// Adds the translating component for every listed label found in the scene, so it comes after
    /// every step that makes one; the menu's language rows choose through it.
    /// </summary>
    public static Translate AddTranslate(Scene scene, SettingsPages? menu = null)
    {
        var translate = scene.CreateObject("Translate").AddComponent<Translate>();
        var items = new List<Translate.TranslatableItem>();
        foreach (var (name, key) in Labels.Concat(ApartmentListLabels).Concat(SettingsPages.Labels))
        {
            var label = scene.Find(name, includeInactive: true)?.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label != null) items.Add(new Translate.TranslatableItem { Text = label, Key = key });
        }
        translate.translatablesList = items.ToArray();
        var selector = scene.Find("ViewSelector", includeInactive: true)?.GetComponent<Dropdown>();
        if (selector != null)
            translate.translatableDropdownsList = new[] { new Translate.TranslatableDropdown { Dropdown = selector, Keys = ViewSelectorKeys } };
        if (menu != null)
        {
            foreach (var choice in menu.LanguageChoices) choice.translate = translate;
            translate.controlsValueItems = new[] { menu.ControlsRow };
        }
        return translate;
    }
}
