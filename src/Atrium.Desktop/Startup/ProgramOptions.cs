using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Startup;

/// <summary>What one run of the program is asked to do (from the command line, or set by a test).</summary>
public sealed record ProgramOptions
{
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataDir { get; init; }
    public string? Language { get; init; }

    /// <summary>The scene to start; null starts the catalogue's default scene.</summary>
    public string? Scene { get; init; }

    /// <summary>A building description of the user's own, registered as the scene named after the file.</summary>
    public string? Building { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A picture of the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frame times, draw calls and state as JSON, written at exit.</summary>
    public string? Report { get; init; }

    /// <summary>Every frame advances by exactly this many seconds.</summary>
    public float? FixedDeltaTime { get; init; }

    public string? InputScript { get; init; }
    public bool NoBatching { get; init; }

    /// <summary>False submits back faces too (the renderer's facing culling off), for comparisons.</summary>
    public bool FacingCulling { get; init; } = true;

    /// <summary>False submits what lies in rooms the camera cannot see into too (the renderer's occlusion off), for comparisons.</summary>
    public bool Occlusion { get; init; } = true;

    /// <summary>Whether the 3D picture's edges are smoothed.</summary>
    public bool AntiAliasing { get; init; } = true;

    public string? SensorTrace { get; init; }
    public bool SimulatePhone { get; init; }
    public string? RecordSensors { get; init; }

    /// <summary>Whether the window starts filling the monitor it opens on (F11 toggles it either way).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The interface scale to run with; null takes the stored choice or the screen's own.</summary>
    public float? UiScale { get; init; }

    /// <summary>Whether the window may be resized by the user.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>For tests: builds the scene to start instead of looking one up by name.</summary>
    public Func<SceneRunner, Scene>? SceneBuilder { get; init; }

    /// <summary>For tests: what opens a folder in the file manager instead of the system's opener.</summary>
    public Func<string, bool>? FolderOpener { get; init; }

    /// <summary>For tests: called after each frame is drawn (frame number from 1).</summary>
    public Action<DesktopFrame>? AfterFrame { get; init; }
}

/// <summary>What a test sees after a frame: the runner and the frame number.</summary>
public readonly record struct DesktopFrame(SceneRunner Runner, int Number);
