using System.Runtime.InteropServices;

namespace Atrium.Desktop.Rendering;

/// <summary>The one OpenGL call the window library lacks: clearing depth alone (for depth-only cameras).</summary>
internal static partial class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void ClearDepth() => GlClear(DepthBufferBit);
}
