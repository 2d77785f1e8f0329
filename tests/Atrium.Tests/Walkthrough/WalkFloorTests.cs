/*
 * Checks how the walk decides which floor the viewer is on, and what follows from it: the floor
 * plane, the panel's label and arrows, and the change events. The floor can change through the
 * body's height, through Ascend and Descend, or through a click on the panel. A stairway volume
 * can move the plane without changing the floor. Tests that place the body at an exact height use
 * a floating rig, so that neither gravity nor the ground test shifts it before the floor is
 * evaluated.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Walkthrough;
using static Atrium.Walkthrough.ZvPersonControllerBase;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public class WalkFloorTests
{
    private static readonly float[] ThreeFloors = { 0f, 3f, 6f };

    /// <summary>Holds the body where a test puts it: no gravity, no ground test.</summary>
    private static WalkRig Floating(float[] floors, string[]? names = null, Vector3 start = default)
    {
        var rig = new WalkRig(floors, names, start);
        // The scene is started first and its frames run with gravity; only then are sticking and
        // gravity switched off for the test's own placements.
        rig.Start();
        rig.Controller.enableStickingToGround = false;
        rig.Body.GetComponent<RigidBody>()!.UseGravity = false;
        return rig;
    }

    /// <summary>
    /// The two margins leave a band in which the current floor is kept. Between floors 0 and 1 it
    /// runs from 2.6 to 2.8 m: 2.7 keeps floor 0, 2.65 keeps floor 1, 2.85 goes up and 2.55 goes
    /// down. Between floors 1 and 2 it runs from 5.6 to 5.8, so 5.7 stays on floor 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2.85f, 1)] // above 3 − 0.2
    [InlineData(0, 2.7f, 0)]
    [InlineData(1, 2.65f, 1)] // the way down needs 0.4 m below the floor
    [InlineData(1, 2.55f, 0)]
    [InlineData(1, 5.85f, 2)]
    [InlineData(2, 5.7f, 2)]
    public void The_floor_follows_the_body_height_with_02_m_up_and_04_m_down(int floor, float y, int expected)
    {
        var rig = Floating(ThreeFloors);
        // The starting floor is reached by stepping up from 0, since the result depends on the
        // floor the viewer comes from as well as on the height.
        for (int i = 0; i < floor; i++) rig.Controller.Ascend(false);
        rig.Place(new Vector3(0f, y, 0f));
        rig.Frames(1);

        Assert.Equal(expected, rig.Controller.CurrentFloorIndex);
        Assert.Equal(ThreeFloors[expected], rig.Walk.FloorPlane.Position.Y, 3);
        Assert.Equal((expected + 1).ToString(), rig.Walk.FloorPanel.Label.Text);
    }

    [Fact]
    public void The_arrows_hide_at_the_ends_and_named_floors_beyond_the_names_keep_the_label()
    {
        // Two names for three floors: on floor 2 there is no name to show, so the label still
        // reads "First" from the floor below.
        var rig = Floating(ThreeFloors, new[] { "Ground", "First" });
        var events = new List<(int, bool)>();
        rig.Controller.RegisterOnPersonFloorChangedEvent((floor, up) => events.Add((floor, up)));

        Assert.True(rig.Walk.FloorPanel.Up.SceneObject.ActiveSelf);
        Assert.False(rig.Walk.FloorPanel.Down.SceneObject.ActiveSelf);
        Assert.Equal("Ground", rig.Walk.FloorPanel.Label.Text);

        rig.Controller.Ascend(false);
        Assert.True(rig.Walk.FloorPanel.Down.SceneObject.ActiveSelf);
        Assert.Equal("First", rig.Walk.FloorPanel.Label.Text);

        rig.Controller.Ascend(false);
        Assert.False(rig.Walk.FloorPanel.Up.SceneObject.ActiveSelf);
        Assert.Equal("First", rig.Walk.FloorPanel.Label.Text);

        rig.Controller.Ascend(true); // already on top
        rig.Controller.Descend(false);
        rig.Controller.Descend(false);
        rig.Controller.Descend(true); // already at the bottom
        // Six calls give four events. The two at the ends change no floor and report nothing; the
        // boolean is true on the way up and false on the way down.
        Assert.Equal(new[] { (1, true), (2, true), (1, false), (0, false) }, events);
    }

    [Fact]
    public void One_floor_hides_the_panel_and_both_arrows()
    {
        var rig = new WalkRig(new[] { 0f }).Start();
        Assert.False(rig.Walk.FloorPanel.Root.ActiveSelf);
        Assert.False(rig.Walk.FloorPanel.Up.SceneObject.ActiveSelf);
        Assert.False(rig.Walk.FloorPanel.Down.SceneObject.ActiveSelf);

        var twoFloors = new WalkRig(ThreeFloors).Start();
        Assert.True(twoFloors.Walk.FloorPanel.Root.ActiveInScene);
    }

    [Fact]
    public void A_stairway_volume_lowers_the_plane_on_an_upper_floor_but_the_floor_changes_only_below_the_margin()
    {
        var rig = Floating(ThreeFloors, start: new Vector3(0f, 3f, 0f));
        rig.Frames(1);
        Assert.Equal(1, rig.Controller.CurrentFloorIndex);
        // The volume reaches from 3 to 5 m in height and 0.6 m to each side of X = 5, so a body
        // placed at (5, 3, 0) is in it.
        rig.AddTrigger("Stairway", ZvPersonController.STAIRWAY_TAG, new Vector3(5f, 4f, 0f), new Vector3(1.2f, 2f, 1.2f));

        rig.Place(new Vector3(5f, 3f, 0f));
        rig.Frames(2);
        // The plane has gone down to floor 0 so that the viewer can descend, yet the index and
        // label stay on floor 1 until the body is below 3 − 0.4 = 2.6 m.
        Assert.Equal(0f, rig.Walk.FloorPlane.Position.Y, 3);
        Assert.Equal(1, rig.Controller.CurrentFloorIndex);
        Assert.Equal("2", rig.Walk.FloorPanel.Label.Text);

        rig.Place(new Vector3(5f, 2.5f, 0f));
        rig.Frames(1);
        Assert.Equal(0, rig.Controller.CurrentFloorIndex);
        Assert.Equal("1", rig.Walk.FloorPanel.Label.Text);
    }

    [Theory]
    [InlineData(0f, ControlsMode.ButtonsAndTouch)] // no floor below
    [InlineData(3f, ControlsMode.StepDetection)]   // walking in place has no stairs
    public void A_stairway_volume_changes_nothing_on_the_lowest_floor_or_in_step_detection(float y, ControlsMode mode)
    {
        var rig = Floating(ThreeFloors, start: new Vector3(0f, y, 0f));
        rig.Frames(1);
        rig.Controller.SetControlsMode(mode);
        // The volume is raised with the start height, so the body enters it in both cases and only
        // the floor or the mode can explain the unchanged plane.
        rig.AddTrigger("Stairway", ZvPersonController.STAIRWAY_TAG, new Vector3(5f, y + 1f, 0f), new Vector3(1.2f, 2f, 1.2f));

        rig.Place(new Vector3(5f, y, 0f));
        rig.Frames(2);
        Assert.Equal(y, rig.Walk.FloorPlane.Position.Y, 3);
    }

    [Fact]
    public void A_door_volume_without_a_door_is_ignored()
    {
        var rig = Floating(ThreeFloors, start: new Vector3(0f, 3f, 0f));
        rig.Frames(1);
        rig.AddTrigger("Door volume", DoorAnim.DOOR_TAG, new Vector3(5f, 4f, 0f), new Vector3(1.2f, 2f, 1.2f));

        rig.Place(new Vector3(5f, 3f, 0f));
        rig.Frames(2);
        // The body is moved in and out again, so both entering and leaving a volume that has no
        // door are covered.
        rig.Place(new Vector3(0f, 3f, 0f));
        rig.Frames(2);

        Assert.Equal(3f, rig.Walk.FloorPlane.Position.Y, 3);
        Assert.Equal(1, rig.Controller.CurrentFloorIndex);
    }

    [Fact]
    public void The_up_arrow_glides_the_viewer_from_4_0_7_to_4_3_7_keeping_the_view_and_the_lasting_default()
    {
        var rig = new WalkRig(ThreeFloors, start: new Vector3(1f, 0f, 1f)).Start();
        // The glide needs a destination other than home, so the default position is noted here and
        // compared at the end, to show that the floor change did not replace it.
        var lasting = rig.Controller.defaultPosition;
        rig.Place(new Vector3(4f, 0f, 7f));
        rig.Manual.RotationHeading = Rotations.Heading(70f);
        rig.Manual.RotationView = Rotations.Pitch(15f);
        rig.Frames(5);

        rig.Walk.FloorPanel.Up.PerformClick();
        // The index changes with the click itself, before any frame has moved the body.
        Assert.Equal(1, rig.Controller.CurrentFloorIndex);
        var heights = new List<float>();
        // Sixty frames make one second, sampled frame by frame; a height between 0.5 and 2.5 m
        // proves that the body passed through the space between the floors.
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            heights.Add(rig.Body.Position.Y);
        }

        Assert.Contains(heights, h => h > 0.5f && h < 2.5f); // on the way, not a jump
        Assert.Equal(4f, rig.Body.Position.X, 3);
        Assert.Equal(3f, rig.Body.Position.Y, 1);
        Assert.Equal(7f, rig.Body.Position.Z, 3);
        Assert.Equal(3f, rig.Walk.FloorPlane.Position.Y, 3);
        Assert.Equal(70f, rig.Heading, 1);
        Assert.Equal(15f, rig.Pitch, 1);
        Assert.Equal(lasting, rig.Controller.defaultPosition);
        Assert.False(rig.Controller.setDefaultsBack);
        Assert.Equal(1, rig.Controller.CurrentFloorIndex);
    }
}
