/*
 * Runs the desktop program in-process on a scene that holds only a camera and samples the runner's
 * screen after each frame. WindowRun supplies the data folder, the run and the last screenshot,
 * and its adjust hook puts in the options under test. The checks come after Run returns and read
 * what the callbacks left in captured locals.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Shell;
using Raylib_cs;

namespace Atrium.Desktop.Tests.Session;

/// <summary>The window filling its monitor and back, and the interface scale a run starts with.</summary>
[Collection("Window")]
public sealed class WindowModeTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    private static Scene Empty(SceneRunner _)
    {
        var scene = new Scene("Empty");
        scene.CreateObject("Camera").AddComponent<Camera>();
        return scene;
    }

    [WindowFact]
    public void Fullscreen_fills_the_monitor_the_window_is_on_and_F11_gives_the_window_back()
    {
        var seen = new List<(int Width, int Height, bool Full)>();
        var monitor = (Width: 0, Height: 0);
        string script = Path.Combine(_window.Folder, "f11.txt");
        // The 40 frames last 40/60 = 0.67 s, so F11 goes down near frame 15 and up near frame 18.
        // That leaves about 20 frames for the window to get back to 640x480; later key times would
        // need more frames.
        File.WriteAllText(script, "0.25 key F11 down\n0.3 key F11 up\n");
        _window.Run(Empty, width: 640, height: 480, frames: 40, adjust: o => o with
        {
            Fullscreen = true,
            InputScript = script,
            AfterFrame = f =>
            {
                var s = f.Runner.Screen;
                seen.Add((s.Width, s.Height, s.FullScreen));
                int m = Raylib.GetCurrentMonitor();
                monitor = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            },
        });

        Assert.Equal((monitor.Width, monitor.Height, true), seen[1]);
        Assert.Equal((640, 480, false), seen[^1]);
        Assert.Equal(new Vector2(640, 480), new Vector2(_window.ReadPicture().Width, _window.ReadPicture().Height));
    }

    [WindowFact]
    public void The_interface_scale_is_the_command_lines_else_the_stored_choice_else_the_screens_own()
    {
        float dpi = 0f;
        float Started(float? asked)
        {
            float scale = 0f;
            _window.Run(Empty, frames: 2, adjust: o => o with
            {
                UiScale = asked,
                AfterFrame = f => (scale, dpi) = (f.Runner.Screen.InterfaceScale, f.Runner.Screen.Dpi),
            });
            return scale;
        }
        Assert.Equal(InterfaceScaleChoice.ForDensity(dpi), Started(null));

        // The runs use this same folder as their data directory, so the next one finds the choice,
        // provided Flush comes first. The stored 3 gives 1.5 and is still stored when the asked 2
        // overrides it.
        var preferences = new StoredPreferences(Path.Combine(_window.Folder, StoredPreferences.FileName), new Log(echoToConsole: false));
        preferences.SetInt(StoredSettings.PREFS_INTERFACE_SCALE, 3);
        preferences.Flush();
        Assert.Equal(1.5f, Started(null));
        Assert.Equal(2f, Started(2f));
    }
}
