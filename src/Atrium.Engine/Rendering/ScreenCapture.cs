namespace Atrium.Engine.Rendering;

/// <summary>Requests to save the next drawn picture into a file; the host writes them as PNG.</summary>
public sealed class ScreenCapture
{
    private readonly List<string> _pending = new();

    /// <summary>Asks that the next drawn picture be written to that file.</summary>
    /// <exception cref="ArgumentException">The name is null, empty or blank.</exception>
    public void Capture(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _pending.Add(fileName);
    }

    internal void MovePendingTo(List<string> target)
    {
        if (_pending.Count == 0) return;
        target.AddRange(_pending);
        _pending.Clear();
    }
}
