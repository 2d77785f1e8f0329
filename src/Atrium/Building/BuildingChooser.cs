using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Shell;

namespace Atrium.Building;

/// <summary>
/// The list of the project's buildings, each with a small model turned by a dial. Choosing one
/// covers the screen, named with the building chosen, and changes to it through the loader; the
/// building shown now only closes it, as Escape does.
/// </summary>
public sealed class BuildingChooser : Component
{
    public SceneObject? panel;
    public SectionLoader? loader;
    public ScreenFade? screenFade;

    /// <summary>Objects shown exactly while the chooser is open (the dials, the models' cameras).</summary>
    public SceneObject[] shownWhileOpen = Array.Empty<SceneObject>();

    /// <summary>Each building's button, by the building's scene name; the one shown now cannot be chosen.</summary>
    public Dictionary<string, Button> buildingButtons = new();

    /// <summary>The name on the cover, and each building's name by its scene name.</summary>
    public LocalizedName? coverTitle;
    public Dictionary<string, DisplayName> buildingNames = new();

    public bool IsOpen { get; private set; }

    /// <summary>The building asked for, while the cover closes before the change.</summary>
    public string? Leaving { get; private set; }

    public void Open()
    {
        IsOpen = true;
        UpdateShown();
    }

    public void Close()
    {
        IsOpen = false;
        UpdateShown();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Choose(string sceneName)
    {
        Close();
        if (Leaving != null) return;
        if (sceneName == Runner.Scenes.ActiveSceneName || loader == null) return;
        if (!Runner.Scenes.IsRegistered(sceneName))
        {
            loader.LoadScene(sceneName);
            return;
        }
        Leaving = sceneName;
        if (screenFade == null)
        {
            loader.LoadScene(sceneName);
            return;
        }
        var shownName = coverTitle?.name;
        if (coverTitle != null && buildingNames.TryGetValue(sceneName, out var chosen)) coverTitle.Show(chosen);
        screenFade.FadeScreen(true, false, covered =>
        {
            // A later request to clear the cover cancels the change, and the cover names this building again.
            if (covered) loader.LoadScene(sceneName);
            else
            {
                Leaving = null;
                if (coverTitle != null && shownName != null) coverTitle.Show(shownName);
            }
        });
    }

    // Shown from the first frame on: the dials hide themselves when first run, before this.
    protected override void OnFrame()
    {
        // Escape backs out of the chooser, as it does out of a page of the settings.
        if (IsOpen && Leaving == null && Input.GetKeyDown(Key.Escape)) Close();
        UpdateShown();
    }

    private void UpdateShown()
    {
        panel?.SetActive(IsOpen);
        foreach (var o in shownWhileOpen) o.SetActive(IsOpen);
        foreach (var (name, button) in buildingButtons) button.Interactable = name != Runner.Scenes.ActiveSceneName;
    }
}
