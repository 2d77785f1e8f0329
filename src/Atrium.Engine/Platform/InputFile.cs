using System.Globalization;

namespace Atrium.Engine.Platform;

/// <summary>A file that outside input names and that cannot be read as asked; <see cref="Problem"/> completes a sentence about it.</summary>
public sealed class InputFileException : IOException
{
    public InputFileException(string problem, Exception? inner = null, bool tooLong = false) : base(problem, inner)
    {
        Problem = problem;
        TooLong = tooLong;
    }

    /// <summary>What is wrong, as "is a folder, not a file".</summary>
    public string Problem { get; }

    /// <summary>Whether the file held more than the limit (and was read no further).</summary>
    public bool TooLong { get; }
}

/// <summary>
/// Reads files that outside input names (a description, a model, its buffers and pictures): only
/// regular files, since a named pipe would block for ever and a device never end, and never more
/// than a limit, counted while reading, since a file's reported size may not be what it holds.
/// </summary>
public static class InputFile
{
    /// <summary>What keeps <paramref name="path"/> (links followed) from being read as a file, or null.</summary>
    public static string? Problem(string path) => FileEntry.KindOf(path, followLinks: true) switch
    {
        FileEntryKind.File => null,
        FileEntryKind.None => "does not exist",
        FileEntryKind.Directory => "is a folder, not a file",
        _ => "is a device, pipe or socket, not a regular file",
    };

    /// <summary>The whole file, refused when it holds more than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="InputFileException">It is not a regular file, cannot be read, or is too long.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Problem(path) is { } problem) throw new InputFileException(problem);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Opened, it must still be a regular file: the entry may have been swapped in between.
            if (!stream.CanSeek) throw new InputFileException("is a device, pipe or socket, not a regular file");
            using var content = new MemoryStream((int)Math.Min(Math.Max(stream.Length, 0), maxBytes));
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (content.Length + read > maxBytes) throw new InputFileException($"holds more than {Describe(maxBytes)}", tooLong: true);
                content.Write(buffer, 0, read);
            }
            return content.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not InputFileException)
        {
            throw new InputFileException($"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A size as people read it: "64 MB", "200 kB", "12 bytes".</summary>
    public static string Describe(long bytes) =>
        bytes >= 1024 * 1024 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB")
        : bytes >= 1024 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} kB")
        : $"{bytes} bytes";
}
