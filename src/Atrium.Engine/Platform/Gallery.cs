using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>The shared Pictures folder, the announcement of a new picture, and showing a folder of it to the user.</summary>
public sealed class Gallery
{
    private readonly Log _log;

    public Gallery(PlatformInfo platform, Log log)
    {
        PicturesFolder = platform.PicturesFolder;
        _log = log;
    }

    public string PicturesFolder { get; }

    /// <summary>
    /// What opens a folder in the system's file manager, given the folder; true when it was
    /// started. The host sets it; without one nothing can be shown.
    /// </summary>
    public Func<string, bool>? FolderOpener { get; set; }

    /// <summary>Whether <see cref="ShowFolder"/> can do anything here.</summary>
    public bool CanShowFolders => FolderOpener != null;

    /// <summary>Tells the system's media index of a new picture; the desktop has none to tell.</summary>
    public void AnnouncePicture(string path) => _log.Info($"picture saved: {path}");

    /// <summary>Opens the folder in the system's file manager; false (and a line in the log) when it could not.</summary>
    public bool ShowFolder(string folder)
    {
        if (FolderOpener == null)
        {
            _log.Warning($"the folder {folder} cannot be shown here: there is no file manager to open it");
            return false;
        }
        if (!Directory.Exists(folder))
        {
            _log.Warning($"the folder {folder} is not there to be shown");
            return false;
        }
        if (FolderOpener(folder)) return true;
        _log.Warning($"the folder {folder} could not be shown: the file manager did not start");
        return false;
    }
}
