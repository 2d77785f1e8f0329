using System.Runtime.InteropServices;

namespace Atrium.Desktop.Startup;

/// <summary>
/// A Windows release build is a windowed program, which Windows starts without a console. Started
/// from one, it writes its messages (and --version) into that console instead of nowhere.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint ParentProcess = 0xFFFFFFFF;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output sent into a pipe or a file already has somewhere to go.
        if (GetStdHandle(StandardOutput) != 0) return;
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
