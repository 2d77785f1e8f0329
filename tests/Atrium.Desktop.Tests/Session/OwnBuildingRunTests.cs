/*
 * Starts the program with a building description from a JSON file in place of a shipped building.
 * The first test runs the sample and a shipped building for five frames each and compares their
 * reports, and the second names a file that does not exist. Both clear the scene builder, so the
 * options decide what is loaded.
 */
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;

namespace Atrium.Desktop.Tests.Session;

[Collection("Window")]
public sealed class OwnBuildingRunTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    private static string Sample()
    {
        // Walks up from the test's output folder until the sample is found, so the depth of that
        // folder does not matter.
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
        var shipped = _window.Run(_ => new Scene("unused"), frames: 5, adjust: o => o with { SceneBuilder = null, Scene = "BlockB" });

        Assert.Equal("sample-house", own.State["scene"]);
        // Only the names of the state entries are compared, since the values differ between
        // buildings.
        Assert.Equal(shipped.State.Keys.Order(), own.State.Keys.Order());
        // Rules out a run that reports properly but draws next to nothing.
        Assert.True(own.Triangles.Max > 1000);
    }

    [WindowFact]
    public void A_building_file_that_is_not_there_stops_the_start_with_its_name()
    {
        var e = Assert.Throws<StartupException>(() =>
            _window.Run(_ => new Scene("unused"), adjust: o => o with { SceneBuilder = null, Building = "/nowhere/house.json" }));
        Assert.Equal("the building description /nowhere/house.json does not exist", e.Message);
    }
}
