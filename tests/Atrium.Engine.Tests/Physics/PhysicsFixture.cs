using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Physics;

/// <summary>A runner with one scene, and builders for the boxes and capsules the physics tests need.</summary>
public abstract class PhysicsFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-physics-").FullName;

    protected PhysicsFixture()
    {
        Runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        Scene = new Scene("Physics");
    }

    protected SceneRunner Runner { get; }
    protected Scene Scene { get; }
    protected PhysicsWorld Physics => Scene.Physics;

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null, int layer = Layers.Default)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Position = position;
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 20 × 1 × 20 m floor whose top lies at y = 0.</summary>
    protected BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    protected CapsuleCollider Capsule(string name, Vector3 position, float radius = 0.3f, float height = 1.8f, int layer = Layers.Default)
    {
        var obj = Scene.CreateObject(name);
        obj.Position = position;
        obj.Layer = layer;
        obj.AddComponent<RigidBody>();
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    protected void Start() => Runner.Start(Scene);

    /// <summary>Runs frames of one fixed step each.</summary>
    protected void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runner.Tick(0.02f);
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        Runner.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes "object entered other" and "object exited other" for each trigger report it gets.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Entries { get; } = new();

    protected internal override void OnTriggerEntered(Collider other) => Entries.Add($"{SceneObject.Name} entered {other.SceneObject.Name}");
    protected internal override void OnTriggerExited(Collider other) => Entries.Add($"{SceneObject.Name} exited {other.SceneObject.Name}");
}

/// <summary>Sets its rigid body's horizontal velocity every fixed step, as a walking controller does.</summary>
public sealed class Push : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void OnFixedStep()
    {
        var rb = SceneObject.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(Velocity.X, rb.Velocity.Y, Velocity.Z);
    }
}
