/*
 * Ensure takes the display already set in the environment, or starts Xvfb and waits for its
 * number; Name then goes to the programs that draw on it. Only a server started here is kept in
 * _server, so Dispose leaves a given display running. Dispose after the last program using Name
 * has ended.
 */
using System.Diagnostics;

namespace Atrium.Bench.Soak;

/// <summary>The display in $DISPLAY, or an Xvfb started for the soak and stopped after it.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static VirtualDisplay Ensure()
    {
        string? given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given)) return new VirtualDisplay(given, null);
        // Xvfb chooses a free display and writes its number.
        var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb could not be started");
        // The lines are dropped, but reading them keeps a full error pipe from blocking the
        // server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // The number comes as one line on standard output; 99 gives the name ":99".
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb reported no display number; is it installed (apt-get install xvfb)?");
        }
        return new VirtualDisplay($":{number}", server);
    }

    public void Dispose()
    {
        if (_server == null || _server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(2000);
    }
}
