using System.Diagnostics;
using Atrium.Building;
using Atrium.Scenes;

namespace Atrium.Bench;

/// <summary>
/// Goes back and forth between BlockA and BlockB through the building chooser, headless, with
/// frames paced as the program paces them: the time from the choice to the new building's first
/// frame, and the process's memory after 2 changes and after 20.
///   dotnet run --project bench/Atrium.Bench -c Release -- scene-changes [changes]
/// </summary>
internal static class SceneChangeTour
{
    private const double FrameMs = 1000.0 / 60.0;

    public static void Run(int changes)
    {
        using var bench = new BenchRunner();
        var runner = bench.Runner;
        var clock = Stopwatch.StartNew();
        double last = 0;

        void Frame()
        {
            // As the program: a frame's time is the real time since the last, at the display's rate.
            double now = clock.Elapsed.TotalMilliseconds;
            if (now - last < FrameMs) Thread.Sleep(TimeSpan.FromMilliseconds(FrameMs - (now - last)));
            now = clock.Elapsed.TotalMilliseconds;
            runner.Tick((float)((now - last) / 1000.0));
            last = now;
        }

        double FramesUntil(string scene)
        {
            var sw = Stopwatch.StartNew();
            // The first frame of the scene is the one in which it became active.
            while (runner.Scenes.ActiveSceneName != scene)
            {
                Frame();
                if (sw.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException($"{scene} did not arrive");
            }
            return sw.Elapsed.TotalMilliseconds;
        }

        runner.Scenes.LoadScene(SceneCatalog.Interloader);
        double start = FramesUntil(SceneCatalog.BlockA);
        Console.WriteLine($"start in the interloader to BlockA's first frame: {start:F0} ms");
        var times = new List<double>();
        var memory = new List<(int Changes, long Managed, long WorkingSet)>();
        string here = SceneCatalog.BlockA;
        for (int i = 1; i <= changes; i++)
        {
            for (int f = 0; f < 30; f++) Frame(); // past the arrival's fade
            string next = here == SceneCatalog.BlockA ? SceneCatalog.BlockB : SceneCatalog.BlockA;
            var chooser = runner.ActiveScene!.FindComponent<BuildingChooser>()!;
            var sw = Stopwatch.StartNew();
            chooser.Choose(next);
            FramesUntil(next);
            times.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"change {i,2}: {here} -> {next}: {times[^1]:F0} ms to the first frame");
            here = next;
            if (i == 2 || i == changes) memory.Add(Measure(i));
        }
        foreach (var (n, managed, ws) in memory)
            Console.WriteLine($"after {n,2} changes: managed heap {managed / 1048576.0:F1} MB, working set {ws / 1048576.0:F1} MB");
        var sorted = times.Order().ToList();
        Console.WriteLine($"to the first frame: median {sorted[sorted.Count / 2]:F0} ms, max {sorted[^1]:F0} ms");
    }

    private static (int, long, long) Measure(int changes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (changes, GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64);
    }
}
