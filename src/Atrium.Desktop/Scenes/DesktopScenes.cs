using Atrium.Engine.Platform;

namespace Atrium.Desktop.Scenes;

/// <summary>The program's own scenes: the demo and the drawing benchmark.</summary>
public static class DesktopScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        if (!scenes.IsRegistered(DemoScene.Name)) scenes.Register(DemoScene.Name, DemoScene.Build);
        if (!scenes.IsRegistered(BoxBenchScene.Name)) scenes.Register(BoxBenchScene.Name, BoxBenchScene.Build);
    }
}
