/*
 * Checks scene objects through a live scene: how local poses combine into world poses, how
 * reparenting treats them, and how lookups treat order, names and inactive objects. The tests
 * build small hierarchies in _scene, change them through the public members and read the results
 * back. xUnit makes a new instance of the class for each test, so the scene starts empty and names
 * cannot clash between tests. Poses are compared by distance because rotation and scale leave
 * float rounding.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    private readonly Scene _scene = new("Test");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_the_hierarchy_and_follows_an_ancestor_that_moves()
    {
        var root = _scene.CreateObject("root");
        var arm = _scene.CreateObject("arm", root);
        var hand = _scene.CreateObject("hand", arm);
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = Rotations.Heading(90);
        root.LocalScale = new Vector3(2, 2, 2);
        // With the root turned 90 and scaled by 2, this offset (0,0,1) becomes (0,0,2), then
        // (2,0,0), which puts the arm at (12,0,0). The hand's offset of 1 up doubles as well,
        // giving (12,2,0).
        arm.LocalPosition = new Vector3(0, 0, 1);
        hand.LocalPosition = new Vector3(0, 1, 0);

        Near(new Vector3(12, 2, 0), hand.Position);
        Near(Vector3.UnitX, hand.Forward);
        Assert.Equal(90f, hand.EulerAngles.Y, 3);

        // Reading the cached pose first, then moving the root, must not leave a stale pose below.
        int version = hand.TransformVersion;
        // Only the root is written, yet the hand two levels below must get a new version. The
        // root's turn and scale stay, so the hand keeps its offset (2,2,0) and lands at (2,7,0).
        root.LocalPosition = new Vector3(0, 5, 0);
        Assert.NotEqual(version, hand.TransformVersion);
        Near(new Vector3(2, 7, 0), hand.Position);
        Near(new Vector3(2, 7, 0), hand.TransformPoint(Vector3.Zero));
        Near(Vector3.Zero, hand.InverseTransformPoint(new Vector3(2, 7, 0)));
    }

    [Fact]
    public void Setting_world_values_under_a_turned_scaled_parent()
    {
        var parent = _scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Rotations.FromEuler(10, 40, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _scene.CreateObject("child", parent);

        // Both setters take world values, so the local pose has to be solved through the parent's
        // offset, turn and scale. Position is set before the rotation and checked after it, which
        // also shows that turning the child does not move it.
        child.Position = new Vector3(-4, 0, 6);
        child.Rotation = Rotations.Heading(-85);

        Near(new Vector3(-4, 0, 6), child.Position);
        Assert.True(Rotations.Angle(Rotations.Heading(-85), child.Rotation) < 0.01f);
        Assert.Equal(275f, child.EulerAngles.Y, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked()
    {
        var a = _scene.CreateObject("a");
        a.LocalPosition = new Vector3(5, 0, 0);
        a.LocalRotation = Rotations.Heading(30);
        var b = _scene.CreateObject("b");
        b.LocalPosition = new Vector3(0, 0, 2);
        b.LocalRotation = Rotations.Heading(10);

        // By default the world pose stays and the local one is recomputed: b keeps its heading of
        // 10 under a parent at 30, so its local heading becomes -20.
        b.SetParent(a);
        Near(new Vector3(0, 0, 2), b.Position);
        Assert.Equal(10f, b.EulerAngles.Y, 2);
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b, _scene.Roots);

        var c = _scene.CreateObject("c");
        c.LocalPosition = new Vector3(0, 1, 0);
        // Without keepWorldPose the local pose is kept and reread under the new parent. The offset
        // (0,1,0) lies on the heading axis, so the parent's turn of 30 leaves it alone and the
        // result is (5,1,0).
        c.SetParent(a, keepWorldPose: false);
        Near(new Vector3(5, 1, 0), c.Position);

        // b is already a child of a, so this would close a loop in the hierarchy. The next line is
        // refused because the parent would belong to another scene.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(new Scene("Other").CreateObject("x")));
    }

    [Fact]
    public void Find_by_name_follows_renames_destruction_and_the_scene_order_of_namesakes()
    {
        var late = _scene.CreateObject("Later");
        var first = _scene.CreateObject("Root");
        var twin = _scene.CreateObject("Twin", late);
        var other = _scene.CreateObject("Twin", first);
        // Namesakes: the first in the scene's order (depth first, roots in order), not in creation order.
        var earlier = _scene.CreateObject("Twin");
        // Appends this object after twin under late, so depth-first order is twin, earlier, other,
        // while creation order is twin, other, earlier. The two orders part once twin is inactive:
        // the scene order picks earlier, creation order would pick other.
        earlier.SetParent(late);
        Assert.Same(twin, _scene.Find("Twin"));
        twin.SetActive(false);
        Assert.Same(earlier, _scene.Find("Twin"));
        Assert.Same(twin, _scene.Find("Twin", includeInactive: true));

        // A rename must move the object to its new name at once, even while it is inactive.
        twin.Name = "Renamed";
        Assert.Same(twin, _scene.Find("Renamed", includeInactive: true));
        _scene.DestroyImmediate(earlier);
        Assert.Same(other, _scene.Find("Twin"));
        // Destroying late takes its child twin along, so the name Renamed must stop resolving too.
        _scene.DestroyImmediate(late);
        Assert.Null(_scene.Find("Renamed", includeInactive: true));
        other.Name = "Solo";
        Assert.Null(_scene.Find("Twin", includeInactive: true));
        Assert.Same(other, _scene.Find("Solo"));
    }

    [Fact]
    public void Lookups_by_name_path_tag_and_kind()
    {
        var panel = _scene.CreateObject("Panel");
        var text = _scene.CreateObject("Text", panel);
        var button = _scene.CreateObject("UpButton", panel);
        button.Tag = "door openable";
        button.SetActive(false);
        var probe = button.AddComponent<Probe>();

        Assert.Same(text, panel.Find("Text"));
        // FindPath reaches the inactive button without a flag, whereas the scene's Find and
        // FindWithTag skip it unless includeInactive is passed.
        Assert.Same(button, _scene.Find("Panel")!.FindPath("UpButton"));
        Assert.Null(_scene.Find("UpButton"));
        Assert.Same(button, _scene.Find("UpButton", includeInactive: true));
        Assert.Null(_scene.FindWithTag("door openable"));
        Assert.Same(button, _scene.FindAllWithTag("door openable", includeInactive: true).Single());
        Assert.Null(panel.GetComponentInChildren<Probe>());
        Assert.Same(probe, panel.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search begins at the object itself: the probe sits on the button, not on its
        // panel.
        Assert.Same(probe, button.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Equal("Untagged", text.Tag);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Layer = 32);
    }

    [Fact]
    public void LookAt_and_Rotate_use_the_world_convention()
    {
        var eye = _scene.CreateObject("eye");
        eye.Position = new Vector3(0, 10, 0);
        eye.LookAt(new Vector3(0, 10, -5));
        Assert.Equal(180f, eye.EulerAngles.Y, 3);
        // From (0,10,0) the direction is (10,-10,0), equal parts across and down, hence a pitch of
        // 45.
        eye.LookAt(new Vector3(10, 0, 0));
        Assert.Equal(45f, eye.EulerAngles.X, 3); // looking down is a positive pitch
        eye.LocalRotation = Quaternion.Identity;
        // Rotate adds to the current rotation, so two turns of 30 must give 60 rather than 30.
        eye.Rotate(new Vector3(0, 30, 0));
        eye.Rotate(new Vector3(0, 30, 0));
        Assert.Equal(60f, eye.LocalEulerAngles.Y, 3);
    }
}
