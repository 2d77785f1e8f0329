using System.Text;
using Atrium.BuildingModel;
using Atrium.Engine.Platform;

namespace Atrium.Models;

/// <summary>
/// Reads a building description file handed to the program. Only a regular file is read (a named
/// pipe would wait for ever, a device never end), and no more than a description may hold; the
/// description's model paths are relative to the folder of the file itself, behind any link to it.
/// </summary>
public static class DescriptionFile
{
    /// <exception cref="BuildingFormatException">The file cannot be read or used; it names the field.</exception>
    public static BuildingDescription Load(string path)
    {
        var (text, real) = Read(path);
        return BuildingDescription.Parse(text, path, Path.GetDirectoryName(real)!);
    }

    /// <summary>Only the name people are shown of the building in the file; null when the file cannot be read or its name is wrong.</summary>
    public static DisplayName? ReadDisplayName(string path)
    {
        try
        {
            return BuildingDescription.ParseDisplayName(Read(path).Text, path);
        }
        catch (BuildingFormatException)
        {
            return null;
        }
    }

    private static (string Text, string RealPath) Read(string path)
    {
        byte[] bytes;
        string real;
        try
        {
            real = FileEntry.RealPath(path);
            bytes = InputFile.ReadAllBytes(real, BuildingDescription.MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new BuildingFormatException(path, "(file)", e.Problem);
        }
        catch (IOException e)
        {
            throw new BuildingFormatException(path, "(file)", $"cannot be read: {e.Message}");
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return (reader.ReadToEnd(), real);
    }
}
