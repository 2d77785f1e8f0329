namespace Atrium.Sensing;

/// <summary>A weight file that cannot be read; the message names the offending line.</summary>
public sealed class WeightFileException : FormatException
{
    public WeightFileException(int lineNumber, string message) : base($"weight file, line {lineNumber}: {message}") =>
        LineNumber = lineNumber;

    public int LineNumber { get; }
}
