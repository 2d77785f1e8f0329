using System.ComponentModel;
using System.Diagnostics;

namespace Atrium.Desktop.Session;

/// <summary>
/// Opens a folder in the desktop's file manager through the system's standard opener (xdg-open
/// on Linux, open on macOS, explorer on Windows), started directly with the folder as its one
/// argument: no shell reads the path.
/// </summary>
public static class FolderOpener
{
    /// <summary>The opener of this system.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts the opener on the folder without waiting for it; false when it could not be started.</summary>
    public static bool Open(string folder)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception)
        {
            return false; // no such program on this system
        }
    }
}
