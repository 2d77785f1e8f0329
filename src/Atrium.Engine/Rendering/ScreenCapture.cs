namespace Atrium.Engine.Rendering;

/// <summary>Requests to save the next drawn picture into a file; the host writes them as PNG.</summary>
public sealed class ScreenCapture
{
    private readonly List<string> _pending = new();
    private readonly HashSet<string> _failed = new();

    /// <summary>Asks that the next drawn picture be written to that file.</summary>
    /// <exception cref="ArgumentException">The name is null, empty or blank.</exception>
    public void Capture(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _pending.Add(fileName);
    }

    /// <summary>The host could not write the picture asked for under that name (a full disk, say); whoever waits for it may stop.</summary>
    public void ReportFailed(string fileName) => _failed.Add(fileName);

    /// <summary>Whether the host reported that picture as not written; the report is forgotten once taken.</summary>
    public bool TakeFailure(string fileName) => _failed.Remove(fileName);

    internal void MovePendingTo(List<string> target)
    {
        if (_pending.Count == 0) return;
        target.AddRange(_pending);
        _pending.Clear();
    }
}
