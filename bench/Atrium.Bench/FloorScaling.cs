using System.Diagnostics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;

namespace Atrium.Bench;

/// <summary>
/// How the cost of a building grows with its floors: BlockA's description with its typical
/// floor repeated to 6, 24 and 48 floors, the time to generate the scene and the median time
/// of a headless frame of the drone view. Run with "floors" as the first argument.
/// </summary>
public static class FloorScaling
{
    public static void Run(IReadOnlyList<int> floorCounts, int frames)
    {
        Console.WriteLine($"{"floors",6} {"generate ms",12} {"first frames ms",16} {"frame median ms",16} {"frame p95 ms",13}");
        foreach (int floors in floorCounts)
        {
            var (generate, first, median, p95) = Measure(floors, frames);
            Console.WriteLine($"{floors,6} {generate,12:0} {first,16:0} {median,16:0.00} {p95,13:0.00}");
        }
    }

    /// <summary>BlockA with <paramref name="floors"/> floors: its ground floor, then its typical floor, 3 m apart.</summary>
    public static BuildingDescription BlockAWith(int floors)
    {
        var json = JsonNode.Parse(File.ReadAllText(SceneCatalog.DescriptionPath(SceneCatalog.BlockA)))!;
        var list = json["floors"]!.AsArray();
        var ground = list[0]!.DeepClone();
        var typical = list[1]!;
        var all = new JsonArray(ground);
        for (int i = 1; i < floors; i++)
        {
            var floor = typical.DeepClone();
            floor["name"] = $"{i + 1}. NP";
            floor["elevation"] = 3.0 * i;
            all.Add(floor);
        }
        json["floors"] = all;
        return BuildingDescription.Parse(json.ToJsonString(), $"BlockA-{floors}.json");
    }

    private static (double Generate, double First, double Median, double P95) Measure(int floors, int frames)
    {
        var description = BlockAWith(floors);
        string folder = Directory.CreateTempSubdirectory("atrium-floors-").FullName;
        try
        {
            using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, folder));
            runner.Screen.Width = 1280;
            runner.Screen.Height = 720;
            var clock = Stopwatch.StartNew();
            var scene = BuildingScene.Build(description).Scene;
            double generate = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            runner.Start(scene);
            // The start, the first runs, batching and the drone settling on the terrain.
            runner.RunFor(1f);
            double first = clock.Elapsed.TotalMilliseconds;

            var times = new List<double>();
            for (int i = 0; i < frames; i++)
            {
                clock.Restart();
                runner.Tick(1f / 60f);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            return (generate, first, times[times.Count / 2], times[(int)(times.Count * 0.95)]);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
