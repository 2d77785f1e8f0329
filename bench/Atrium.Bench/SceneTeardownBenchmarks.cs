using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes;
using BenchmarkDotNet.Attributes;

namespace Atrium.Bench;

/// <summary>
/// Building, starting and ending a scene shaped like BlockA (its object tree, and on each object
/// as many components, the renderers as renderers and the rest split by whether they run every
/// frame), once or several times over. Twice the copies should take about twice as long: no step
/// of creation, first runs or teardown may search a list per component.
/// </summary>
// The server collector's larger young generation keeps collections of the scenes built so far
// out of most runs; with the workstation one the figures grow with the heap, not the scene.
[MemoryDiagnoser, MedianColumn, GcServer(true)]
public class SceneTeardownBenchmarks
{
    private enum Kind { Renderer, EveryFrame, Quiet }

    private readonly record struct Shape(int Parent, Kind[] Components);

    private sealed class EveryFrame : Component
    {
        public int Frames;
        protected internal override void OnFirstRun() => Frames = 0;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class Quiet : Component
    {
        public bool Ran;
        protected internal override void OnFirstRun() => Ran = true;
    }

    private BenchRunner _bench = null!;
    private SceneRunner _runner = null!;
    private Shape[] _shape = [];
    private readonly List<MeshRenderer> _renderers = new();

    [Params(1, 2, 4)]
    public int Copies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchRunner();
        _runner = _bench.Runner;
        _shape = ShapeOf(_bench.Load(SceneCatalog.BlockA, 0.05f));
        _runner.Start(new Scene("Empty"));
    }

    private static Shape[] ShapeOf(Scene scene)
    {
        var objects = scene.AllObjects().ToList();
        var at = new Dictionary<SceneObject, int>();
        for (int i = 0; i < objects.Count; i++) at[objects[i]] = i;
        var hooks = new HookTable();
        return objects.Select(o => new Shape(
            o.Parent is { } p ? at[p] : -1,
            o.Components.Select(c => c is MeshRenderer ? Kind.Renderer : hooks.For(c.GetType()).Frame ? Kind.EveryFrame : Kind.Quiet).ToArray()))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>Builds the copies, starts them and runs a frame (first runs), looks up the renderers, and ends the scene.</summary>
    [Benchmark]
    public int BuildRunAndEnd()
    {
        var scene = new Scene("Copies");
        var made = new SceneObject[_shape.Length];
        for (int copy = 0; copy < Copies; copy++)
        {
            for (int i = 0; i < _shape.Length; i++)
            {
                var s = _shape[i];
                var o = made[i] = scene.CreateObject("o", s.Parent >= 0 ? made[s.Parent] : null);
                foreach (var kind in s.Components)
                {
                    switch (kind)
                    {
                        case Kind.Renderer: o.AddComponent<MeshRenderer>(); break;
                        case Kind.EveryFrame: o.AddComponent<EveryFrame>(); break;
                        default: o.AddComponent<Quiet>(); break;
                    }
                }
            }
        }
        _runner.Start(scene);
        _runner.Tick(1f / 60f);
        scene.FindComponents(_renderers);
        int n = _renderers.Count;
        _runner.Start(new Scene("Empty"));
        return n;
    }
}
