using System.Runtime.InteropServices;

namespace Atrium.Desktop.Rendering;

/// <summary>OpenGL calls the window library lacks: clearing depth alone (for depth-only cameras) and a flush.</summary>
internal static partial class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void ClearDepth() => GlClear(DepthBufferBit);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands the commands so far to the driver without waiting for them.</summary>
    public static void Flush() => GlFlush();
}
