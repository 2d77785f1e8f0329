/*
 * Runs a building description given by path in the real window and compares its report with that
 * of a shipped building. A second test gives paths that cannot serve as a description and expects
 * the start to stop with an exact message. Both take the sample found by Sample.
 */
using System.Runtime.InteropServices;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;

namespace Atrium.Desktop.Tests.Session;

[Collection("Window")]
public sealed partial class OwnBuildingRunTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// Climbs from the test binary's folder to the first ancestor that holds the sample, so the
    /// depth of the output folder does not matter.
    /// </summary>
    private static string Sample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "samples", "sample-house.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/samples/sample-house.json is not above the test's folder");
    }

    [WindowFact]
    public void The_sample_runs_from_the_command_line_and_reports_what_a_shipped_building_reports()
    {
        // Named, the scene starts at once instead of after the loading screen, as with a shipped one.
        var own = _window.Run(_ => new Scene("unused"), frames: 5, adjust: o => o with { SceneBuilder = null, Building = Sample(), Scene = "sample-house" });
        // With SceneBuilder null, the lambda's scene is passed over and the options choose what
        // runs.
        var shipped = _window.Run(_ => new Scene("unused"), frames: 5, adjust: o => o with { SceneBuilder = null, Scene = "BlockB" });

        Assert.Equal("sample-house", own.State["scene"]);
        // Only the key names are compared, sorted because their order carries no meaning; the
        // values may differ.
        Assert.Equal(shipped.State.Keys.Order(), own.State.Keys.Order());
        Assert.True(own.Triangles.Max > 1000);
    }

    [WindowFact]
    public void A_building_path_that_is_no_description_file_stops_the_start_in_one_sentence_naming_it()
    {
        string folder = Directory.CreateTempSubdirectory("atrium-own-").FullName;
        try
        {
            string pipe = Path.Combine(folder, "pipe.json"), shipped = Path.Combine(folder, "BlockA.json");
            // 0x180 is octal 600, read and write for the owner. mkfifo returns 0 on success.
            if (MakeFifo(pipe, 0x180) != 0) throw new IOException("mkfifo failed");
            // A copy of the working sample, so only its name can be the reason for the refusal.
            File.Copy(Sample(), shipped);
            foreach (var (path, message) in new[]
                     {
                         ("/nowhere/house.json", "the building description /nowhere/house.json does not exist"),
                         (folder, $"the building description {folder} is a folder, not a file"),
                         (pipe, $"the building description {pipe} is a device, pipe or socket, not a regular file"),
                         (shipped, $"the building file {shipped} is named like the program's scene \"BlockA\"; rename the file"),
                     })
            {
                var e = Assert.Throws<StartupException>(() =>
                    _window.Run(_ => new Scene("unused"), adjust: o => o with { SceneBuilder = null, Building = path }));
                // The whole sentence is compared, so a changed wording must be changed here too.
                Assert.Equal(message, e.Message);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
