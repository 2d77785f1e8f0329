using Atrium.Desktop.InputSources;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;

namespace Atrium.Desktop.Session;

/// <summary>
/// The frames of a run: each reads the input, runs one frame of the scene and draws it, until
/// the window closes or the asked number of frames has run.
/// </summary>
internal sealed class FrameLoop
{
    // While a scene is built on a worker the loading screen needs no more than the display's
    // rate; unpaced, it would spin through a run's frames before the building is there.
    private const double LoadingFrameMs = 1000.0 / 60.0;

    private readonly SceneRunner _runner;
    private readonly ProgramOptions _options;
    private readonly DesktopWindow _window;
    private readonly IInputSource _input;
    private readonly FrameDrawer _drawer;
    private readonly RunOutputs _outputs;

    public FrameLoop(SceneRunner runner, ProgramOptions options, DesktopWindow window, IInputSource input, FrameDrawer drawer, RunOutputs outputs)
    {
        _runner = runner;
        _options = options;
        _window = window;
        _input = input;
        _drawer = drawer;
        _outputs = outputs;
    }

    /// <exception cref="StartupException">The script or a file the options name stopped the run; what ran is in the metrics.</exception>
    public void Run(FrameMetrics metrics)
    {
        int frame = 0;
        float dt = _options.FixedDeltaTime ?? 1f / 60f;
        while (!_window.CloseRequested)
        {
            frame++;
            bool lastFrame = frame == _options.Frames;
            metrics.BeginFrame();

            _window.UpdateScreen(_runner.Screen);
            _input.BeforeFrame();

            _runner.Tick(dt);
            _window.ApplyFrameRate(_runner.TargetFrameRate);
            if (_runner.InputState.GetKeyDown(Key.F11)) _window.ToggleFullscreen();

            _drawer.Draw(_runner);
            _outputs.WritePictures(_runner.Capture, _runner.TakeCaptureRequests(), lastFrame);
            _drawer.Show();

            if (_runner.Scenes.CurrentLoad != null) Wait(LoadingFrameMs - metrics.SinceLastFrameMs);
            if (metrics.EndFrame(_runner.ActiveScene, _runner.RenderStats)) GiveBackBuildMemory();
            if (_options.FixedDeltaTime == null) dt = (float)(metrics.LastFrameMs / 1000.0);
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

    private static void Wait(double ms)
    {
        if (ms > 0) Thread.Sleep(TimeSpan.FromMilliseconds(ms));
    }
}
