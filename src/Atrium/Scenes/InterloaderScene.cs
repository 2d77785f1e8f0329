using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes.Screen;
using Atrium.Shell;

namespace Atrium.Scenes;

/// <summary>
/// The loading scene: a camera, the opaque loading screen with its progress bar and the name of
/// the building being loaded, and the loader that builds the scene asked for in the background.
/// </summary>
public static class InterloaderScene
{
    /// <param name="nameOf">The name people are shown of the building of a scene; without it, the scene's name.</param>
    public static Scene Build(string startingScene, Func<string, DisplayName>? nameOf = null)
    {
        var scene = new Scene(SectionLoader.INTERLOADER_SCENE_NAME);
        var eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>().BackgroundColor = FadeCover.SheetColor;

        string target = PersistentStorage.sceneToLoad != "" ? PersistentStorage.sceneToLoad : startingScene;
        var fade = FadeCover.Build(scene, nameOf?.Invoke(target) ?? DisplayName.Only(target), loading: true, showOnStart: true);
        var loader = scene.CreateObject("SectionLoader").AddComponent<SectionLoader>();
        loader.loadingScreen = fade;
        loader.startingScene = startingScene;
        InterfaceTexts.AddTranslate(scene);
        return scene;
    }
}
