using Atrium.Engine.Platform;

namespace Atrium.Shell;

/// <summary>The settings the settings store loads from the stored preferences, each described once.</summary>
public static class StoredSettings
{
    /// <summary>The object name of the settings menu's main page.</summary>
    public const string MainPage = "SettingsPage";

    /// <summary>
    /// The walk's controls mode, a ControlsMode value (0 arrows, 1 arrows and touch, 2 step
    /// detection, which only a platform that offers it can choose); until the user chooses,
    /// walking in place on a phone and arrows and touch elsewhere.
    /// </summary>
    public static readonly StoredSetting<int> Controls = new(SettingsManager.PREFS_CONTROL_CHOOSE,
        platform => platform.IsMobile ? 2 : 1, new SettingRange(0, 2), mode => mode, page: "ControlsPage",
        rangeOn: platform => OffersStepDetection(platform) ? new SettingRange(0, 2) : new SettingRange(0, 1));

    /// <summary>The user's height: whole centimetres in the preferences and the menu, metres for the walk.</summary>
    public static readonly StoredSetting<float> Height = new(SettingsManager.PREFS_HEIGHT,
        _ => 180, new SettingRange(100, 250), centimetres => centimetres / 100f, unit: "cm", page: "HeightPage");

    /// <summary>Whether walking in place also takes backward steps: any value but 0 allows them.</summary>
    public static readonly StoredSetting<bool> StepsBack = new(SettingsManager.PREFS_ALLOW_STEPS_BACK,
        _ => 1, SettingRange.YesNo, value => value != 0, page: MainPage);

    /// <summary>Whether the furniture is shown: any value but 0 shows it.</summary>
    public static readonly StoredSetting<bool> ShowFurniture = new(SettingsManager.PREFS_SHOW_FURNITURE,
        _ => 1, SettingRange.YesNo, value => value != 0, page: MainPage);

    /// <summary>1: the controls-choice dialog is not offered again. The dialog sets it, no page of the menu.</summary>
    public static readonly StoredSetting<bool> DontAskControls = new(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK,
        _ => 0, SettingRange.YesNo, value => value == 1);

    /// <summary>
    /// How large the interface is: 0 follows the screen's density; 1 to 5 are 100 % to 200 % in
    /// steps of 25 (<see cref="InterfaceScaleChoice.Scales"/>). Read as the scale chosen, or null
    /// for the screen's own.
    /// </summary>
    public static readonly StoredSetting<float?> InterfaceScale = new(PREFS_INTERFACE_SCALE,
        _ => InterfaceScaleChoice.Automatic, new SettingRange(InterfaceScaleChoice.Automatic, InterfaceScaleChoice.Scales.Count),
        InterfaceScaleChoice.ScaleOf, page: "InterfaceScalePage");

    /// <summary>Whether the panels over the view are opaque, with an outline, instead of translucent: any value but 0 makes them so.</summary>
    public static readonly StoredSetting<bool> OpaquePanels = new(PREFS_OPAQUE_PANELS,
        _ => 0, SettingRange.YesNo, value => value != 0, page: MainPage);

    public const string PREFS_INTERFACE_SCALE = "prefs_interface_scale";
    public const string PREFS_OPAQUE_PANELS = "prefs_opaque_panels";

    /// <summary>
    /// Whether walking in place can be chosen on <paramref name="platform"/> at all: on a phone or
    /// a tablet, and in the editor; a phone without the sensors for it may still be refused it.
    /// </summary>
    public static bool OffersStepDetection(PlatformInfo platform) => platform.IsMobile || platform.Kind == PlatformKind.Editor;

    /// <summary>In the order the store loads them.</summary>
    public static readonly IReadOnlyList<StoredSetting> All = new StoredSetting[]
        { Controls, Height, StepsBack, ShowFurniture, DontAskControls, InterfaceScale, OpaquePanels };

    /// <summary>The description of the setting stored under <paramref name="key"/>; null for a key the store does not load.</summary>
    public static StoredSetting? ByKey(string key) => All.FirstOrDefault(s => s.Key == key);
}
