/*
 * Checks that the on-screen arrows and the reset button reach the right controllers. Build lists
 * two controllers in one ZvInterface, a drone that moves its own body and manual controls that do
 * not, so one call can be seen to treat them differently. One test uses the full building scene
 * instead, where the view manager decides which controller is active.
 */
using System.Numerics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Tests.Walkthrough;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Tests.Views;

[Collection("Statics")]
public class ZvInterfaceTests
{
    /// <summary>The rig's drone plus a second controller (the walk's manual controls) and the interface listing both.</summary>
    private static (DroneRig Rig, DroneFlying Manual, ZvInterface Zv) Build()
    {
        var rig = new DroneRig();
        var walkBody = ViewerRig.Build(rig.Scene, "WalkBody", "WalkCamera", 0.3f, 1.65f, nearClip: 0.05f).Body;
        walkBody.Position = new Vector3(20f, 0f, 0f);
        var manual = walkBody.AddComponent<DroneFlying>();
        // Without direct control this controller does not move its own body, which is what Reset
        // goes by.
        manual.hasDirectControl = false;
        manual.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;

        var zv = rig.Scene.CreateObject("ScreenLayer").AddComponent<ZvInterface>();
        zv.droneFlyingsList = new[] { rig.Drone, manual };
        // Where a reset takes the drone back to: the origin, facing heading 0.
        rig.Drone.startPosition = new[] { Vector3.Zero };
        rig.Drone.startRotation = new[] { Vector3.Zero };
        rig.Start();
        return (rig, manual, zv);
    }

    [Fact]
    public void The_arrows_reach_only_active_controllers_and_other_codes_do_nothing()
    {
        var (rig, manual, zv) = Build();
        rig.Body.SetActive(false);
        zv.MoveStart(0);
        zv.MoveStart(3);
        Assert.False(rig.Drone.forward || rig.Drone.right);
        Assert.True(manual.forward && manual.right);

        zv.MoveStop(0);
        Assert.False(manual.forward);
        Assert.True(manual.right);

        zv.MoveStart(4);
        // right is left out because it is still held from code 3; code 4 must add nothing to it.
        Assert.False(manual.forward || manual.backward || manual.left);
    }

    [Fact]
    public void A_controller_that_is_disabled_while_an_arrow_is_held_keeps_no_flag()
    {
        var (rig, _, zv) = Build();
        zv.MoveStart(1);
        Assert.True(rig.Drone.backward);
        rig.Drone.Enabled = false;
        // No frame has run since the disabling, so the flag is cleared by that change itself.
        Assert.False(rig.Drone.backward);
        Assert.Equal(Vector3.Zero, rig.Drone.Velocity);
    }

    [Fact]
    public void Reset_moves_only_active_drones_that_move_their_own_body()
    {
        var (rig, manual, zv) = Build();
        rig.Body.Position = new Vector3(0f, 0f, 10f);
        // A heading other than 0, so that a reset of the manual controls would show at the end.
        manual.RotationHeading = Engine.Mathematics.Rotations.Heading(90f);
        zv.Reset();
        Assert.True(rig.Drone.IsResetting);
        Assert.False(manual.IsResetting);
        rig.For(1.2f);
        Assert.Equal(Vector3.Zero, rig.Body.Position);
        Assert.Equal(90f, Engine.Mathematics.Rotations.HeadingOf(manual.RotationHeading), 2);
    }

    [Fact]
    public void While_the_walk_is_shown_Reset_resets_only_the_walk()
    {
        var runner = TestRunners.Create();
        var block = Atrium.Scenes.BuildingScene.Build(Atrium.Scenes.SceneCatalog.DescriptionOf(Atrium.Scenes.SceneCatalog.BlockA));
        runner.Start(block.Scene);
        runner.RunFrames(3);
        block.Views.Manager.ChangeView(1, true);
        runner.RunFrames(1);
        var manual = block.Walk.ManualControls;

        block.Interface.Reset();
        Assert.True(manual.IsResetting);
        Assert.False(block.Drone.IsResetting);

        // Lets the walk's reset run out, since the check at the end expects it to be over.
        runner.RunFor(1.5f);
        block.Views.Manager.ChangeView(0, true);
        block.Drone.SceneObject.Position += new Vector3(0f, 0f, 5f);
        runner.RunFrames(1);
        block.Interface.Reset();
        Assert.True(block.Drone.IsResetting);
        Assert.False(manual.IsResetting);
    }

    [Fact]
    public void An_empty_entry_in_the_list_is_reported_as_a_scene_error()
    {
        var (_, _, zv) = Build();
        // null! only quiets the compiler; the entry is null at run time, and the call must name
        // the cause instead of failing with a bare NullReferenceException.
        zv.droneFlyingsList = new DroneFlying[] { null! };
        var error = Assert.Throws<InvalidOperationException>(() => zv.MoveStart(0));
        Assert.Contains("empty", error.Message);
    }
}
