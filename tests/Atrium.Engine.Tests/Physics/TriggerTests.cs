/*
 * Checks when trigger volumes report entries and exits, and to whom. Volume and Walker build the
 * two sides, each with a TriggerLog that writes down the reports its object gets, and LogOf reads
 * them back. Reports arise only while the scene steps, so each test starts the scene, steps it and
 * then compares whole lists, which also catches doubled or missing lines. The cases cover moving
 * bodies, colliders below a body, switching off and destroying, ignored layers, static colliders
 * and a hook that throws.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;

namespace Atrium.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>A 2 × 2 × 1 m trigger volume centred at z = 3.</summary>
    private BoxCollider Volume(int layer = Layers.Default)
    {
        var volume = Box("Volume", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 1f), layer: layer);
        volume.IsTrigger = true;
        volume.SceneObject.AddComponent<TriggerLog>();
        return volume;
    }

    /// <summary>
    /// Without gravity the body flies straight on at the given velocity, so its place at any step
    /// can be worked out.
    /// </summary>
    private CapsuleCollider Walker(Vector3 position, Vector3 velocity, int layer = Layers.Default)
    {
        var capsule = Capsule("Body", position, layer: layer);
        var rb = capsule.SceneObject.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        capsule.SceneObject.AddComponent<TriggerLog>();
        return capsule;
    }

    /// <summary>
    /// Returns the log's own list, not a copy, so a caller that keeps it sees later entries too.
    /// </summary>
    private static List<string> LogOf(Component c) => c.SceneObject.GetComponent<TriggerLog>()!.Entries;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a standing viewer is kinematic
    public void A_body_passing_through_a_volume_enters_and_leaves_it_once_and_both_sides_hear_of_it(bool kinematic)
    {
        var volume = Volume();
        var body = Walker(Vector3.Zero, new Vector3(0f, 0f, 2f));
        body.SceneObject.GetComponent<RigidBody>()!.IsKinematic = kinematic;
        Start();

        // The front, 0.3 before the centre, is at 54 × 0.04 + 0.3 = 2.46 after these steps, just
        // short of the volume. Two more bring it to 2.54, inside.
        Steps(54); // the capsule's front reaches z 2.5 after 1.1 s
        Assert.Empty(LogOf(volume));
        Steps(2);
        Assert.Equal(["Volume entered Body"], LogOf(volume));
        Assert.Equal(["Body entered Volume"], LogOf(body));

        // The centre ends near z = 6.2, well past the volume's far side at 3.5; the steps spent
        // inside must not repeat the entry.
        Steps(100);
        Assert.Equal(["Volume entered Body", "Volume exited Body"], LogOf(volume));
        Assert.Equal(["Body entered Volume", "Body exited Volume"], LogOf(body));
    }

    [Fact]
    public void A_collider_below_its_rigid_body_reports_to_its_own_object_and_to_the_body_object()
    {
        var volume = Volume();
        var root = Scene.CreateObject("Body");
        root.Position = new Vector3(0f, 0f, 3f);
        root.AddComponent<RigidBody>().UseGravity = false;
        root.AddComponent<TriggerLog>();
        var feet = Scene.CreateObject("Feet", root);
        var capsule = feet.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        feet.AddComponent<TriggerLog>();
        Start();
        Steps(1);

        // The volume is told of the collider, so it names the child that carries the shape and not
        // the body's object, and hears of it once although two objects on the other side do.
        Assert.Equal(["Volume entered Feet"], LogOf(volume));
        Assert.Equal(["Feet entered Volume"], feet.GetComponent<TriggerLog>()!.Entries);
        Assert.Equal(["Body entered Volume"], root.GetComponent<TriggerLog>()!.Entries);
    }

    [Fact]
    public void A_volume_carried_by_a_rigid_body_reports_to_the_body_object_too()
    {
        var cart = Scene.CreateObject("Cart");
        cart.Position = new Vector3(0f, 0f, 3f);
        cart.AddComponent<RigidBody>().IsKinematic = true;
        cart.AddComponent<TriggerLog>();
        var volume = Box("Volume", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), parent: cart);
        volume.IsTrigger = true;
        Walker(new Vector3(0f, 0f, 3f), Vector3.Zero);
        Start();
        Steps(1);
        // The volume has no log of its own; the report reaches the cart because its rigid body
        // carries the volume.
        Assert.Equal(["Cart entered Body"], cart.GetComponent<TriggerLog>()!.Entries);
    }

    /// <summary>
    /// The ways in which an overlap can end without either side moving away.
    /// </summary>
    public enum Leaving
    {
        TriggerDisabled,
        BodyColliderDisabled,
        RigidBodyDisabled,
        TriggerDeactivated,
        BodyDeactivated,
        TriggerDestroyed,
        BodyDestroyed,
        TriggerTurnedSolid,
    }

    [Theory]
    [InlineData(Leaving.TriggerDisabled)]
    [InlineData(Leaving.BodyColliderDisabled)]
    [InlineData(Leaving.RigidBodyDisabled)]
    [InlineData(Leaving.TriggerDeactivated)]
    [InlineData(Leaving.BodyDeactivated)]
    [InlineData(Leaving.TriggerDestroyed)]
    [InlineData(Leaving.BodyDestroyed)]
    [InlineData(Leaving.TriggerTurnedSolid)]
    public void Switching_off_or_destroying_either_side_reports_an_exit_to_both(Leaving way)
    {
        var volume = Volume();
        var body = Walker(new Vector3(0f, 0f, 3f), Vector3.Zero);
        // Both lists are fetched now, because some cases destroy the object that holds the log.
        var volumeLog = LogOf(volume);
        var bodyLog = LogOf(body);
        Start();
        Steps(1);
        Assert.Equal(["Volume entered Body"], volumeLog);

        // Stays empty for the destroyed cases, which cannot be taken back.
        Action undo = () => { };
        switch (way)
        {
            case Leaving.TriggerDisabled: volume.Enabled = false; undo = () => volume.Enabled = true; break;
            case Leaving.BodyColliderDisabled: body.Enabled = false; undo = () => body.Enabled = true; break;
            // The collider stays enabled here, but without its body it counts as static, and
            // static colliders do not set off a volume.
            case Leaving.RigidBodyDisabled:
                var rb = body.SceneObject.GetComponent<RigidBody>()!;
                rb.Enabled = false;
                undo = () => rb.Enabled = true;
                break;
            case Leaving.TriggerDeactivated: volume.SceneObject.SetActive(false); undo = () => volume.SceneObject.SetActive(true); break;
            case Leaving.BodyDeactivated: body.SceneObject.SetActive(false); undo = () => body.SceneObject.SetActive(true); break;
            case Leaving.TriggerDestroyed: Scene.Destroy(volume.SceneObject); undo = () => { }; break;
            case Leaving.BodyDestroyed: Scene.Destroy(body.SceneObject); break;
            case Leaving.TriggerTurnedSolid: volume.IsTrigger = false; undo = () => volume.IsTrigger = true; break;
        }
        // The exit must come within these steps and must not be repeated in them.
        Steps(3);
        Assert.Equal(["Volume entered Body", "Volume exited Body"], volumeLog);
        Assert.Equal(["Body entered Volume", "Body exited Volume"], bodyLog);

        undo();
        Steps(1);
        bool bothRemain = way is not (Leaving.TriggerDestroyed or Leaving.BodyDestroyed);
        // Undoing the change lets the two overlap again, which counts as a new entry and makes a
        // third line; after a destruction the two lines stay the last.
        Assert.Equal(bothRemain ? 3 : 2, volumeLog.Count);
        if (bothRemain) Assert.Equal("Volume entered Body", volumeLog[^1]);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_trigger_nor_block_each_other()
    {
        Assert.False(Physics.GetIgnoreLayerCollision(9, 10));
        Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers swapped: ignoring a pair holds both ways.
        Assert.True(Physics.GetIgnoreLayerCollision(10, 9));

        var volume = Volume(layer: 10);
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f), layer: 10);
        var ghost = Walker(Vector3.Zero, new Vector3(0f, 0f, 2f), layer: 9);
        Start();
        Steps(200); // 4 s: from z 0 to z 8, through the volume and the wall

        Assert.Empty(LogOf(volume));
        // 200 steps at 2 m/s make 8 m, so neither the volume nor the wall at z = 5 slowed the
        // body.
        Assert.InRange(ghost.SceneObject.Position.Z, 7.9f, 8.1f);

        // Takes the pair back while the scene runs. The body returns from z = 8 and stops one
        // radius from the wall's far face: 5.1 + 0.3 = 5.4.
        Physics.IgnoreLayerCollision(9, 10, ignore: false);
        ghost.SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, -2f);
        Steps(200);
        Assert.InRange(ghost.SceneObject.Position.Z, 5.3f, 5.5f); // the wall stops it now
    }

    [Fact]
    public void Static_colliders_inside_a_volume_do_not_trigger_it()
    {
        var volume = Volume();
        // No rigid body on either side, so the overlap from the first step on is not reported.
        Box("Crate", new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
        Start();
        Steps(5);
        Assert.Empty(LogOf(volume));
    }

    [Fact]
    public void In_the_program_a_failing_trigger_hook_is_logged_and_the_others_still_hear_of_the_entry()
    {
        // Must be set before the steps, so that the exception below is caught by the runner
        // instead of ending the test.
        Runner.CatchComponentExceptions = true;
        var volume = Volume();
        volume.SceneObject.AddComponent<FailingHook>();
        // Volume already added a log, so the failing hook sits between two of them, and both must
        // have heard of the entry.
        volume.SceneObject.AddComponent<TriggerLog>();
        Walker(new Vector3(0f, 0f, 3f), Vector3.Zero);
        Start();
        Steps(1);
        var logs = volume.SceneObject.GetComponents<TriggerLog>();
        Assert.All(logs, l => Assert.Equal(["Volume entered Body"], l.Entries));
    }

    private sealed class FailingHook : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("door jammed");
    }
}
