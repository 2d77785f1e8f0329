using Atrium.Desktop.Scenes;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;

namespace Atrium.Desktop.Session;

/// <summary>
/// The scene a run starts in, and the building to build on a worker meanwhile: the scene the
/// options name, or else the loading screen and the building it leads to, which is the user's
/// own when one is given.
/// </summary>
internal sealed class StartingScene
{
    private readonly Func<SceneRunner, Scene>? _builder;

    private StartingScene(string? name, string? builtAhead, Func<SceneRunner, Scene>? builder)
    {
        Name = name;
        BuiltAhead = builtAhead;
        _builder = builder;
    }

    /// <summary>The registered scene to load; null when the options bring their own scene.</summary>
    public string? Name { get; }

    /// <summary>The scene whose building is started on a worker before the window opens; null for none.</summary>
    public string? BuiltAhead { get; }

    /// <summary>Registers the program's scenes (and the user's building) and chooses among them.</summary>
    /// <exception cref="StartupException">The options name a scene or a building file that is not there, or a building file that cannot be used.</exception>
    public static StartingScene Choose(SceneRunner runner, ProgramOptions options)
    {
        if (options.SceneBuilder != null) return new StartingScene(null, null, options.SceneBuilder);
        var scenes = runner.Scenes;
        SceneCatalog.RegisterAll(scenes);
        DesktopScenes.RegisterAll(scenes);
        // A building of the user's own replaces the default one as the loading screen's target.
        string? own = options.Building != null ? RegisterOwnBuilding(runner, options.Building) : null;
        string name = options.Scene ?? SceneCatalog.Interloader;
        if (!scenes.IsRegistered(name))
        {
            if (options.Scene != null)
                throw new StartupException($"there is no scene \"{name}\"; the scenes are: {string.Join(", ", scenes.Names.Order())}");
            runner.Log.Warning($"the scene \"{name}\" is not there yet; starting \"{DemoScene.Name}\"");
            name = DemoScene.Name;
        }
        return new StartingScene(name, name == SceneCatalog.Interloader ? own ?? SceneCatalog.DefaultScene : name, null);
    }

    /// <summary>
    /// Starts building ahead; called before the window opens, so that the building is built on a
    /// worker while the window and its fonts are made, rather than after them.
    /// </summary>
    public void BuildAhead(SceneRunner runner)
    {
        if (BuiltAhead != null) runner.Scenes.BuildAhead(BuiltAhead);
    }

    public void Start(SceneRunner runner)
    {
        if (_builder != null) runner.Start(_builder(runner));
        else runner.Scenes.LoadScene(Name!);
    }

    private static string RegisterOwnBuilding(SceneRunner runner, string path)
    {
        if (InputFile.Problem(path) is { } problem) throw new StartupException($"the building description {path} {problem}");
        try
        {
            return SceneCatalog.RegisterOwnBuilding(runner.Scenes, path);
        }
        catch (ArgumentException e)
        {
            throw new StartupException(e.Message, e);
        }
    }
}
