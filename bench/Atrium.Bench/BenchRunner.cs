using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;

namespace Atrium.Bench;

/// <summary>A headless runner at 1280×720 with the program's scenes, its data in a folder of its own that goes with it.</summary>
internal sealed class BenchRunner : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-bench-").FullName;

    public BenchRunner()
    {
        Runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        Runner.Screen.Width = 1280;
        Runner.Screen.Height = 720;
        SceneCatalog.RegisterAll(Runner.Scenes);
    }

    public SceneRunner Runner { get; }

    /// <summary>Loads a scene and runs it for a while, so that it is past its start.</summary>
    public Scene Load(string name, float seconds)
    {
        Runner.Scenes.LoadScene(name);
        Runner.RunFor(seconds);
        return Runner.ActiveScene!;
    }

    public void Dispose()
    {
        Runner.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
