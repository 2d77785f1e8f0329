using System.Runtime.ExceptionServices;
using Atrium.Desktop.InputSources;
using Atrium.Desktop.Reporting;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Shell;

namespace Atrium.Desktop.Session;

/// <summary>
/// One run of the program: the runner set up from the options, the starting scene, the window
/// and its frames, and the report, until the window closes or the asked number of frames has
/// run. Tests run it in-process.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly ProgramOptions _options;
    private readonly RunOutputs _outputs;
    private readonly SceneRunner _runner;
    private readonly IInputSource _input;
    private DesktopWindow? _window;
    private FrameDrawer? _drawer;

    /// <exception cref="StartupException">The options ask for what cannot be done (an unwritable folder or file, a bad script or sensor option).</exception>
    public DesktopSession(ProgramOptions options)
    {
        _options = options;
        var platform = PlatformInfo.FromEnvironment(SensorOptions.PlatformFor(options), options.DataDir, options.Language);
        _outputs = new RunOutputs(options, platform);
        _runner = new SceneRunner(platform, _outputs.Log)
        {
            CatchComponentExceptions = true,
            BatchingEnabled = !options.NoBatching,
            RepeatableFrames = options.FixedDeltaTime != null,
        };
        _runner.Localization.LoadFolder(Translate.TablesFolder);
        _runner.Screen.Width = options.Width;
        _runner.Screen.Height = options.Height;
        _runner.Gallery.FolderOpener = options.FolderOpener ?? FolderOpener.Open;
        var pointer = new PointerFeed(_runner);
        _input = options.InputScript != null
            ? new ScriptedInput(_runner, pointer, InputScript.Load(options.InputScript))
            : new DeviceInput(_runner, pointer);
        SensorOptions.Apply(_runner, options);
    }

    /// <summary>Opens the window, runs the frames and returns what they measured.</summary>
    public static RunReport Run(ProgramOptions options)
    {
        using var session = new DesktopSession(options);
        return session.RunLoop();
    }

    public RunReport RunLoop()
    {
        var start = StartingScene.Choose(_runner, _options);
        start.BuildAhead(_runner);
        _window = DesktopWindow.Open(_options);
        _window.UpdateScreen(_runner.Screen);
        _runner.Screen.InterfaceScale = InterfaceScaleChoice.AtStart(_options.UiScale, _runner.Preferences, _runner.Screen.Dpi);
        _drawer = FrameDrawer.Create(_options);
        start.Start(_runner);

        var metrics = new FrameMetrics();
        StartupException? failure = null;
        try { new FrameLoop(_runner, _options, _window, _input, _drawer, _outputs).Run(metrics); }
        catch (StartupException e) { failure = e; }
        // What ran is reported even when a script stopped the run part-way.
        var report = metrics.Report(StateReporter.Gather(_runner));
        _outputs.WriteReport(report);
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
        return report;
    }

    public void Dispose()
    {
        _runner.Dispose();
        _drawer?.Dispose();
        _window?.Dispose();
    }
}
