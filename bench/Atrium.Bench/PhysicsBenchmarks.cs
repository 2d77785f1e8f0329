using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using BenchmarkDotNet.Attributes;

namespace Atrium.Bench;

/// <summary>
/// Casts and one physics step in a scene of 2,000 static boxes (a 45 × 45 grid, 2 m apart, with
/// 1 m corridors between them) on a floor, with two capsules walking in circles.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const int Boxes = 2000;

    private string _folder = "";
    private SceneRunner _runner = null!;
    private PhysicsWorld _physics = null!;
    private RigidBody[] _walkers = [];
    private float _heading;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("atrium-bench-").FullName;
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        var scene = new Scene("Physics");
        var floor = scene.CreateObject("Floor");
        floor.Position = new Vector3(45f, -0.5f, 45f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var random = new Random(7);
        for (int i = 0; i < Boxes; i++)
        {
            var box = scene.CreateObject($"Box {i}");
            float height = 0.5f + 2.5f * random.NextSingle();
            box.Position = new Vector3(1f + 2f * (i % 45), height * 0.5f, 1f + 2f * (i / 45));
            box.AddComponent<BoxCollider>().Size = new Vector3(1f, height, 1f);
        }
        _walkers = [Walker(scene, new Vector3(20f, 0.9f, 20f)), Walker(scene, new Vector3(50f, 0.9f, 40f))];
        _runner.Start(scene);
        _physics = scene.Physics;
        for (int i = 0; i < 100; i++) Step(); // settled, every list at its size
    }

    private static RigidBody Walker(Scene scene, Vector3 position)
    {
        var body = scene.CreateObject("Walker");
        body.Position = position;
        var rb = body.AddComponent<RigidBody>();
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return rb;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>30 m at eye height, slanting along a corridor into the grid.</summary>
    [Benchmark]
    public RaycastHit? Raycast() => _physics.Raycast(new Vector3(0f, 1.6f, 2f), new Vector3(1f, 0f, 0.05f), 30f);

    /// <summary>The walk's ground probe: 0.3 m, 2 m down onto the floor in a corridor.</summary>
    [Benchmark]
    public RaycastHit? SphereCast() => _physics.SphereCast(new Vector3(20f, 1.5f, 20f), 0.3f, -Vector3.UnitY, 2f);

    /// <summary>One fixed step: both capsules driven, as the walk drives the viewer.</summary>
    [Benchmark]
    public void Step()
    {
        _heading += 0.02f;
        var v = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading)) * 1.4f;
        foreach (var rb in _walkers) rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        _physics.Step(0.02f);
    }
}
