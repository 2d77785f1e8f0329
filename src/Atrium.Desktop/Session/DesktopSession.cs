using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Atrium.Desktop.InputSources;
using Atrium.Desktop.Rendering;
using Atrium.Desktop.Reporting;
using Atrium.Desktop.Scenes;
using Atrium.Desktop.Startup;
using Atrium.Desktop.Ui;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;
using Atrium.Shell;
using Raylib_cs;

namespace Atrium.Desktop.Session;

/// <summary>
/// One run of the program: the window, the runner and the frame loop (devices or script into
/// the input snapshot, a frame of the scene, drawing, pictures), until the window closes or
/// the asked number of frames has run. Tests run it in-process.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const string LogFileName = "atrium.log";

    private readonly ProgramOptions _options;
    private readonly SceneRunner _runner;
    private readonly PointerFeed _pointer;
    private readonly ScriptedInput? _script;
    private readonly List<double> _frameMs = new();
    private readonly List<int> _drawCalls = new();
    private readonly List<int> _triangles = new();
    private double _startMs;
    // Processor time of every thread since the end of the first frame, and the frames it spans.
    private TimeSpan _cpuAfterFirstFrame;
    private int _framesAfterFirst;
    private Scene? _startedScene;
    private SceneRenderer? _renderer;
    private UiDrawer? _ui;
    private readonly WorldCanvasPainter _signs = new();
    private bool _windowOpen;
    private int _appliedFrameRate = -1;

    public DesktopSession(ProgramOptions options)
    {
        _options = options;
        var platform = PlatformInfo.FromEnvironment(SensorOptions.PlatformFor(options), options.DataDir, options.Language);
        // Found out now rather than as preferences and pictures that are silently not kept.
        try
        {
            OutputFile.RequireWritableFolder(platform.DataFolder, "the data folder");
            OutputFile.RequireWritableFolder(platform.PreferencesFolder, "the preferences folder");
        }
        catch (OutputFileException e) { throw new StartupException(e.Message, e); }
        // Asked before the run rather than after it: a device or a folder is never the file to write.
        foreach (var (path, what) in new[] { (options.Screenshot, "screenshot"), (options.Report, "report") })
            if (path != null && OutputFile.Problem(path, mayReplaceFile: true) is { } problem)
                throw new StartupException($"the {what} cannot be written: {problem}");
        var log = new Log(Path.Combine(platform.DataFolder, LogFileName));
        _runner = new SceneRunner(platform, log)
        {
            CatchComponentExceptions = true,
            BatchingEnabled = !options.NoBatching,
        };
        _runner.Localization.LoadFolder(Translate.TablesFolder);
        _runner.Screen.Width = options.Width;
        _runner.Screen.Height = options.Height;
        _pointer = new PointerFeed(_runner);
        if (options.InputScript != null) _script = new ScriptedInput(_runner, _pointer, InputScript.Load(options.InputScript));
        SensorOptions.Apply(_runner, options);
    }

    public SceneRunner Runner => _runner;

    /// <summary>Opens the window, runs the loop and returns what it measured.</summary>
    public static RunReport Run(ProgramOptions options)
    {
        using var session = new DesktopSession(options);
        return session.RunLoop();
    }

    public RunReport RunLoop()
    {
        // Chosen before the window opens, so that its building is built on a worker while the
        // window and its fonts are made, rather than after them.
        string? scene = ChooseScene();
        OpenWindow();
        StartScene(scene);
        StartupException? failure = null;
        try { RunFrames(); }
        catch (StartupException e) { failure = e; }
        // What ran is reported even when a script stopped the run part-way.
        var report = RunReport.From(_frameMs, _drawCalls, _triangles, StateReporter.Gather(_runner), _startMs, PeakMemoryMb(), CpuMsPerFrame());
        if (_options.Report != null) WriteReport(report, _options.Report);
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
        return report;
    }

    private void RunFrames()
    {
        var device = new DeviceInput(_runner, _pointer);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        float dt = _options.FixedDeltaTime ?? 1f / 60f;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            _runner.Screen.Width = Raylib.GetScreenWidth();
            _runner.Screen.Height = Raylib.GetScreenHeight();
            if (_script != null) _script.BeforeFrame(_runner.Screen.Height);
            else device.Read();

            _runner.Tick(dt);
            if (_runner.TargetFrameRate != _appliedFrameRate) Raylib.SetTargetFPS(_appliedFrameRate = _runner.TargetFrameRate);
            bool lastFrame = frame == _options.Frames;
            DrawFrame(lastFrame);

            // While a scene is built on a worker the loading screen needs no more than the display's
            // rate; unpaced, it would spin through a run's frames before the building is there.
            if (_runner.Scenes.CurrentLoad != null) WaitUntil(clock, last + LoadingFrameMs);
            double now = clock.Elapsed.TotalMilliseconds;
            _frameMs.Add(now - last);
            // The start is until the first frame of the scene the run ends in: through a loading
            // scene, the building's first frame.
            if (!ReferenceEquals(_runner.ActiveScene, _startedScene))
            {
                _startedScene = _runner.ActiveScene;
                _startMs = SinceProcessStart();
                GiveBackBuildMemory();
            }
            if (frame == 1) _cpuAfterFirstFrame = ProcessorTime();
            else _framesAfterFirst++;
            _drawCalls.Add(_runner.RenderStats.DrawCalls);
            _triangles.Add(_runner.RenderStats.Triangles);
            if (_options.FixedDeltaTime == null) dt = (float)((now - last) / 1000.0);
            last = now;
            _options.AfterFrame?.Invoke(new DesktopFrame(_runner, frame));
            if (lastFrame) break;
        }
    }

    /// <summary>
    /// Once a scene has drawn its first frame, what building it left behind (the generation's
    /// and the bake's buffers, the old scene) is collected and its memory handed back: about
    /// 11 MB of the peak, for one pause of 15 to 20 ms after the first frame. Not while a scene
    /// is still being built, whose work it would only stop and move.
    /// </summary>
    private void GiveBackBuildMemory()
    {
        if (_runner.Scenes.IsBuilding) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private double CpuMsPerFrame() =>
        _framesAfterFirst > 0 ? (ProcessorTime() - _cpuAfterFirstFrame).TotalMilliseconds / _framesAfterFirst : 0;

    private static double PeakMemoryMb()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private const double LoadingFrameMs = 1000.0 / 60.0;

    private static void WaitUntil(Stopwatch clock, double ms)
    {
        double left = ms - clock.Elapsed.TotalMilliseconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
    }

    private void OpenWindow()
    {
        // No multisampling: under a software rasterizer it costs more than all the draw calls.
        var flags = _options.Resizable ? ConfigFlags.ResizableWindow : 0;
        // Measured runs must not wait for the display.
        if (_options.Report == null && _options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.KeepFreedMemory();
        if (DisplayCheck.Problem() is { } noDisplay) throw new StartupException(noDisplay, exitCode: StartupException.Unavailable);
        Raylib.InitWindow(_options.Width, _options.Height, "Atrium");
        if (!Raylib.IsWindowReady())
            throw new StartupException("the window could not be opened (is there a display? try xvfb-run)");
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        _runner.Screen.Dpi = MonitorDpi();
        _renderer = new SceneRenderer { FacingCulling = _options.FacingCulling, AntiAliasing = _options.AntiAliasing, Signs = _signs };
        try
        {
            _ui = UiDrawer.WithSystemFonts();
        }
        catch (FileNotFoundException e)
        {
            throw new StartupException(e.Message, e);
        }
    }

    /// <summary>Dots per inch of the window's monitor; 0 when the monitor does not say (the engine then assumes 96).</summary>
    private static float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        int pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0) return 0f;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 600f ? dpi : 0f;
    }

    /// <summary>
    /// Registers the scenes and names the one to start in, and starts building the building
    /// that comes first (the one asked for, or the loading screen's); null when the options
    /// bring their own scene.
    /// </summary>
    private string? ChooseScene()
    {
        if (_options.SceneBuilder != null) return null;
        SceneCatalog.RegisterAll(_runner.Scenes);
        DesktopScenes.RegisterAll(_runner.Scenes);
        // A building of the user's own replaces the default one as the loading screen's target.
        string? own = _options.Building != null ? RegisterOwnBuilding(_options.Building) : null;
        string name = _options.Scene ?? SceneCatalog.Interloader;
        if (!_runner.Scenes.IsRegistered(name))
        {
            if (_options.Scene != null)
                throw new StartupException($"there is no scene \"{name}\"; the scenes are: {string.Join(", ", _runner.Scenes.Names.Order())}");
            _runner.Log.Warning($"the scene \"{name}\" is not there yet; starting \"{DemoScene.Name}\"");
            name = DemoScene.Name;
        }
        _runner.Scenes.BuildAhead(name == SceneCatalog.Interloader ? own ?? SceneCatalog.DefaultScene : name);
        return name;
    }

    private void StartScene(string? name)
    {
        if (name == null) _runner.Start(_options.SceneBuilder!(_runner));
        else _runner.Scenes.LoadScene(name);
    }

    private string RegisterOwnBuilding(string path)
    {
        if (!File.Exists(path)) throw new StartupException($"the building description {path} does not exist");
        try
        {
            return SceneCatalog.RegisterOwnBuilding(_runner.Scenes, path);
        }
        catch (ArgumentException e)
        {
            throw new StartupException(e.Message, e);
        }
    }

    private void DrawFrame(bool lastFrame)
    {
        Raylib.BeginDrawing();
        _runner.RenderStats.BeginFrame();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scene = _runner.ActiveScene;
        if (scene != null)
        {
            _signs.Paint(scene, _ui!);
            _renderer!.Draw(scene, _runner.RenderStats, w, h);
            _ui!.Draw(scene, w, h);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }
        foreach (var path in _runner.TakeCaptureRequests()) WritePicture(path);
        if (lastFrame && _options.Screenshot != null)
        {
            // The user named this exact path: an existing picture there is replaced, nothing else is.
            try { ScreenshotWriter.Write(_options.Screenshot, mayReplaceFile: true); }
            catch (OutputFileException e) { throw new StartupException($"the screenshot was not written: {e.Message}", e); }
        }
        Raylib.EndDrawing();
    }

    /// <summary>A picture the program asked for itself: only inside the folders it may write, never over a file.</summary>
    private void WritePicture(string path)
    {
        try { ScreenshotWriter.Write(OutputFile.Inside(path, _runner.Platform.DataFolder, PictureFolders()), mayReplaceFile: false); }
        catch (OutputFileException e) { _runner.Log.Error($"the picture was not written: {e.Message}"); }
    }

    /// <summary>Where pictures asked for by the program or its script may go.</summary>
    private IEnumerable<string> PictureFolders()
    {
        yield return _runner.Platform.DataFolder;
        yield return _runner.Platform.PicturesFolder;
        if (_options.InputScript != null) yield return Path.GetDirectoryName(Path.GetFullPath(_options.InputScript))!;
    }

    private void WriteReport(RunReport report, string path)
    {
        // The user named this exact path: an earlier report there is replaced, nothing else is.
        try { OutputFile.Write(path, mayReplaceFile: true, temporary => File.WriteAllText(temporary, report.ToJson())); }
        catch (OutputFileException e)
        {
            throw new StartupException($"the report was not written: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        _runner.Dispose();
        _renderer?.Dispose();
        _signs.Dispose();
        _ui?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
