using Atrium.Engine.Platform;

namespace Atrium.Engine.Core;

/// <summary>
/// The engine's log: plain lines to the standard error and, when given, to a file. A file that
/// cannot be written (a full disk) is switched off with one line on the standard error, and
/// the run goes on.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private readonly HashSet<string> _once = new();
    private readonly object _gate = new();
    private readonly TextWriter _standardError;
    private StreamWriter? _file;

    /// <param name="filePath">A log file to append to; null logs to the console only.</param>
    /// <param name="echoToConsole">Whether lines go to standard error as well.</param>
    public Log(string? filePath = null, bool echoToConsole = true)
    {
        EchoToConsole = echoToConsole;
        _standardError = Console.Error;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = Writer(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _standardError.WriteLine($"log file {filePath} cannot be written ({e.Message}); logging to the console only");
        }
    }

    /// <summary>A log into a file the caller opened, named <paramref name="filePath"/> in messages; tests give a disk of their own.</summary>
    /// <param name="standardError">Where console lines go; the process's standard error when null.</param>
    internal Log(Stream file, string filePath, bool echoToConsole = true, TextWriter? standardError = null)
    {
        EchoToConsole = echoToConsole;
        _standardError = standardError ?? Console.Error;
        _file = Writer(file);
        FilePath = filePath;
    }

    public bool EchoToConsole { get; set; }
    public string? FilePath { get; }

    /// <summary>Whether lines still go to the file: false without one, and after it could not be written.</summary>
    public bool WritesFile { get { lock (_gate) return _file != null; } }

    /// <summary>The last lines written, newest last (at most 200), for tests and diagnostics.</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void Info(string line) => Write("", line);
    public void Warning(string line) => Write("warning: ", line);
    public void Error(string line) => Write("error: ", line);

    /// <summary>A warning that a run gives once, however often its cause comes back (each scene load, say).</summary>
    public void WarningOnce(string line)
    {
        lock (_gate)
            if (!_once.Add(line)) return;
        Warning(line);
    }

    private static StreamWriter Writer(Stream stream) => new(stream) { AutoFlush = true };

    private void Write(string prefix, string line)
    {
        string text = prefix + line;
        lock (_gate)
        {
            Remember(text);
            if (EchoToConsole) _standardError.WriteLine(text);
            if (_file == null) return;
            try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GiveUpFile(e); }
        }
    }

    private void Remember(string text)
    {
        _recent.Add(text);
        if (_recent.Count > 200) _recent.RemoveAt(0);
    }

    // Said once, and on the standard error whatever the echo: the file will not tell anyone.
    private void GiveUpFile(Exception e)
    {
        CloseFile();
        string notice = $"error: the log file {FilePath} cannot be written ({IoFailure.Reason(e)}); it is switched off";
        Remember(notice);
        _standardError.WriteLine(notice);
    }

    // Closing flushes what the writer still holds, which fails again on a full disk.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
