/*
 * Steps a real scene and checks where bodies end up when they fall, are pushed, walk a slope, are
 * resized, or are moved and turned by code. Each test builds its objects, calls Start, then
 * advances 0.02 s a step, so 50 steps are one second. Expected positions follow from shape sizes
 * and speeds, with ranges for the small depth a resting contact may have. SlopeWalker and Push set
 * velocities in their fixed-step hook while the test drives the steps.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;

namespace Atrium.Engine.Tests.Physics;

public sealed class BodyMovementTests : PhysicsFixture
{
    [Fact]
    public void A_capsule_falls_onto_the_floor_and_rests_on_it()
    {
        Floor();
        var capsule = Capsule("Body", new Vector3(0f, 3f, 0f), radius: 0.3f, height: 1.8f);
        Start();
        Steps(100);
        // The object sits at the capsule's middle, so it rests at half of 1.8 m, 0.9; the range
        // lets it sink by up to 2 cm.
        Assert.InRange(capsule.SceneObject.Position.Y, 0.88f, 0.91f);
        Assert.InRange(MathF.Abs(capsule.AttachedRigidBody!.Velocity.Y), 0f, 0.05f);
    }

    [Fact]
    public void A_body_turned_by_code_every_step_keeps_standing_on_the_floor()
    {
        Floor();
        var capsule = Capsule("Body", new Vector3(0f, 0.9f, 0f));
        Start();
        Steps(25);
        // Heights are compared with this settled value and not with 0.9, so the resting depth does
        // not count as movement.
        float resting = capsule.SceneObject.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            capsule.SceneObject.Rotate(new Vector3(0f, 3f, 0f)); // as the walk turns its body with the view
            Steps(1);
            Assert.InRange(capsule.SceneObject.Position.Y, resting - 0.005f, resting + 0.005f);
        }
        // Y is cleared because only sideways drift is checked here; the loop has already checked
        // the height.
        AssertNear(Vector3.Zero, capsule.SceneObject.Position with { Y = 0f }, 0.01f);
    }

    [Fact]
    public void A_capsule_pushed_diagonally_into_a_wall_slides_along_it()
    {
        Floor();
        Box("Wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 20f)); // inner face at x = 1
        var capsule = Capsule("Body", new Vector3(0f, 0.9f, -3f));
        var push = capsule.SceneObject.AddComponent<Push>();
        // Push writes x and z again at each fixed step, so the body keeps pressing against the
        // wall after contact has stopped its x motion.
        push.Velocity = new Vector3(1f, 0f, 1f);
        Start();
        Steps(150); // 3 s: the wall is reached after 0.7 s

        var p = capsule.SceneObject.Position;
        // Contact holds the centre one radius from the inner face: 1 - 0.3 = 0.7.
        Assert.InRange(p.X, 0.6f, 0.72f);   // against the wall, not through it
        Assert.InRange(p.Z, -0.2f, 0.05f);  // still travelling along it at full speed (3 m)
    }

    [Fact]
    public void A_capsule_walking_up_a_ramp_with_its_velocity_on_the_slope_stays_on_it_and_stands_still_when_stopped()
    {
        Floor();
        var ramp = Box("Ramp", new Vector3(0f, 1.4f, 4f), new Vector3(4f, 0.2f, 8f)); // clear of the floor from z = 0.3 on
        ramp.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f); // rises towards +z
        // At z = 2 the ramp's top lies at about y 0.78. The tilted contact puts the lower cap's
        // centre 0.3 / cos 20° = 0.32 above that and the capsule's middle another 0.6 up, about
        // 1.70 in all.
        var capsule = Capsule("Body", new Vector3(0f, 1.71f, 2f)); // just above the slope
        var walker = capsule.SceneObject.AddComponent<SlopeWalker>();
        Start();
        Steps(25); // touch down

        walker.Speed = 1f;
        float startZ = capsule.SceneObject.Position.Z;
        float worst = 0f;
        for (int i = 0; i < 75; i++)
        {
            Steps(1);
            // A step without ground gives an infinite gap, so losing the slope even once fails the
            // range check below.
            worst = MathF.Max(worst, MathF.Abs(walker.GapBelow));
        }
        var moved = capsule.SceneObject.Position;
        // Projecting (0, 0, 1) onto the slope leaves a z speed of cos² 20° = 0.88 m/s, so 1.5 s
        // gives about 1.32 m.
        Assert.InRange(moved.Z - startZ, 1.2f, 1.45f);  // 1.5 s at 1 m/s along a 20° slope
        Assert.InRange(worst, 0f, 0.05f);               // never lifted off nor sank in

        walker.Speed = 0f;
        // With a speed of zero the walker sets a zero velocity and keeps gravity off while it
        // finds ground, so nothing pulls the body down the slope for this second.
        Steps(50);
        Assert.True(Vector3.Distance(moved, capsule.SceneObject.Position) < 0.02f, $"slid from {moved} to {capsule.SceneObject.Position}");
    }

    [Fact]
    public void Without_friction_a_body_standing_on_a_ramp_with_gravity_slides_down()
    {
        var ramp = Box("Ramp", new Vector3(0f, 0f, 0f), new Vector3(4f, 0.2f, 20f));
        ramp.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
        var capsule = Capsule("Body", new Vector3(0f, 1.3f, 0f));
        Start();
        Steps(50);
        // The ramp rises towards +z, so downhill is -z. No walker is attached here, so gravity
        // stays on.
        Assert.True(capsule.SceneObject.Position.Z < -0.5f, $"stayed at {capsule.SceneObject.Position}");
    }

    [Theory]
    [InlineData(2.0f, 0.3f, 1f, 1.0f)]   // as built
    [InlineData(1.0f, 0.3f, 1f, 0.5f)]   // shorter
    [InlineData(0.4f, 0.3f, 1f, 0.3f)]   // shorter than its caps: a sphere
    [InlineData(1.0f, 0.3f, 2f, 1.0f)]   // the object's y scale stretches the height
    public void A_capsule_resized_at_run_time_rests_at_its_new_height(float height, float radius, float scaleY, float restingY)
    {
        Floor();
        var capsule = Capsule("Body", new Vector3(0f, 1.05f, 0f), radius: 0.3f, height: 2f);
        Start();
        Steps(25);
        // Makes sure the body has settled at its built size, so the later height can only come
        // from the resize.
        Assert.InRange(capsule.SceneObject.Position.Y, 0.98f, 1.01f);

        capsule.Height = height;
        capsule.Radius = radius;
        capsule.SceneObject.LocalScale = new Vector3(1f, scaleY, 1f);
        Steps(50);
        Assert.InRange(capsule.SceneObject.Position.Y, restingY - 0.02f, restingY + 0.01f);
        // The collider's own bounds must reach the floor as well; the object's height alone would
        // not show that the shape was rebuilt.
        Assert.InRange(capsule.Bounds.Min.Y, -0.02f, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_through_static_walls()
    {
        Box("Wall", new Vector3(0f, 1f, 1f), new Vector3(4f, 2f, 0.2f));
        var capsule = Capsule("Body", new Vector3(0f, 1f, 0f));
        // The collider may have no attached body before Start, so the component is then fetched
        // from the object itself.
        var rb = capsule.AttachedRigidBody ?? capsule.SceneObject.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(0f, 0f, 2f);
        Start();
        Steps(50);
        // 50 steps at 2 m/s cover 2 m, straight through the wall at z 0.9 to 1.1.
        Assert.InRange(capsule.SceneObject.Position.Z, 1.95f, 2.05f);
        // Gravity was not switched off, yet a kinematic body keeps its height.
        Assert.Equal(1f, capsule.SceneObject.Position.Y, 3);

        // The switch to dynamic happens while running, beyond the wall at z = 2, so the way back
        // must now collide. The body stops one radius from the far face: 1.1 + 0.3 = 1.4.
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, -2f);
        Steps(50);
        Assert.InRange(capsule.SceneObject.Position.Z, 1.35f, 1.45f); // stopped by the wall's far face at z = 1.1
    }

    [Fact]
    public void A_position_set_by_code_moves_the_body_and_its_velocity_carries_on_from_there()
    {
        var capsule = Capsule("Body", new Vector3(0f, 5f, 0f));
        var rb = capsule.SceneObject.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Start();
        Steps(10);
        Assert.Equal(0.2f, capsule.SceneObject.Position.X, 3);

        // Setting the position moves the body without touching its velocity: ten more steps at 1
        // m/s add 0.2 m to the new x.
        capsule.SceneObject.Position = new Vector3(10f, 2f, 0f);
        Steps(10);
        Assert.Equal(10.2f, capsule.SceneObject.Position.X, 3);
        Assert.Equal(2f, capsule.SceneObject.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_turned_by_code_keeps_its_rotation_and_its_child_collider_turns_with_it()
    {
        var obj = Scene.CreateObject("Body");
        obj.Position = new Vector3(0f, 5f, 0f);
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var arm = Box("Arm", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), parent: obj);
        // Box placed the arm by world position; the local position set here replaces that and
        // hangs it 2 m in front of the body.
        arm.SceneObject.LocalPosition = new Vector3(0f, 0f, 2f);
        Start();
        Steps(1);
        // The arm has no rigid body of its own, so it belongs to the one on its parent.
        Assert.Same(rb, arm.AttachedRigidBody);
        Assert.NotNull(Physics.Raycast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, 20f));

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +z turns to +x
        obj.Rotation = turned;
        Steps(1);
        // The step must not write the old rotation back over the one set by code; a dot product
        // near 1 means the two agree.
        Assert.True(Quaternion.Dot(turned, obj.Rotation) > 0.99999f);
        // The arm has swung from (0, 5, 2) to (2, 5, 0), so its old place must be empty and the
        // next ray must find it at the new one.
        Assert.Null(Physics.Raycast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, 20f));
        var hit = Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, 20f);
        Assert.Same(arm, hit?.Collider);
    }
}

/// <summary>
/// Walks like the viewer does on stairs: sphere-casts down each step; while grounded it has no
/// gravity and its velocity lies on the slope.
/// </summary>
public sealed class SlopeWalker : Component
{
    /// <summary>
    /// Wanted speed towards +z in m/s, before it is laid on the slope; zero means stand still.
    /// </summary>
    public float Speed { get; set; }

    /// <summary>Distance from the capsule's bottom to the ground below it at the last step.</summary>
    public float GapBelow { get; private set; }

    protected internal override void OnFixedStep()
    {
        var capsule = SceneObject.GetComponent<CapsuleCollider>()!;
        var rb = SceneObject.GetComponent<RigidBody>()!;
        var origin = SceneObject.Position;
        float radius = capsule.Radius * 0.95f;
        // For a height of 1.8 and a radius of 0.3 the cast sphere is 0.285 and the reach 0.615. On
        // flat ground a standing capsule gives that distance and so a gap of zero; the extra 0.4
        // below finds ground that lies a little lower.
        float reach = capsule.Height * 0.5f - radius; // the cast sphere's travel until the capsule's bottom
        var hit = Scene.Physics.SphereCast(origin, radius, -Vector3.UnitY, reach + 0.4f, LayerMask.All);
        var wanted = new Vector3(0f, 0f, Speed);
        if (hit is { } ground)
        {
            GapBelow = ground.Distance - reach;
            rb.UseGravity = false;
            var n = ground.Normal;
            // Takes away the part along the normal, so the body neither presses into the slope nor
            // leaves it.
            rb.Velocity = wanted - Vector3.Dot(wanted, n) * n;
        }
        else
        {
            GapBelow = float.PositiveInfinity;
            rb.UseGravity = true;
            // In the air the vertical speed is kept, so that gravity can build it up from step to
            // step; only x and z are steered.
            rb.Velocity = new Vector3(wanted.X, rb.Velocity.Y, wanted.Z);
        }
    }
}
