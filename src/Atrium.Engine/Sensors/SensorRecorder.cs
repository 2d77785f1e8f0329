using System.Text;

namespace Atrium.Engine.Sensors;

/// <summary>Writes the samples of every fixed step to a trace file.</summary>
public sealed class SensorRecorder : IDisposable
{
    private readonly StreamWriter _writer;

    /// <exception cref="IOException">The file exists already, or cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public SensorRecorder(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // Never over an existing file: that may be the trace being replayed, or an earlier recording.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _writer.Write(SensorTrace.HeaderLine + "\n");
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(SensorSample sample) => _writer.Write(SensorTrace.FormatRow(sample) + "\n");

    public void WriteStep(float time, StepDirection direction) => _writer.Write(SensorTrace.StepComment(time, direction) + "\n");

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();
}
