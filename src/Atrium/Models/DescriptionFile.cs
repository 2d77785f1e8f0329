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
        return BuildingDescription.Parse(reader.ReadToEnd(), path, Path.GetDirectoryName(real)!);
    }
}
