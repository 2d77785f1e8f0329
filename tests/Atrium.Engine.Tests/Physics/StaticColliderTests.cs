/*
 * Checks that colliders follow their objects when parents move, scales or sizes change, or a rigid
 * body comes and goes, and that poses which are not finite are turned down. Positions are mostly
 * read back through rays, so the tests see what a query sees and not just the object's own values.
 * After a move or a resize the scene is ticked before the next ray, because that is when static
 * colliders take up the change.
 */
using System.Numerics;
using Atrium.Engine.Physics;

namespace Atrium.Engine.Tests.Physics;

public sealed class StaticColliderTests : PhysicsFixture
{
    /// <summary>
    /// Distance from z = 0 to the first collider straight ahead at this x and y, or null when
    /// nothing lies within 20 m.
    /// </summary>
    private float? DistanceAlongZ(float x, float y = 1f) => Physics.Raycast(new Vector3(x, y, 0f), Vector3.UnitZ, 20f)?.Distance;

    [Fact]
    public void A_door_leaf_follows_its_swinging_hinge_and_a_floor_its_sliding_parent()
    {
        var hinge = Scene.CreateObject("Hinge");
        hinge.Position = new Vector3(0f, 0f, 5f);
        var leaf = Box("Leaf", Vector3.Zero, new Vector3(1f, 2f, 0.1f), parent: hinge);
        // Replaces the world position given to Box: the leaf now reaches from the hinge at x 0 to
        // x 1, and its near face is at 5 - 0.05 = 4.95.
        leaf.SceneObject.LocalPosition = new Vector3(0.5f, 1f, 0f);
        Start();
        Assert.Equal(4.95f, DistanceAlongZ(0.5f)!.Value, 3);

        hinge.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // the leaf now points along −z
        Runner.Tick(0.02f);
        Assert.Null(DistanceAlongZ(0.5f));
        // The leaf now spans z 4 to 5 at x = 0, so the ray meets its outer edge at 4.
        Assert.Equal(4f, DistanceAlongZ(0f)!.Value, 2);

        var building = Scene.CreateObject("Building");
        var floor = Scene.CreateObject("Floor 2", building);
        var slab = Box("Slab", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.2f, 4f), parent: floor);
        Runner.Tick(0.02f);
        Assert.Equal(1.9f, Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f)!.Value.Distance, 3);
        // Only the topmost parent moves; the slab two levels below must follow, from x -2..2 to x
        // 8..12.
        building.Position = new Vector3(10f, 0f, 0f); // the floors slide apart
        Runner.Tick(0.02f);
        Assert.Null(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.Same(slab, Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f)?.Collider);
    }

    [Fact]
    public void A_body_is_pushed_by_a_static_collider_moved_into_it()
    {
        var wall = Box("Wall", new Vector3(0f, 1f, 1f), new Vector3(4f, 2f, 0.2f));
        var capsule = Capsule("Body", new Vector3(0f, 1f, 2f));
        capsule.SceneObject.GetComponent<RigidBody>()!.UseGravity = false;
        Start();
        for (int i = 0; i < 50; i++)
        {
            wall.SceneObject.Position += new Vector3(0f, 0f, 0.02f); // 1 m/s towards the body
            Steps(1);
        }
        // The wall's far face goes from 1.1 to 2.1 and meets the capsule's side, at 1.7, on the
        // way. Pushed along, the centre ends near 2.1 + 0.3 = 2.4.
        Assert.True(capsule.SceneObject.Position.Z > 2.3f, $"the body stayed at {capsule.SceneObject.Position}");
    }

    [Fact]
    public void Sizes_follow_the_lossy_scale_and_changes_at_run_time()
    {
        var parent = Scene.CreateObject("Parent");
        parent.LocalScale = new Vector3(2f, 1f, 3f);
        var box = Box("Box", new Vector3(0f, 1f, 6f), Vector3.One, parent: parent);
        // The offset is scaled like the size: -0.5 × 3 = -1.5.
        box.Center = new Vector3(0f, 0f, -0.5f); // scaled: 1.5 m nearer
        Start();

        var bounds = box.Bounds;
        Assert.InRange(bounds.Size.X, 2f, 2.02f);
        Assert.InRange(bounds.Size.Z, 3f, 3.02f);
        // The box's object is at 6, its centre 1.5 nearer and its face another 1.5, half of the
        // scaled depth, which leaves 3.
        Assert.Equal(6f - 1.5f - 1.5f, DistanceAlongZ(0f)!.Value, 3);
        Assert.NotNull(DistanceAlongZ(0.9f));
        Assert.Null(DistanceAlongZ(1.1f));

        box.Size = new Vector3(2f, 1f, 1f);
        Runner.Tick(0.02f);
        // The width is now 2 × 2 = 4, so the box reaches to x = 2.
        Assert.NotNull(DistanceAlongZ(1.9f));
    }

    [Fact]
    public void A_collider_added_below_a_rigid_body_moves_with_it_and_is_static_again_without_it()
    {
        var obj = Scene.CreateObject("Cart");
        obj.Position = new Vector3(0f, 1f, 5f);
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        Start();
        var box = Box("Load", new Vector3(0f, 1f, 5f), Vector3.One, parent: obj);
        // The link exists as soon as the collider is added, without a step in between.
        Assert.Same(rb, box.AttachedRigidBody);

        rb.Velocity = new Vector3(0f, 0f, 1f);
        Steps(50);
        // One second at 1 m/s brings the load's centre from 5 to 6 and its near face to 5.5.
        Assert.Equal(5.5f, DistanceAlongZ(0f)!.Value, 2);

        rb.Enabled = false;
        Assert.Null(box.AttachedRigidBody);
        Steps(50);
        // Without an active body the load is static: it stays where it was, although another
        // second passes.
        Assert.Equal(5.5f, DistanceAlongZ(0f)!.Value, 2);
    }

    [Fact]
    public void A_pose_gone_non_finite_leaves_colliders_and_bodies_at_their_last_good_pose()
    {
        var wall = Box("Wall", new Vector3(0f, 1f, 5f), Vector3.One);
        var capsule = Capsule("Body", new Vector3(3f, 1f, 0f));
        capsule.SceneObject.GetComponent<RigidBody>()!.UseGravity = false;
        Start();
        // Gives both objects a finite pose to fall back on.
        Steps(1);

        wall.SceneObject.Position = new Vector3(float.NaN, 1f, 5f);
        capsule.SceneObject.Position = new Vector3(3f, float.PositiveInfinity, 0f);
        Steps(2);

        Assert.Equal(4.5f, DistanceAlongZ(0f)!.Value, 3);
        AssertNear(new Vector3(3f, 1f, 0f), capsule.SceneObject.Position);
        // The objects themselves are put back too, so other code does not go on reading NaN.
        AssertNear(new Vector3(0f, 1f, 5f), wall.SceneObject.Position);
        Assert.Single(Runner.Log.Recent, line => line.Contains("Wall: a position that is not finite"));

        // Said once per object; the body's motion is guarded the same way.
        wall.SceneObject.Rotation = new Quaternion(0f, 0f, 0f, 0f);
        var body = capsule.SceneObject.GetComponent<RigidBody>()!;
        // The finite velocity comes first, so that there is a last good value to keep when the NaN
        // follows.
        body.Velocity = new Vector3(0f, 0f, 1f);
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        Steps(5);
        Assert.Equal(Quaternion.Identity, wall.SceneObject.Rotation);
        Assert.Equal(new Vector3(0f, 0f, 1f), body.Velocity);
        // Covers the position and the rotation together: the second bad value on the same object
        // adds no line.
        Assert.Single(Runner.Log.Recent, line => line.Contains("Wall:"));
        Assert.Single(Runner.Log.Recent, line => line.Contains("Body: a Velocity that is not finite"));
    }
}
