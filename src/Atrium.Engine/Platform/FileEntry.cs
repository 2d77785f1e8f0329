using System.Runtime.InteropServices;

namespace Atrium.Engine.Platform;

/// <summary>What a path names in the file system.</summary>
public enum FileEntryKind { None, File, Directory, Link, Other }

/// <summary>
/// The kind of a file-system entry and the real path behind symbolic links, for the code that
/// reads or writes files that outside input names: a check on a path's text alone is fooled by
/// a link, and .NET tells files from folders but not a device or a named pipe from a file.
/// </summary>
public static partial class FileEntry
{
    /// <summary>How many links one path may pass through, as the kernel allows.</summary>
    private const int MaxLinks = 40;

    /// <summary>The kind of <paramref name="path"/>; with <paramref name="followLinks"/> that of what a link leads to (never <see cref="FileEntryKind.Link"/>).</summary>
    public static FileEntryKind KindOf(string path, bool followLinks = false)
    {
        if (!OperatingSystem.IsLinux()) return PortableKindOf(path, followLinks);
        // statx's buffer has one layout on every architecture.
        var buffer = new byte[256];
        if (Statx(AtCurrentDirectory, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? FileEntryKind.None : FileEntryKind.Other;
        return (BitConverter.ToUInt16(buffer, 28) & 0xF000) switch
        {
            0x8000 => FileEntryKind.File,
            0x4000 => FileEntryKind.Directory,
            0xA000 => FileEntryKind.Link,
            _ => FileEntryKind.Other,
        };
    }

    private static FileEntryKind PortableKindOf(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileEntryKind.Link;
        return Directory.Exists(path) ? FileEntryKind.Directory : File.Exists(path) ? FileEntryKind.File : FileEntryKind.None;
    }

    /// <summary>
    /// The absolute path of <paramref name="path"/> with every symbolic link on the way replaced by
    /// what it leads to, and "." and ".." taken as the file system takes them (after a link, ".."
    /// is the parent of its target). The part of the path that does not exist is kept as written.
    /// </summary>
    /// <exception cref="IOException">The path passes through more links than the system allows (a loop).</exception>
    public static string RealPath(string path)
    {
        if (!Path.IsPathRooted(path)) path = Path.Join(Directory.GetCurrentDirectory(), path);
        string current = Path.GetPathRoot(path)!;
        var rest = new LinkedList<string>(Parts(path[current.Length..]));
        int links = 0;
        while (rest.First is { } first)
        {
            string part = first.Value;
            rest.RemoveFirst();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"{path} passes through more than {MaxLinks} symbolic links (a loop?)");
            var parts = Parts(Path.IsPathRooted(target) ? target[Path.GetPathRoot(target)!.Length..] : target);
            for (int i = parts.Length - 1; i >= 0; i--) rest.AddFirst(parts[i]);
            if (Path.IsPathRooted(target)) current = Path.GetPathRoot(target)!;
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="folder"/> (both real, absolute paths), not being the folder itself.</summary>
    public static bool IsInside(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string[] Parts(string path) => path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);

    /// <summary>
    /// Gives the file <paramref name="from"/> the name <paramref name="to"/> in one step, never
    /// over an existing file and never by copying: false where that cannot be done (the two lie
    /// on different file systems, the file system or the platform cannot, or a file has that name).
    /// </summary>
    /// <exception cref="IOException">The rename was possible but failed (the source is missing, say).</exception>
    public static bool TryRenameWithoutReplacing(string from, string to)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int result;
        try { result = RenameAt2(AtCurrentDirectory, from, AtCurrentDirectory, to, RenameNoReplace); }
        catch (EntryPointNotFoundException) { return false; }
        if (result == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        if (error is EXDEV or EINVAL or ENOSYS or EPERM or EEXIST) return false;
        throw new IOException($"{from} could not be renamed to {to} (error {error})");
    }

    private const int AtCurrentDirectory = -100, AtSymlinkNoFollow = 0x100, StatxType = 1, ENOENT = 2, ENOTDIR = 20;
    private const int EPERM = 1, EEXIST = 17, EXDEV = 18, EINVAL = 22, ENOSYS = 38, RenameNoReplace = 1;

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int fromDirectory, string from, int toDirectory, string to, uint flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, byte[] buffer);
}
