using Atrium.Engine.Platform;

namespace Atrium.Models;

/// <summary>
/// The files of one model: inside the allowed folder by their real paths (a link that leads out
/// of it is refused, wherever on the way it stands), regular files only, and together under the
/// size limit, counted as they are read. Each file is read once.
/// </summary>
internal sealed class ModelFiles
{
    private readonly string _model;
    private readonly string _root;
    private readonly long _maxBytes;
    private readonly Dictionary<string, byte[]> _read = new();
    private long _total;

    public ModelFiles(string model, string allowedFolder, long maxBytes)
    {
        _model = model;
        _root = FileEntry.RealPath(allowedFolder);
        _maxBytes = maxBytes;
    }

    /// <summary>The real paths of the files read so far.</summary>
    public IReadOnlyCollection<string> Read => _read.Keys;

    /// <summary>The bytes of the model's file or of one it refers to.</summary>
    public byte[] Take(string file)
    {
        string real = Locate(file);
        if (_read.TryGetValue(real, out var known)) return known;
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(real, _maxBytes - _total);
        }
        catch (InputFileException e) when (e.TooLong)
        {
            throw new ModelFormatException(_model, $"is over the {InputFile.Describe(_maxBytes)} a model may have with its files", e);
        }
        catch (InputFileException e)
        {
            throw Refused(file, e.Problem, e);
        }
        _total += bytes.Length;
        _read[real] = bytes;
        return bytes;
    }

    private string Locate(string file)
    {
        string real;
        try { real = FileEntry.RealPath(file); }
        catch (IOException e) { throw Refused(file, "passes through a loop of symbolic links", e); }
        if (FileEntry.IsInside(real, _root)) return real;
        throw Refused(file, Path.GetFullPath(file) == real
            ? "lies outside the description's folder"
            : "leads outside the description's folder through a symbolic link");
    }

    private ModelFormatException Refused(string file, string problem, Exception? inner = null) =>
        new(_model, file == _model ? problem : $"refers to {Path.GetFileName(file)}, which {problem}", inner);
}
