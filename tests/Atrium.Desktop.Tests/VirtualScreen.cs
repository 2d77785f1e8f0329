using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Atrium.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in $DISPLAY, or an Xvfb started for the test run when
/// none is given and Xvfb is installed. Tests without either are skipped with the reason.
/// </summary>
public static partial class VirtualScreen
{
    private static readonly object Gate = new();
    private static Process? _server;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "window tests run on Linux only";
            if (IsAlive(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return FindXvfb() == null ? "no display: $DISPLAY is not set and Xvfb is not installed" : null;
        }
    }

    /// <summary>Makes sure a display is there (starting Xvfb once if needed).</summary>
    public static void Ensure()
    {
        lock (Gate)
        {
            if (IsAlive(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            var xvfb = FindXvfb() ?? throw new InvalidOperationException(UnavailableReason);
            // Xvfb picks a free display itself and tells its number; it also clears lock files
            // that killed servers left behind, which a scan of /tmp would take for busy displays.
            var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
            {
                Terminate(server);
                throw new InvalidOperationException("Xvfb started but reported no display number");
            }
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!IsAlive($":{number}") && !server.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (server.HasExited || !IsAlive($":{number}"))
            {
                Terminate(server);
                throw new InvalidOperationException($"Xvfb on display :{number} does not answer");
            }
            _server = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            // The window library reads the native environment, which the managed setter does not touch.
            Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            SetNativeEnvironment("DISPLAY", $":{number}", 1);
        }
    }

    /// <summary>
    /// Whether a display can be used: a local ":N" one must answer on its socket (another
    /// test's Xvfb may have been killed, leaving the variable and the socket file behind);
    /// any other form is trusted.
    /// </summary>
    private static bool IsAlive(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        if (!display.StartsWith(':')) return true;
        var path = $"/tmp/.X11-unix/X{display[1..].Split('.')[0]}";
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void Stop()
    {
        if (_server != null) Terminate(_server);
    }

    /// <summary>Ends the server with SIGTERM, so that it removes its lock and socket files.</summary>
    private static void Terminate(Process server)
    {
        try
        {
            if (server.HasExited) return;
            SendSignal(server.Id, 15);
            if (!server.WaitForExit(2000)) server.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}

/// <summary>A test that needs a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.UnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A table of cases that need a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.UnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>Window tests run one at a time: the window library has one window per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
