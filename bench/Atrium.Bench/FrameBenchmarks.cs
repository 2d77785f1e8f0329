using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using BenchmarkDotNet.Attributes;

namespace Atrium.Bench;

/// <summary>The frame loop's own cost: one frame of a scene of components whose hooks do nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private string _folder = "";
    private SceneRunner _runner = null!;

    [Params(1000)]
    public int Components { get; set; }

    private sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
        protected internal override void OnFixedStep() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("atrium-bench-").FullName;
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        var scene = new Scene("Bench");
        var root = scene.CreateObject("Root");
        for (int i = 0; i < Components; i++)
            scene.CreateObject($"Object {i}", i % 10 == 0 ? null : root).AddComponent<Idle>();
        _runner.Start(scene);
        // Past first runs and list growth, so only the steady frame is measured.
        _runner.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A 50 Hz frame: every frame holds exactly one fixed step.</summary>
    [Benchmark]
    public void Tick() => _runner.Tick(0.02f);
}
