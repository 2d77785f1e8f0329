using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Atrium.Desktop.Startup;

/// <summary>
/// Whether a window can be opened at all. The window library ends the process with a
/// segmentation fault when there is no display, so the program asks first.
/// </summary>
public static class DisplayCheck
{
    public const string Advice =
        "run it under a virtual screen: xvfb-run -a dotnet run --project src/Atrium.Desktop -c Release";

    /// <summary>The full message for a display that cannot be used, or null when a window can be tried.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        string? why = WhyNoDisplay(environment("DISPLAY"), environment("WAYLAND_DISPLAY"), environment("XDG_RUNTIME_DIR"));
        return why == null ? null : $"no window could be opened: {why}; {Advice}";
    }

    private static string? WhyNoDisplay(string? display, string? wayland, string? runtimeDir)
    {
        if (!string.IsNullOrEmpty(display)) return ProbeX(display);
        if (!string.IsNullOrEmpty(wayland))
        {
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir ?? "", wayland);
            return File.Exists(socket) ? null : $"no display (DISPLAY is not set, and WAYLAND_DISPLAY={wayland} has no socket at {socket})";
        }
        return "no display (DISPLAY is not set)";
    }

    // "[host]:number[.screen]"; a local display answers on its socket, a remote one on TCP 6000 + number.
    private static string? ProbeX(string display)
    {
        int colon = display.LastIndexOf(':');
        string host = colon < 0 ? "" : display[..colon];
        string rest = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 65535 - 6000)
            return $"no display (DISPLAY={display} is not of the form :NUMBER)";
        try
        {
            if (host.Length == 0 || host == "unix")
                ConnectLocal(number);
            else
            {
                using var tcp = new TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2))) throw new SocketException((int)SocketError.TimedOut);
            }
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return $"no display answers at DISPLAY={display}";
        }
    }

    private static void ConnectLocal(int number)
    {
        string path = $"/tmp/.X11-unix/X{number}";
        // The file socket first; a server may listen only on the abstract one of the same name.
        try { Connect(new UnixDomainSocketEndPoint(path)); }
        catch (SocketException) { Connect(new UnixDomainSocketEndPoint("\0" + path)); }
    }

    private static void Connect(EndPoint endpoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(endpoint);
    }
}
