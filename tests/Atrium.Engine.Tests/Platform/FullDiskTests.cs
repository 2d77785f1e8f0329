/*
 * Runs Log and OutputFile against real files in a temporary folder, with FillingDisk wrapped
 * around the output stream to make writes fail after a set number of bytes. The log must drop its
 * file and carry on in memory. A move must end with the whole picture in exactly one place,
 * whether it succeeds, runs out of room or meets a file of the same name.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Platform;

/// <summary>The log and the move of a picture into its folder, on a disk that fills up part-way.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-full-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_log_on_a_full_disk_is_switched_off_with_one_message_and_the_run_goes_on()
    {
        string path = Path.Combine(_folder, "atrium.log");
        var standardError = new StringWriter();
        // The messages have at least 31 characters each, so four of them already exceed the 100
        // bytes of room and the loop is sure to hit the full disk.
        var log = new Log(new FillingDisk(new FileStream(path, FileMode.Append), room: 100), path, echoToConsole: false, standardError);

        for (int i = 0; i < 20; i++) log.Info($"frame {i}: something worth a line");
        log.Error("and an error after it");
        log.Dispose();

        // Single proves that the failure is reported once, not again for each later message. The
        // trimmed '\r' allows for Windows line ends.
        var notice = Assert.Single(standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: the log file {path} cannot be written ({FillingDisk.Full}); it is switched off", notice.TrimEnd('\r'));
        Assert.False(log.WritesFile);
        // Recent goes on collecting after the file is switched off.
        Assert.Equal("error: and an error after it", log.Recent[^1]);
        Assert.True(new FileInfo(path).Length <= 100);
    }

    [Fact]
    public void A_picture_moved_onto_a_full_disk_leaves_nothing_there_and_stays_whole_where_it_was()
    {
        var picture = Picture("Atrium 2026-05-04_17-03-09.png", 572_000);
        string pictures = Directory.CreateDirectory(Path.Combine(_folder, "Pictures")).FullName;
        string destination = Path.Combine(pictures, Path.GetFileName(picture.Path));

        // The picture's 572,000 bytes do not fit into 65,536, so the copy breaks off after the
        // destination has been created. The empty folder below shows that the partial copy was
        // removed.
        var e = Assert.Throws<OutputFileException>(() =>
            OutputFile.CopyThenRemove(picture.Path, destination, path => new FillingDisk(new FileStream(path, FileMode.CreateNew), room: 64 * 1024)));

        Assert.Contains(destination, e.Message);
        Assert.Contains(FillingDisk.Full, e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(pictures));
        Assert.Equal(picture.Bytes, File.ReadAllBytes(picture.Path));
    }

    [Fact]
    public void A_move_puts_the_whole_file_there_and_never_over_another()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(_folder, "Pictures")).FullName;
        var first = Picture("a.png", 3000);
        OutputFile.Move(first.Path, Path.Combine(pictures, "a.png"));
        Assert.Equal(first.Bytes, File.ReadAllBytes(Path.Combine(pictures, "a.png")));
        Assert.False(File.Exists(first.Path));

        // Between two file systems: copied whole, then removed where it was.
        var second = Picture("b.png", 3000);
        OutputFile.CopyThenRemove(second.Path, Path.Combine(pictures, "b.png"), path => new FileStream(path, FileMode.CreateNew));
        Assert.Equal(second.Bytes, File.ReadAllBytes(Path.Combine(pictures, "b.png")));
        Assert.False(File.Exists(second.Path));

        // The first a.png has moved away, so this writes a new source under the same name. Its 10
        // bytes against 3000 make an overwritten destination easy to tell.
        var again = Picture("a.png", 10);
        Assert.Throws<OutputFileException>(() => OutputFile.Move(again.Path, Path.Combine(pictures, "a.png")));
        Assert.Equal(first.Bytes, File.ReadAllBytes(Path.Combine(pictures, "a.png")));
        Assert.Equal(again.Bytes, File.ReadAllBytes(again.Path));
        Assert.Equal(new[] { "a.png", "b.png" }, Directory.GetFileSystemEntries(pictures).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Seeding with the size makes the bytes repeatable: the same size gives the same content in
    /// every run.
    /// </summary>
    private (string Path, byte[] Bytes) Picture(string name, int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return (path, bytes);
    }
}
