using System.Runtime.InteropServices;

namespace Atrium.Desktop.Session;

/// <summary>
/// Keeps the C heap from being handed back to the system after every frame. A software
/// rasterizer allocates and frees its per-frame scene memory through malloc; with the default
/// trim settings the heap top is returned and faulted in again each frame, which was measured
/// at about a sixth of the drawing thread's time.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Applies the settings where the C library is glibc; elsewhere does nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(TrimThreshold, 1 << 30);
            MallOpt(TopPad, 64 << 20);
            MallOpt(MmapThreshold, 256 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator has its own policy.
        }
    }
}
