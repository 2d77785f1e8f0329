using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Chooses the interface language from the system language when the scene starts (Slovak for
/// Slovak and Czech systems, English for every other) and writes the translated texts into the
/// listed labels and dropdown options whenever the language changes. The labels' own texts are
/// the Slovak ones; a key without a translation leaves its label as it is.
/// </summary>
public sealed class Translate : Component
{
    public const string Slovak = "sk-SK";
    public const string English = "en-US";

    /// <summary>The language the user chose in the settings; absent until a choice is made, and then preferred to the system's.</summary>
    public const string PREFS_LANGUAGE = "prefs_language";

    /// <summary>The keys of the controls modes' names, in mode order.</summary>
    public static readonly string[] ControlsValueKeys = { "buttons", "buttons and touch", "step detection" };

    /// <summary>Where the program's translation tables lie, one JSON file per language code.</summary>
    public static string TablesFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Localization");

    public sealed class TranslatableItem
    {
        public TextLabel? Text;
        public string Key = "";
    }

    public sealed class TranslatableDropdown
    {
        public Dropdown? Dropdown;
        public string[] Keys = Array.Empty<string>();
    }

    public bool englishInEditor = true;
    public TranslatableItem[] translatablesList = Array.Empty<TranslatableItem>();
    public TranslatableDropdown[] translatableDropdownsList = Array.Empty<TranslatableDropdown>();
    public LanguageManager? languageManager;

    /// <summary>Menu rows that show a controls mode by name: they get the names in the current language.</summary>
    public GUIBehavior[] controlsValueItems = Array.Empty<GUIBehavior>();

    public string LanguageCode { get; private set; } = English;

    protected override void OnCreated()
    {
        languageManager = Runner.Localization;
        languageManager.LanguageChanged += TranslateItems;
        string chosen = Runner.Preferences.GetString(PREFS_LANGUAGE, "");
        LanguageCode = chosen is Slovak or English ? chosen : SystemLanguageToLangCode(Runner.Platform.SystemLanguage);
        languageManager.ChangeLanguage(LanguageCode);
    }

    /// <summary>The user's choice of language: applied at once and kept for the next start.</summary>
    public void ChooseLanguage(string code)
    {
        if (code is not (Slovak or English)) throw new ArgumentException($"there is no interface language \"{code}\"", nameof(code));
        LanguageCode = code;
        Runner.Preferences.SetString(PREFS_LANGUAGE, code);
        Runner.Preferences.Flush();
        (languageManager ?? Runner.Localization).ChangeLanguage(code);
    }

    protected override void OnDestroyed()
    {
        if (languageManager != null) languageManager.LanguageChanged -= TranslateItems;
    }

    /// <summary>"sk-SK" for a Slovak or Czech system language ("sk", "sk-SK", "cs-CZ" …), "en-US" for any other.</summary>
    public static string SystemLanguageToLangCode(string langCode)
    {
        string language = (langCode ?? "").Split('-', '_')[0].Trim();
        bool slovakOrCzech = language.Equals("sk", StringComparison.OrdinalIgnoreCase)
            || language.Equals("cs", StringComparison.OrdinalIgnoreCase)
            || language.Equals("Slovak", StringComparison.OrdinalIgnoreCase)
            || language.Equals("Czech", StringComparison.OrdinalIgnoreCase);
        return slovakOrCzech ? Slovak : English;
    }

    public void TranslateItems(LanguageManager manager)
    {
        foreach (var item in translatablesList)
        {
            string? text = manager.GetText(item.Key);
            if (text != null && item.Text != null) item.Text.Text = text;
        }
        foreach (var entry in translatableDropdownsList)
        {
            if (entry.Dropdown == null) continue;
            for (int i = 0; i < entry.Keys.Length && i < entry.Dropdown.Options.Count; i++)
            {
                string? text = manager.GetText(entry.Keys[i]);
                if (text != null) entry.Dropdown.Options[i] = text;
            }
            entry.Dropdown.RefreshShownValue();
        }
        foreach (var item in controlsValueItems)
        {
            for (int i = 0; i < ControlsValueKeys.Length && i < item.controlsValues.Length; i++)
                item.controlsValues[i] = manager.GetText(ControlsValueKeys[i]) ?? item.controlsValues[i];
            item.UpdateSecondaryText();
        }
    }

    /// <summary>The translation of the key, or the default when there is none.</summary>
    public static string TranslateWithCheck(LanguageManager manager, string key, string defaultValue) =>
        manager.GetText(key) ?? defaultValue;

    /// <summary>Slovak for a nonzero value, English for 0.</summary>
    public void DebugChangeLanguage(int lang) => languageManager?.ChangeLanguage(lang != 0 ? Slovak : English);
}
