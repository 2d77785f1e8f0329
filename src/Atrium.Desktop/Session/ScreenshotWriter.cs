using Atrium.Engine.Core;
using Raylib_cs;

namespace Atrium.Desktop.Session;

/// <summary>Writes the frame being drawn as PNG files; call before the frame is shown.</summary>
public static class ScreenshotWriter
{
    /// <returns>Whether the file was written.</returns>
    public static bool Write(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Written next to the target under a .png name (the library picks the format by
            // extension) and moved into place, so a reader never sees half a file.
            string temporary = full + ".part.png";
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, temporary);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                log.Error($"the picture {full} could not be written");
                return false;
            }
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"the picture {path} could not be written: {e.Message}");
            return false;
        }
    }
}
