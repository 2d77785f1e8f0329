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
        // The library picks the format by the extension, hence the temporary file's ".png".
        OutputFile.Write(path, mayReplaceFile, temporary =>
        {
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, temporary);
            Raylib.UnloadImage(image);
            if (!ok) throw new OutputFileException($"the picture {Path.GetFullPath(path)} could not be encoded");
        }, ".png");
    }
}
