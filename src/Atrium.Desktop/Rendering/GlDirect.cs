using System.Runtime.InteropServices;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// OpenGL calls the window library lacks: clears that take the stencil along, a flush, and
/// drawing several index ranges of the bound vertex array in one call.
/// </summary>
internal static unsafe partial class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;
    private const uint Triangles = 0x0004;
    private const uint UnsignedShort = 0x1403;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glMultiDrawElements")]
    private static partial void GlMultiDrawElements(uint mode, int* counts, uint type, nint* offsets, int drawCount);

    // Nothing draws with the stencil, but depth and stencil share one buffer: clearing depth
    // alone makes a software rasterizer keep each pixel's stencil bits, a read-modify-write
    // loop that took about a twentieth of its threads' frame at 1920x1080.
    /// <summary>Clears depth (and the unused stencil), for cameras that draw over what is there.</summary>
    public static void ClearDepth() => GlClear(DepthBufferBit | StencilBufferBit);

    /// <summary>Clears colour, depth and the unused stencil, to the colour set last.</summary>
    public static void ClearAll() => GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    /// <summary>Hands the commands so far to the driver without waiting for them.</summary>
    public static void Flush() => GlFlush();

    /// <summary>Triangles of 16-bit indices: for each range its index count and byte offset into the element buffer.</summary>
    public static void MultiDrawTriangles(ReadOnlySpan<int> indexCounts, ReadOnlySpan<nint> byteOffsets)
    {
        fixed (int* counts = indexCounts)
        fixed (nint* offsets = byteOffsets)
            GlMultiDrawElements(Triangles, counts, UnsignedShort, offsets, indexCounts.Length);
    }
}
