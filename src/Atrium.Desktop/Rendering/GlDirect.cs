using System.Runtime.InteropServices;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// OpenGL calls the window library lacks: clears that take the stencil along, a flush, and
/// drawing several index ranges of the bound vertex array in one call.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;
    private const uint Triangles = 0x0004;
    private const uint UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<uint, void> GlClear;
    private static readonly delegate* unmanaged<void> GlFlush;
    private static readonly delegate* unmanaged<uint, int*, uint, nint*, int, void> GlMultiDrawElements;

    // Runs at the first call, in the first frame, when the window's context is current: Windows
    // hands out what came after OpenGL 1.1 only through its driver, for the current context.
    static GlDirect()
    {
        nint library = NativeLibrary.Load(
            OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1");
        GlClear = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glClear");
        GlFlush = (delegate* unmanaged<void>)NativeLibrary.GetExport(library, "glFlush");
        GlMultiDrawElements = (delegate* unmanaged<uint, int*, uint, nint*, int, void>)(OperatingSystem.IsWindows()
            ? FromDriver(library, "glMultiDrawElements")
            : NativeLibrary.GetExport(library, "glMultiDrawElements"));
    }

    private static nint FromDriver(nint library, string name)
    {
        var getProcAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "wglGetProcAddress");
        nint function;
        fixed (byte* ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0"))
            function = getProcAddress(ascii);
        // Some drivers answer a missing function with a small number instead of null.
        if (function is >= -1 and <= 3)
            throw new EntryPointNotFoundException($"the OpenGL driver has no {name}");
        return function;
    }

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
