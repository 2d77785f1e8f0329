using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Writes a name given per language (a building's) into a label in the interface's language, and
/// again whenever the language changes; the translation tables hold the interface's own texts, the
/// descriptions hold the names.
/// </summary>
public sealed class LocalizedName : Component
{
    public TextLabel? label;
    public DisplayName? name;

    private LanguageManager? languages;

    protected override void OnCreated()
    {
        languages = Runner.Localization;
        languages.LanguageChanged += Write;
        Write(languages);
    }

    protected override void OnDestroyed()
    {
        if (languages != null) languages.LanguageChanged -= Write;
    }

    /// <summary>Shows another name from now on.</summary>
    public void Show(DisplayName shown)
    {
        name = shown;
        if (languages != null) Write(languages);
    }

    private void Write(LanguageManager manager)
    {
        if (label != null && name != null) label.Text = name.In(manager.CurrentLanguage);
    }
}
