namespace Atrium.Models;

/// <summary>A model file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class ModelFormatException : Exception
{
    public ModelFormatException(string file, string problem, Exception? inner = null)
        : base($"{Path.GetFileName(file)}: {problem}", inner)
    {
    }

    /// <summary>A name from inside a model, as a message quotes it: short, and without control characters.</summary>
    public static string Quote(string? name)
    {
        const int longest = 40;
        if (string.IsNullOrEmpty(name)) return "(no name)";
        var clean = new string(name.Take(longest).Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return "\"" + clean + (name.Length > longest ? "…" : "") + "\"";
    }
}
