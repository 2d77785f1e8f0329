using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes.Screen;
using Atrium.Shell;

namespace Atrium.Scenes;

/// <summary>
/// The loading scene: a camera, the opaque loading screen with its progress bar, and the loader
/// that builds the scene asked for in the background.
/// </summary>
public static class InterloaderScene
{
    public static Scene Build(string startingScene)
    {
        var scene = new Scene(SectionLoader.INTERLOADER_SCENE_NAME);
        var eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>().BackgroundColor = FadeCover.SheetColor;

        string target = PersistentStorage.sceneToLoad != "" ? PersistentStorage.sceneToLoad : startingScene;
        var fade = FadeCover.Build(scene, target, loading: true, showOnStart: true);
        var loader = scene.CreateObject("SectionLoader").AddComponent<SectionLoader>();
        loader.loadingScreen = fade;
        loader.startingScene = startingScene;
        InterfaceTexts.AddTranslate(scene);
        return scene;
    }
}
