using Atrium.Engine.UserInput;
using Atrium.Engine.Localization;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.Sensors;

namespace Atrium.Engine.Core;

/// <summary>
/// Runs the frames of the active scene and owns the services of one process: time, input,
/// screen, platform, scene manager, preferences, sensors, localization, gallery and log.
/// </summary>
public sealed class SceneRunner : IDisposable
{
    private readonly List<string> _readyCaptures = new();

    public SceneRunner(PlatformInfo platform, Log? log = null)
    {
        Platform = platform;
        Log = log ?? new Log(echoToConsole: false);
        Time = new Time();
        Input = new InputSnapshot();
        InputState = new Input(this);
        Screen = new Screen();
        Tasks = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this);
        Preferences = new StoredPreferences(Path.Combine(platform.PreferencesFolder, StoredPreferences.FileName), Log);
        Sensors = new DeviceSensors(this);
        Localization = new LanguageManager(Log);
        Gallery = new Gallery(platform, Log);
        Capture = new ScreenCapture();
    }

    public PlatformInfo Platform { get; }
    public Log Log { get; }
    public Time Time { get; }

    /// <summary>The input the host (or a test) fills for the next frame.</summary>
    public InputSnapshot Input { get; }

    /// <summary>What components read during a frame: keys, buttons, axes, touches, cursor.</summary>
    public Input InputState { get; }

    public Screen Screen { get; }
    public FrameTaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public StoredPreferences Preferences { get; }
    public DeviceSensors Sensors { get; }
    public LanguageManager Localization { get; }
    public Gallery Gallery { get; }
    public ScreenCapture Capture { get; }

    /// <summary>The local date and time that names saved files (not the frames' time); tests set a clock of their own.</summary>
    public Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    /// <summary>Draw calls and triangles of the last drawn frame, filled by the host's renderer.</summary>
    public RenderStats RenderStats { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>Frames per second the host should hold; −1 lets it run as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether mesh combining and batching run (off only to measure what they save).</summary>
    public bool BatchingEnabled { get; set; } = true;

    /// <summary>
    /// Whether every run of the same frames must show the same pictures (a fixed time step): work
    /// done in the background is then waited for at a fixed frame rather than taken up when ready.
    /// </summary>
    public bool RepeatableFrames { get; set; }

    /// <summary>
    /// In the program an exception from a component is logged once and the frame goes on;
    /// in tests it propagates.
    /// </summary>
    public bool CatchComponentExceptions { get; set; }


    /// <summary>Makes the scene active (stopping the one before) and creates and enables its components.</summary>
    /// <exception cref="InvalidOperationException">The scene has been started before (a scene runs once), unless the runner catches component exceptions.</exception>
    public void Start(Scene scene)
    {
        if (ActiveScene != null) StopActiveScene();
        ActiveScene = scene;
        try { scene.Start(this); }
        catch (Exception e) when (ReportIfCaught(e)) { }
    }

    internal void StopActiveScene()
    {
        if (ActiveScene == null) return;
        var old = ActiveScene;
        Tasks.Clear();
        try { old.Stop(); }
        catch (Exception e) when (ReportIfCaught(e)) { }
        ActiveScene = null;
    }

    /// <summary>Runs one frame of that many real seconds; NaN or a negative length counts as 0, a stall as <see cref="Time.MaximumDeltaTime"/>.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        InputState.BeginFrame(Input);

        Scenes.ApplyPending();
        var scene = ActiveScene;
        if (scene != null)
        {
            scene.RunFirstRuns();

            float step = Time.FixedDeltaTime;
            while (Time.Accumulator >= step)
            {
                Time.Accumulator -= step;
                Time.FixedTime += step;
                Time.InFixedStep = true;
                try
                {
                    Sensors.AdvanceFixedStep();
                    scene.RunFixedSteps();
                    scene.Physics.Step(step);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            scene.Ui.ProcessPointers(InputState);
            scene.Ui.ProcessKeys(InputState);
            scene.RunFrames();
            Tasks.ResumeAll();
            scene.FlushDestroyed();
            scene.Ui.EndFrame();
        }
        Capture.MovePendingTo(_readyCaptures);
        Input.EndFrame();
    }

    /// <summary>Captures requested during the frames so far, for the host to write; clears the list.</summary>
    public IReadOnlyList<string> TakeCaptureRequests()
    {
        var list = _readyCaptures.ToArray();
        _readyCaptures.Clear();
        return list;
    }

    /// <summary>Runs that many frames, each a sixtieth of a second unless told otherwise.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Tick(deltaSeconds);
    }

    /// <summary>Runs frames of the given length until at least that much scaled time has passed.</summary>
    public void RunFor(float seconds, float deltaSeconds = 1f / 60f)
    {
        double end = Time.PreciseTimeSinceStart + seconds - Time.RoundingTolerance;
        int guard = 0;
        while (Time.PreciseTimeSinceStart < end && guard++ < 10_000_000) Tick(deltaSeconds);
    }

    /// <summary>The application goes to the background or comes back.</summary>
    public void SetPaused(bool paused) => ActiveScene?.RunPause(paused);

    private readonly HashSet<string> _loggedExceptions = new();

    /// <summary>
    /// Exception filter for every call into a component: in the program the exception is logged
    /// once (type and stack) and swallowed so the frame goes on; in tests it propagates.
    /// </summary>
    public bool ReportIfCaught(Exception e)
    {
        if (!CatchComponentExceptions) return false;
        string key = e.GetType().FullName + "|" + e.StackTrace;
        if (_loggedExceptions.Add(key)) Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        return true;
    }

    public void Dispose()
    {
        StopActiveScene();
        Preferences.Flush();
        Log.Dispose();
    }
}
