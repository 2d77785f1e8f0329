using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Shell;

namespace Atrium.Building;

/// <summary>
/// Changes scenes through the almost empty "Interloader" scene: the old scene goes first, then
/// the new one is built in the background while the loading screen shows its progress.
/// </summary>
public sealed class SectionLoader : Component, IReportsState
{
    public const string INTERLOADER_SCENE_NAME = "Interloader";

    /// <summary>The loader created last.</summary>
    public static SectionLoader? Instance;

    public ScreenFade? loadingScreen;
    public string startingScene = "";
    public bool useInterloader = true;
    public float lastProgressState = 0f;
    public SceneLoadOperation? async;

    private bool InInterloader => Runner.Scenes.ActiveSceneName == INTERLOADER_SCENE_NAME;

    protected override void OnCreated()
    {
        Instance = this;
        useInterloader = true;
    }

    public void LoadStartingScene() => LoadScene(startingScene);

    public void LoadScene(string sceneName)
    {
        // An unknown name would strand the user in the loading scene; the current one stays instead.
        if (string.IsNullOrEmpty(sceneName) || !Runner.Scenes.IsRegistered(sceneName))
        {
            Log.Error($"the scene \"{sceneName}\" is not in the catalogue; staying in \"{Runner.Scenes.ActiveSceneName}\"");
            return;
        }
        PersistentStorage.elevationLimiterCounter = 0;
        PersistentStorage.sceneToLoad = sceneName;
        if (InInterloader || !useInterloader)
        {
            lastProgressState = 0f;
            async = Runner.Scenes.LoadSceneAsync(sceneName);
            return;
        }
        Runner.Scenes.LoadScene(INTERLOADER_SCENE_NAME);
    }

    protected override void OnFirstRun()
    {
        if (!InInterloader) return;
        if (loadingScreen != null)
        {
            loadingScreen.ShowHideProgressbar(true);
            loadingScreen.SetProgress(0f);
        }
        string target = PersistentStorage.sceneToLoad;
        if (!Runner.Scenes.IsRegistered(target))
        {
            if (target != "") Log.Error($"the scene \"{target}\" is not in the catalogue; loading \"{startingScene}\"");
            target = startingScene;
        }
        LoadScene(target);
    }

    protected override void OnFrame()
    {
        if (async == null || !InInterloader) return;
        if (async.IsCancelled && Runner.Scenes.CurrentLoad == null)
        {
            // Its build failed (the engine has logged why): the starting scene rather than a bar that never moves.
            string failed = async.SceneName;
            async = null;
            if (failed != startingScene) LoadScene(startingScene);
            return;
        }
        float p = async.Progress;
        if (p - lastProgressState < 0.01f) return;
        if (Runner.Platform.Kind != PlatformKind.Web) loadingScreen?.SetProgress(p);
        lastProgressState = p;
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        if (!InInterloader) return;
        state["loading"] = new Dictionary<string, object?> { ["scene"] = PersistentStorage.sceneToLoad, ["progress"] = lastProgressState };
    }
}
