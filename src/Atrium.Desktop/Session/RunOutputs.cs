using Atrium.Desktop.Reporting;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Session;

/// <summary>
/// The files a run writes beside the preferences: its log, the pictures that the program or its
/// script asks for, the screenshot of the last frame and the report. Where they go is checked
/// before anything starts.
/// </summary>
internal sealed class RunOutputs
{
    public const string LogFileName = "atrium.log";

    private readonly ProgramOptions _options;
    private readonly PlatformInfo _platform;

    /// <exception cref="StartupException">A folder the run writes to, or a file the options name, cannot be written.</exception>
    public RunOutputs(ProgramOptions options, PlatformInfo platform)
    {
        _options = options;
        _platform = platform;
        // Found out now rather than as preferences and pictures that are silently not kept.
        try
        {
            OutputFile.RequireWritableFolder(platform.DataFolder, "the data folder");
            OutputFile.RequireWritableFolder(platform.PreferencesFolder, "the preferences folder");
        }
        catch (OutputFileException e) { throw new StartupException(e.Message, e); }
        // Asked before the run rather than after it: a device or a folder is never the file to write.
        foreach (var (path, what) in new[] { (options.Screenshot, "screenshot"), (options.Report, "report") })
            if (path != null && OutputFile.Problem(path, mayReplaceFile: true) is { } problem)
                throw new StartupException($"the {what} cannot be written: {problem}");
        Log = new Log(Path.Combine(platform.DataFolder, LogFileName));
    }

    /// <summary>The run's log; the runner that is given it closes it.</summary>
    public Log Log { get; }

    /// <summary>
    /// Writes the pictures asked for in this frame and, in the last frame, the screenshot the
    /// options name; call after drawing and before the frame is shown. A picture asked for that
    /// could not be written is logged and reported to <paramref name="capture"/>.
    /// </summary>
    /// <exception cref="StartupException">The screenshot the options name was not written.</exception>
    public void WritePictures(ScreenCapture capture, IEnumerable<string> requested, bool lastFrame)
    {
        foreach (var path in requested)
            if (!WriteRequestedPicture(path)) capture.ReportFailed(path);
        if (!lastFrame || _options.Screenshot == null) return;
        // The user named this exact path: an existing picture there is replaced, nothing else is.
        try { ScreenshotWriter.Write(_options.Screenshot, mayReplaceFile: true); }
        catch (OutputFileException e) { throw new StartupException($"the screenshot was not written: {e.Message}", e); }
    }

    /// <summary>Writes the report where the options ask for one.</summary>
    /// <exception cref="StartupException">It was not written.</exception>
    public void WriteReport(RunReport report)
    {
        if (_options.Report == null) return;
        // The user named this exact path: an earlier report there is replaced, nothing else is.
        try { OutputFile.Write(_options.Report, mayReplaceFile: true, temporary => File.WriteAllText(temporary, report.ToJson())); }
        catch (OutputFileException e) { throw new StartupException($"the report was not written: {e.Message}", e); }
    }

    /// <summary>A picture the program asked for itself: only inside the folders it may write, never over a file.</summary>
    private bool WriteRequestedPicture(string path)
    {
        try
        {
            ScreenshotWriter.Write(OutputFile.Inside(path, _platform.DataFolder, PictureFolders()), mayReplaceFile: false);
            return true;
        }
        catch (OutputFileException e)
        {
            Log.Error($"the picture was not written: {e.Message}");
            return false;
        }
    }

    private IEnumerable<string> PictureFolders()
    {
        yield return _platform.DataFolder;
        yield return _platform.PicturesFolder;
        if (_options.InputScript != null) yield return Path.GetDirectoryName(Path.GetFullPath(_options.InputScript))!;
    }
}
