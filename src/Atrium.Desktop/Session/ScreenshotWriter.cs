using Raylib_cs;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Session;

/// <summary>Writes the frame being drawn as PNG files; call before the frame is shown.</summary>
public static class ScreenshotWriter
{
    /// <param name="mayReplaceFile">Whether an existing file there may be replaced: only when the user named that exact path.</param>
    /// <exception cref="OutputFileException">The picture may not or could not be written; the message says which and why.</exception>
    public static void Write(string path, bool mayReplaceFile)
    {
        Rlgl.DrawRenderBatchActive();
        byte[] png = EncodeScreen() ?? throw new OutputFileException($"the picture {Path.GetFullPath(path)} could not be encoded");
        // Written by .NET rather than the window library, which reports a file cut short by a
        // full disk as saved: a failed write throws, and the temporary file goes with it.
        OutputFile.Write(path, mayReplaceFile, temporary =>
        {
            using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            file.Write(png);
            file.Flush(flushToDisk: true);
        });
    }

    /// <summary>The window's picture as PNG bytes; null when it could not be encoded.</summary>
    private static unsafe byte[]? EncodeScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null) return null;
            try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
