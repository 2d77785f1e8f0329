using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes;
using BenchmarkDotNet.Attributes;

namespace Atrium.Bench;

/// <summary>
/// The C# side of a frame of the default scene (the drone view of BlockA), headless: the
/// runner's frame, and the scans the renderer and the UI drawer make before they draw.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BlockAFrameBenchmarks
{
    private BenchRunner _bench = null!;
    private SceneRunner _runner = null!;
    private Scene _scene = null!;
    private readonly List<UiDrawItem> _items = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _renderers = new();
    private int _renderersActivity = -1;
    private readonly List<Light> _lights = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<Camera> _cameras = new();

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchRunner();
        _runner = _bench.Runner;
        // Past the start, the first runs, batching and the drone settling on the terrain.
        _scene = _bench.Load(SceneCatalog.DefaultScene, 3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>One 60 Hz frame of the runner.</summary>
    [Benchmark]
    public void Tick() => _runner.Tick(1f / 60f);

    /// <summary>What the renderer looks up each frame before drawing (as it does, into kept lists), and the UI drawer's layout.</summary>
    [Benchmark]
    public int RendererScans()
    {
        _scene.FindComponents(_batches);
        foreach (var batch in _batches) batch.Refresh();
        if (_renderersActivity != _scene.ActivityVersion)
        {
            _renderersActivity = _scene.ActivityVersion;
            _scene.FindComponents(_renderers);
            _renderers.RemoveAll(r => r.IsBatched);
        }
        _scene.FindComponents(_lights);
        _scene.FindComponents(_emitters);
        Camera.InDrawOrder(_scene, _cameras);
        int n = _renderers.Count + _lights.Count + _emitters.Count + _cameras.Count;
        _scene.Ui.CollectDrawItems(_items);
        return n + _items.Count;
    }
}
