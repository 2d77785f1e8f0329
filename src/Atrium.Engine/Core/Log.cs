namespace Atrium.Engine.Core;

/// <summary>The engine's log: plain lines to the console and, when given, to a file.</summary>
public sealed class Log : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly List<string> _recent = new();
    private readonly object _gate = new();

    /// <param name="filePath">A log file to append to; null logs to the console only.</param>
    /// <param name="echoToConsole">Whether lines go to standard error as well.</param>
    public Log(string? filePath = null, bool echoToConsole = true)
    {
        EchoToConsole = echoToConsole;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public bool EchoToConsole { get; set; }
    public string? FilePath { get; }

    /// <summary>The last lines written, newest last (at most 200), for tests and diagnostics.</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void Info(string line) => Write("", line);
    public void Warning(string line) => Write("warning: ", line);
    public void Error(string line) => Write("error: ", line);

    private void Write(string prefix, string line)
    {
        string text = prefix + line;
        lock (_gate)
        {
            _recent.Add(text);
            if (_recent.Count > 200) _recent.RemoveAt(0);
            if (EchoToConsole) Console.Error.WriteLine(text);
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
        }
    }

    public void Dispose() => _file?.Dispose();
}
