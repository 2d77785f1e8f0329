using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>The shared Pictures folder and the announcement of a new picture.</summary>
public sealed class Gallery
{
    private readonly Log _log;

    public Gallery(PlatformInfo platform, Log log)
    {
        PicturesFolder = platform.PicturesFolder;
        _log = log;
    }

    public string PicturesFolder { get; }

    /// <summary>Tells the system's media index of a new picture; the desktop has none to tell.</summary>
    public void AnnouncePicture(string path) => _log.Info($"picture saved: {path}");
}
