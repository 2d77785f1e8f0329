using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Scenes.Screen;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// How a building scene is arrived in and left: its cover (opaque at the start, cleared once the
/// first frames are drawn), its scene loader, and the building chooser that uses both.
/// </summary>
public sealed class SceneChangeSetup
{
    private SceneChangeSetup(Scene scene, ScreenLayer screen, SceneInterface registry, DisplayName buildingName)
    {
        Fade = FadeCover.Build(scene, buildingName, loading: false, showOnStart: true);
        Fade.SceneObject.AddComponent<RevealOnArrival>().screenFade = Fade;
        Loader = Fade.SceneObject.AddComponent<SectionLoader>();
        Loader.startingScene = SceneCatalog.DefaultScene;
        Chooser = ChooserSetup.Build(scene, screen, Loader, Fade, SceneCatalog.Buildings);
        registry.screenFade = Fade;
    }

    public ScreenFade Fade { get; }
    public SectionLoader Loader { get; }
    public BuildingChooser Chooser { get; }

    /// <param name="buildingName">The name on the cover as the building is arrived in.</param>
    public static SceneChangeSetup Build(Scene scene, ScreenLayer screen, SceneInterface registry, DisplayName buildingName) =>
        new(scene, screen, registry, buildingName);
}
