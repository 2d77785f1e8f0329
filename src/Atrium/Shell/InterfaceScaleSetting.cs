using System.Globalization;
using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// The interface scale in the settings: a change takes effect on the screen at once, and the
/// menu's row shows the choice ("Automatic (100 %)", "150 %") in the interface's language. The
/// scale a run starts with is the host's to set (its command line may ask for one), so the value
/// the store holds when the scene starts changes only the row.
/// </summary>
public sealed class InterfaceScaleSetting : Component
{
    public const string AutomaticKey = "automatic";

    public SettingsManager? settingsManager;
    public TextLabel? valueText;

    private bool _heardStart;
    private float? _chosen;
    private LanguageManager? _languages;

    protected override void OnCreated()
    {
        _languages = Runner.Localization;
        _languages.LanguageChanged += ShowChoice;
        settingsManager?.RegisterUpdateRequest(StoredSettings.InterfaceScale, Changed);
    }

    protected override void OnDestroyed()
    {
        if (_languages != null) _languages.LanguageChanged -= ShowChoice;
    }

    private void Changed(float? chosen)
    {
        _chosen = chosen;
        if (_heardStart) Runner.Screen.InterfaceScale = chosen ?? InterfaceScaleChoice.ForDensity(Runner.Screen.Dpi);
        _heardStart = true;
        ShowChoice(Runner.Localization);
    }

    private void ShowChoice(LanguageManager languages)
    {
        if (valueText == null) return;
        if (_chosen is { } scale)
        {
            valueText.Text = Percent(scale);
            return;
        }
        string automatic = Translate.TranslateWithCheck(languages, AutomaticKey, "Automaticky");
        valueText.Text = $"{automatic} ({Percent(InterfaceScaleChoice.ForDensity(Runner.Screen.Dpi))})";
    }

    // A no-break space: a narrow row wraps before "(100 %)", never between the number and its sign.
    private static string Percent(float scale) => ((int)MathF.Round(scale * 100f)).ToString(CultureInfo.InvariantCulture) + "\u00A0%";
}
