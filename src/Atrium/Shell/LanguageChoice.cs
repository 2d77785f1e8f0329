using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// One language of the settings menu's language page: its check mark shows whether it is the
/// language in use when the page opens; a click switches every label to it and closes the page.
/// </summary>
public sealed class LanguageChoice : Component
{
    public Translate? translate;
    public string languageCode = Translate.Slovak;
    public Toggle? toggle;

    /// <summary>The page this choice closes.</summary>
    public SceneObject? menuItem;

    protected override void OnEnabled() =>
        toggle?.SetIsOnWithoutNotify(string.Equals(Runner.Localization.CurrentLanguage, languageCode, StringComparison.OrdinalIgnoreCase));

    public void OnItemClick()
    {
        if (translate == null) throw new InvalidOperationException($"the language choice {SceneObject.Name} has no translator");
        translate.ChooseLanguage(languageCode);
        toggle?.SetIsOnWithoutNotify(true);
        menuItem?.SetActive(false);
    }
}
