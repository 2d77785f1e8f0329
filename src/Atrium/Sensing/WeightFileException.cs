namespace Atrium.Sensing;

/// <summary>A weight file that cannot be read; the message names the file and the offending line.</summary>
public sealed class WeightFileException : FormatException
{
    public WeightFileException(int lineNumber, string message, string? fileName = null)
        : base($"{fileName ?? "weight file"}, line {lineNumber}: {message}")
    {
        LineNumber = lineNumber;
        FileName = fileName;
    }

    public int LineNumber { get; }
    public string? FileName { get; }
}
