/*
 * Checks where the program may write its files, using a temporary folder that holds a sub-folder,
 * a file and a symbolic link to that file. Problem names the reason for a refusal, Write carries
 * out a write or fails without leaving traces, and Inside keeps a script's paths within allowed
 * folders. The last test checks that a session refuses an unusable data folder.
 */
using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Tests.Session;

public sealed class OutputFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-output-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with exactly these entries;
    /// the listing after the failed writes relies on that.
    /// </summary>
    public OutputFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "dir"));
        File.WriteAllText(Path.Combine(_folder, "old.png"), "old");
        File.CreateSymbolicLink(Path.Combine(_folder, "link.png"), Path.Combine(_folder, "old.png"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string At(string name) => name.StartsWith('/') ? name : Path.Combine(_folder, name);

    /// <summary>
    /// Permission to replace lifts only the "exists already" refusal, as the two old.png rows show.
    /// Folders, links and devices are refused even with it.
    /// </summary>
    [Theory]
    [InlineData("new.png", false, null)]
    [InlineData("sub/new.png", false, null)]
    [InlineData("old.png", true, null)]
    [InlineData("old.png", false, "exists already")]
    [InlineData("dir", true, "is a folder")]
    [InlineData("dir/", true, "names a folder")]
    [InlineData("link.png", true, "symbolic link")]
    [InlineData("old.png/inside.png", true, "is not a folder")]
    [InlineData("/dev/null", true, "device")]
    public void Only_new_files_and_files_the_user_named_may_be_written(string name, bool mayReplace, string? problem)
    {
        if (name == "/dev/null" && !File.Exists(name)) return;
        string? found = OutputFile.Problem(At(name), mayReplace);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_refused_or_failed_write_leaves_the_target_and_the_folder_as_they_were()
    {
        Assert.Throws<OutputFileException>(() => OutputFile.Write(At("dir"), true, t => File.WriteAllText(t, "new")));
        Assert.Throws<OutputFileException>(() => OutputFile.Write(At("old.png"), false, t => File.WriteAllText(t, "new")));
        // Here the write is allowed but breaks off half way; the IOException must come out as an
        // OutputFileException.
        Assert.Throws<OutputFileException>(() => OutputFile.Write(At("new.png"), false, t =>
        {
            File.WriteAllText(t, "half");
            throw new IOException("disk full");
        }));
        Assert.Equal("old", File.ReadAllText(At("old.png")));
        Assert.Empty(Directory.GetFiles(At("dir")));
        // GetFiles leaves out the sub-folder and would show a half-written new.png or any other
        // leftover.
        Assert.Equal(new[] { "link.png", "old.png" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());

        OutputFile.Write(At("old.png"), true, t => File.WriteAllText(t, "new"));
        Assert.Equal("new", File.ReadAllText(At("old.png")));
    }

    /// <summary>
    /// Relative paths start at the script folder, so shots/../../a.png ends one level above it and
    /// is refused. DATA becomes the absolute data folder, the second one allowed.
    /// </summary>
    [Theory]
    [InlineData("shots/a.png", true)]
    [InlineData("../a.png", false)]
    [InlineData("shots/../../a.png", false)]
    [InlineData("/tmp/elsewhere.png", false)]
    [InlineData("DATA/a.png", true)]
    public void A_path_from_a_script_stays_inside_its_folders(string path, bool inside)
    {
        string script = Path.Combine(_folder, "script"), data = Path.Combine(_folder, "data");
        path = path.Replace("DATA", data);
        if (inside) Assert.StartsWith(_folder, OutputFile.Inside(path, script, new[] { script, data }));
        else Assert.Throws<OutputFileException>(() => OutputFile.Inside(path, script, new[] { script, data }));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_start()
    {
        // old.png is a file, so no folder can be made beneath it, and the constructor itself must
        // throw.
        var e = Assert.Throws<StartupException>(() => new DesktopSession(new ProgramOptions { DataDir = At("old.png/data") }));
        Assert.Contains("the data folder", e.Message);
        Assert.Contains("old.png", e.Message);
    }
}
