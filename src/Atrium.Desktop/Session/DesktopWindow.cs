using Atrium.Desktop.Startup;
using Atrium.Engine.Platform;
using Raylib_cs;

namespace Atrium.Desktop.Session;

/// <summary>
/// The program's native window: opened once a run, read for its size each frame, switched
/// between a window and the whole of the monitor it is on, closed at the end.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private int _appliedFrameRate = -1;
    private bool _open = true;

    private DesktopWindow(float dpi) => Dpi = dpi;

    /// <summary>Dots per inch of the window's monitor; 0 when the monitor does not say (the engine then assumes 96).</summary>
    public float Dpi { get; private set; }

    /// <summary>Whether the user has asked the window to close.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Whether the window fills its monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <exception cref="StartupException">There is no display, or the window could not be opened there.</exception>
    public static DesktopWindow Open(ProgramOptions options)
    {
        // No multisampling: under a software rasterizer it costs more than all the draw calls.
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        // Measured runs must not wait for the display.
        if (options.Report == null && options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.KeepFreedMemory();
        if (DisplayCheck.Problem() is { } noDisplay) throw new StartupException(noDisplay, exitCode: StartupException.Unavailable);
        Raylib.InitWindow(options.Width, options.Height, "Atrium");
        if (!Raylib.IsWindowReady())
            throw new StartupException("the window could not be opened (is there a display? try xvfb-run)");
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new DesktopWindow(MonitorDpi());
        if (options.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Fills the monitor the window is on, at the monitor's own resolution (a borderless window,
    /// not a change of the monitor's mode), or gives the window back its place and size.
    /// </summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // Another monitor may have another density.
        Dpi = MonitorDpi();
    }

    /// <summary>Gives the screen the window's current size, which the user may have changed, and whether it fills the monitor.</summary>
    public void UpdateScreen(Screen screen)
    {
        screen.Width = Raylib.GetScreenWidth();
        screen.Height = Raylib.GetScreenHeight();
        screen.FullScreen = IsFullscreen;
        screen.Dpi = Dpi;
    }

    /// <summary>Paces the frames to the rate the scene asks for; -1 leaves them unpaced.</summary>
    public void ApplyFrameRate(int framesPerSecond)
    {
        if (framesPerSecond == _appliedFrameRate) return;
        Raylib.SetTargetFPS(framesPerSecond);
        _appliedFrameRate = framesPerSecond;
    }

    private static float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        int pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0) return 0f;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 600f ? dpi : 0f;
    }

    public void Dispose()
    {
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
