namespace Atrium.Models;

/// <summary>A model file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class ModelFormatException : Exception
{
    public ModelFormatException(string file, string problem, Exception? inner = null)
        : base($"{Path.GetFileName(file)}: {problem}", inner)
    {
    }
}
