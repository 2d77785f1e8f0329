using System.Diagnostics;
using System.Text.Json;

namespace Atrium.Desktop.Tests.Rendering;

/// <summary>
/// Leaving out what lies in rooms no ray from the camera reaches must not change the picture: the
/// program run along the same script with and without it, each run in a process of its own as a
/// user starts it, its pictures compared pixel for pixel: the drone view, floors lifted and put
/// back, walking in a flat, the plan and the map.
/// </summary>
[Collection("Window")]
public sealed class OcclusionDrawingTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    private static readonly string[] Views = { "drone", "lifted", "whole", "walk", "walked", "plan", "map" };

    private const string TourScript = """
        0.5 screenshot shots/drone.png
        0.6 click DownButton
        0.9 click DownButton
        1.2 click ExplodeButton
        3.0 screenshot shots/lifted.png
        3.1 click CollapseButton
        4.4 screenshot shots/whole.png
        4.5 select ViewSelector 1
        7.0 screenshot shots/walk.png
        7.1 key W down
        8.6 key W up
        9.0 screenshot shots/walked.png
        9.1 click OverheadToggle
        10.5 screenshot shots/plan.png
        10.6 click OverheadToggle
        11.0 select ViewSelector 2
        13.0 screenshot shots/map.png
        """;

    /// <summary>The program as built beside the tests (the same configuration), with its native libraries.</summary>
    private static string Program
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // tests/Atrium.Desktop.Tests/bin/CONFIG/FRAMEWORK → src/Atrium.Desktop/bin/CONFIG/FRAMEWORK
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Atrium.Desktop", "bin", here.Parent.Name, here.Name, "Atrium.Desktop.dll");
        }
    }

    private (Dictionary<string, Picture> Shots, double Triangles) Tour(bool occlusion)
    {
        string folder = Path.Combine(_window.Folder, occlusion ? "with" : "without");
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "tour.txt");
        File.WriteAllText(script, TourScript);
        // The walk's controls chosen before, so that no dialog asks for them.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{ "int": { "pref_controls": 0, "controls_dialog_dont_ask": 1 } }""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Program, "--scene", "BlockA", "--size", "640x360", "--frames", "800",
                     "--fixed-dt", "0.0166667", "--input-script", script, "--data-dir", folder, "--language", "en-US", "--report", Path.Combine(folder, "report.json") })
            start.ArgumentList.Add(a);
        if (!occlusion) start.ArgumentList.Add("--no-occlusion");
        using var run = Process.Start(start)!;
        string output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, output);
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "report.json")));
        double triangles = report.RootElement.GetProperty("triangles").GetProperty("median").GetDouble();
        return (Views.ToDictionary(v => v, v => _window.ReadPicture(Path.Combine(folder, "shots", v + ".png"))), triangles);
    }

    [WindowFact]
    public void Every_view_of_the_tour_is_the_same_pixel_for_pixel_with_fewer_triangles_submitted()
    {
        var (full, fullTriangles) = Tour(occlusion: false);
        var (culled, culledTriangles) = Tour(occlusion: true);
        foreach (var view in Views)
        {
            var a = full[view];
            var b = culled[view];
            int differing = a.Points.Count(p => a[p.X, p.Y] != b[p.X, p.Y]);
            Assert.True(differing == 0, $"{view}: {differing} pixels differ");
        }
        Assert.True(culledTriangles < fullTriangles * 0.9, $"{culledTriangles} triangles a frame submitted with occlusion, {fullTriangles} without");
    }
}
