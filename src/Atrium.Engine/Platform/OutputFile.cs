namespace Atrium.Engine.Platform;

/// <summary>A file the program was asked to write that it may not or could not write; the message names it.</summary>
public sealed class OutputFileException : IOException
{
    public OutputFileException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Writes the files that outside input names (the command line, an input script, a button)
/// without harming what is there: never onto a device, a directory or a link, onto an existing
/// file only when the caller says the user asked for that exact path, and always through a
/// temporary file beside the target that is moved into place, so no reader sees half a file.
/// </summary>
public static class OutputFile
{
    /// <summary>Why <paramref name="path"/> may not be written, or null when it may.</summary>
    public static string? Problem(string path, bool mayReplaceFile)
    {
        string full = Path.GetFullPath(path);
        if (Path.EndsInDirectorySeparator(path) || Path.GetFileName(full).Length == 0) return $"{full} names a folder, not a file";
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && FileEntry.KindOf(folder) is not (FileEntryKind.None or FileEntryKind.Directory))
            return $"{full} cannot be written: {folder} is not a folder";
        return FileEntry.KindOf(full) switch
        {
            FileEntryKind.None => null,
            FileEntryKind.File => mayReplaceFile ? null : $"{full} exists already; it is not replaced",
            FileEntryKind.Directory => $"{full} is a folder",
            FileEntryKind.Link => $"{full} is a symbolic link; it is not followed or replaced",
            _ => $"{full} is a device, pipe or socket, not a file",
        };
    }

    /// <summary>
    /// The full path of <paramref name="path"/> (a relative one taken from <paramref name="baseFolder"/>)
    /// when it lies inside one of <paramref name="roots"/>.
    /// </summary>
    /// <exception cref="OutputFileException">It lies outside all of them.</exception>
    public static string Inside(string path, string baseFolder, IEnumerable<string> roots)
    {
        string full = Path.GetFullPath(path, Path.GetFullPath(baseFolder));
        var allowed = roots.Select(r => Path.TrimEndingDirectorySeparator(Path.GetFullPath(r))).Distinct().ToList();
        foreach (var root in allowed)
            if (full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        throw new OutputFileException($"{full} lies outside {string.Join(" and ", allowed)}; only files there may be written");
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/>, which is given a temporary path beside the
    /// target ending in <paramref name="temporaryExtension"/> (for writers that choose the format by
    /// extension), and moves the result into place; creates the folder when needed.
    /// </summary>
    /// <exception cref="OutputFileException">The target may not be written, or writing failed; nothing is left behind.</exception>
    public static void Write(string path, bool mayReplaceFile, Action<string> write, string temporaryExtension = ".tmp")
    {
        if (Problem(path, mayReplaceFile) is { } problem) throw new OutputFileException(problem);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.part{temporaryExtension}");
        try
        {
            Directory.CreateDirectory(folder);
            write(temporary);
            if (!File.Exists(temporary)) throw new OutputFileException($"{full} could not be written");
            // Asked again: the target may have appeared while the file was written.
            if (Problem(full, mayReplaceFile) is { } late) throw new OutputFileException(late);
            File.Move(temporary, full, overwrite: mayReplaceFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temporary);
            throw e as OutputFileException ?? new OutputFileException($"{full} could not be written: {IoFailure.Reason(e)}", e);
        }
    }

    /// <summary>
    /// Moves a file the program wrote to <paramref name="destination"/>, never onto a file that is
    /// there: in one step where both lie on one file system, elsewhere as a copy under a temporary
    /// name that takes the destination's name only when whole, after which the source is removed.
    /// So the destination holds all of the file or nothing, and a move that fails (a full disk)
    /// leaves the source where it was.
    /// </summary>
    /// <exception cref="OutputFileException">The file may not or could not be moved there.</exception>
    public static void Move(string source, string destination)
    {
        if (Problem(destination, mayReplaceFile: false) is { } problem) throw new OutputFileException(problem);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(destination))!);
            if (FileEntry.TryRenameWithoutReplacing(source, destination)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputFileException($"{Path.GetFullPath(source)} could not be moved to {Path.GetFullPath(destination)}: {IoFailure.Reason(e)}", e);
        }
        CopyThenRemove(source, destination, path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));
    }

    /// <summary>The move between file systems, writing the copy into what <paramref name="create"/> makes of the temporary path.</summary>
    internal static void CopyThenRemove(string source, string destination, Func<string, Stream> create)
    {
        Write(destination, mayReplaceFile: false, temporary =>
        {
            using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var to = create(temporary);
            from.CopyTo(to);
            if (to is FileStream file) file.Flush(flushToDisk: true);
        });
        // The copy is whole: a source that cannot be removed only leaves the file in both places.
        TryDelete(source);
    }

    /// <summary>Creates the folder if needed and proves that files can be written in it.</summary>
    /// <exception cref="OutputFileException">They cannot.</exception>
    public static void RequireWritableFolder(string folder, string what)
    {
        string probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new OutputFileException($"{what} {folder} cannot be written: {e.Message}", e);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
