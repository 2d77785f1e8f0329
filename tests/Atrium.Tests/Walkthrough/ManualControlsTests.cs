/*
 * Feeds keys, mouse and touches to a DroneRig and checks how DroneFlying moves and turns. A test
 * sets input, runs frames of 1/60 s and compares speed, heading or pitch with worked-out values.
 * Where a test changes the mode, start pose or screen density, it does so before Start. The mouse
 * tests first call ClickToLock, since the mouse turns the view while the cursor is locked. The
 * last two check refused arguments and unit conversions without feeding input.
 */
using System.Numerics;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Walkthrough;
using static Atrium.Walkthrough.ZvPersonControllerBase;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public class ManualControlsTests
{
    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 8f)]
    public void Forward_and_right_together_move_at_the_set_speed_35_degrees_right_of_forward(bool shift, float speed)
    {
        var rig = new DroneRig().Start(heading: 90f);
        rig.Input.SetKey(Key.W, true);
        rig.Input.SetKey(Key.Right, true);
        if (shift) rig.Input.SetKey(Key.LeftShift, true);
        var before = rig.Body.Position;
        rig.For(0.5f);

        var v = rig.Drone.Velocity;
        var horizontal = new Vector2(v.X, v.Z);
        Assert.Equal(speed, horizontal.Length(), 3);
        // Heading 90 looks along +x; 35 degrees to the right of it turns towards −z.
        float direction = MathF.Atan2(v.X, v.Z) * Rotations.Rad2Deg;
        // The angle is measured from +z towards +x. The tangent of 34.99 degrees is 0.7, so the
        // sideways share is 0.7 of the forward one, while the length stays at the set speed.
        Assert.Equal(90f + 34.99f, direction, 1);
        var travelled = rig.Body.Position - before;
        Assert.InRange(new Vector2(travelled.X, travelled.Z).Length(), speed * 0.4f, speed * 0.55f);
        Assert.True(rig.Drone.IsMoving);

        rig.Input.ReleaseAll();
        rig.Frames(2);
        Assert.False(rig.Drone.IsMoving);
        Assert.Equal(0f, new Vector2(rig.Drone.Velocity.X, rig.Drone.Velocity.Z).Length(), 4);
    }

    [Fact]
    public void In_Buttons_mode_left_turns_at_60_degrees_a_second_without_strafing_and_the_pitch_returns()
    {
        var rig = new DroneRig();
        rig.Drone.controlsMode = ControlsMode.Buttons;
        // The start pose gives the pitch of 10 degrees to which the view comes back after it is
        // set to 40.
        rig.Drone.startRotation = new[] { new Vector3(10f, 0f, 0f) };
        rig.Drone.startPosition = new[] { Vector3.Zero };
        rig.Start(pitch: 10f);
        rig.Drone.RotationView = Rotations.Pitch(40f);
        rig.Input.SetKey(Key.A, true);
        // Sixty frames are one second: 60 degrees to the left of 0 is 300.
        rig.Frames(60);

        Assert.Equal(300f, rig.Heading, 0);
        Assert.Equal(10f, rig.Pitch, 2);
        Assert.Equal(Vector3.Zero, rig.Drone.Velocity with { Y = 0f });
        Assert.Equal(0f, new Vector2(rig.Body.Position.X, rig.Body.Position.Z).Length(), 2);
    }

    [Fact]
    public void The_locked_mouse_turns_the_view_and_a_sudden_jump_from_rest_is_dropped()
    {
        var rig = new DroneRig().Start();
        rig.ClickToLock();
        Assert.True(rig.Runner.InputState.Cursor.Locked);

        rig.Input.MouseDelta = new Vector2(5f, 0f); // 0.5 units: from rest, a small move passes
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Heading, 2);

        rig.Input.MouseDelta = new Vector2(120f, 0f); // 12 units right after 0.5: a jump
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Heading, 2);

        rig.Input.MouseDelta = new Vector2(30f, 0f); // after a 12-unit frame, 3 units pass
        rig.Frames(1);
        // A unit is 10 pixels and turns the view by 1 degree; the dropped 12 units leave no trace
        // in the heading, so 0.5 + 3 = 3.5.
        Assert.Equal(3.5f, rig.Heading, 2);
    }

    [Fact]
    public void The_pitch_never_passes_straight_up_or_down()
    {
        var rig = new DroneRig().Start();
        rig.ClickToLock();
        // Unclamped, 40 frames of 4 degrees would reach 160 up, and the 80 frames down add 320,
        // more than the 180 between the two ends.
        for (int i = 0; i < 40; i++)
        {
            rig.Input.MouseDelta = new Vector2(0f, 40f); // 4 units up a frame
            rig.Frames(1);
        }
        Assert.Equal(-90f, rig.Pitch, 1);
        for (int i = 0; i < 80; i++)
        {
            rig.Input.MouseDelta = new Vector2(0f, -40f);
            rig.Frames(1);
        }
        Assert.Equal(90f, rig.Pitch, 1);

        var beyond = DroneFlying.ClampRotationAroundXAxis(Rotations.Pitch(120f));
        Assert.Equal(90f, Rotations.PitchOf(Quaternion.Normalize(beyond)), 2);
    }

    [Fact]
    public void Escape_unlocks_the_cursor_and_the_following_release_is_not_a_tap()
    {
        var rig = new DroneRig().Start();
        rig.ClickToLock();
        Assert.True(rig.Crosshair.ActiveSelf);
        Assert.False(rig.Runner.InputState.Cursor.Visible);
        rig.Frames(5);
        // The block from the locking click has to be over by now, so that the one seen below comes
        // from the release after Escape.
        Assert.False(rig.Drone.BlockCasting);

        rig.Input.SetMouseButton(0, true);
        rig.Frames(1);
        rig.Input.TapKey(Key.Escape);
        rig.Frames(1);
        Assert.False(rig.Runner.InputState.Cursor.Locked);
        Assert.True(rig.Runner.InputState.Cursor.Visible);
        Assert.False(rig.Crosshair.ActiveSelf);

        rig.Input.SetMouseButton(0, false);
        rig.Frames(1);
        Assert.True(rig.Drone.BlockCasting);
        Assert.False(rig.Runner.InputState.Cursor.Locked); // the release does not lock again
        rig.Frames(3);
        Assert.False(rig.Drone.BlockCasting);
    }

    [Fact]
    public void A_touch_turns_the_view_only_past_the_dead_zone_and_a_second_finger_takes_over()
    {
        var rig = new DroneRig(PlatformKind.Android);
        rig.Runner.Screen.Dpi = 0f; // falls back to 96 dpi: 0.15 cm is about 5.7 pixels
        rig.Start();

        rig.Input.SetTouch(1, new Vector2(400f, 300f));
        rig.Frames(1);
        rig.Input.SetTouch(1, new Vector2(404f, 300f)); // 4 px: inside the dead zone
        rig.Frames(1);
        rig.Input.SetTouch(1, new Vector2(405f, 300f));
        rig.Frames(1);
        // The two moves add up to 5 pixels from where the finger came down, still under 5.7, so
        // nothing has turned.
        Assert.Equal(0f, rig.Heading, 3);
        rig.Input.SetTouch(1, new Vector2(410f, 300f)); // beyond it: from now on the view follows
        rig.Frames(1);
        rig.Input.SetTouch(1, new Vector2(430f, 300f));
        rig.Frames(1);
        // Turning counts from 410, the position that left the dead zone: 20 pixels at 0.2 degrees
        // each give 4.
        Assert.Equal(20f * 0.2f, rig.Heading, 2);

        rig.Input.SetTouch(2, new Vector2(800f, 300f)); // a second finger takes the look over
        rig.Frames(1);
        rig.Input.SetTouch(1, new Vector2(530f, 300f));
        rig.Input.SetTouch(2, new Vector2(800f, 250f)); // it moves down: the view tilts down
        rig.Frames(1);
        // The first finger's 100 pixels would have added 20 degrees but are ignored; the second's
        // 50 pixels down tilt the view by 10.
        Assert.Equal(4f, rig.Heading, 2);
        Assert.Equal(10f, rig.Pitch, 2);
    }

    [Fact]
    public void Other_modes_and_direction_codes_are_refused_or_ignored()
    {
        var rig = new DroneRig().Start();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Drone.SetControlsMode(ControlsMode.StepDetection));
        Assert.Equal("mode", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException appends the parameter
        // name to its message.
        Assert.StartsWith("ControlsMode.StepDetection is not supported in this class", error.Message);
        Assert.Equal(ControlsMode.ButtonsAndTouch, rig.Drone.GetControlsMode());

        rig.Drone.MoveStart(7);
        Assert.False(rig.Drone.forward || rig.Drone.backward || rig.Drone.left || rig.Drone.right);
    }

    [Theory]
    [InlineData(96f, 2.54f, 96f)]
    [InlineData(0f, 2.54f, 96f)]
    [InlineData(300f, 1f, 118.11f)]
    public void Centimetres_and_pixels_convert_at_the_screen_density(float dpi, float cm, float pixels)
    {
        var screen = new Screen { Dpi = dpi };
        var log = new Engine.Core.Log(echoToConsole: false);
        // Pixels are cm × dpi / 2.54, so 1 cm at 300 dpi is 118.11; a density of 0 is replaced by
        // 96 and logged on the way back to centimetres.
        Assert.Equal(pixels, DroneFlying.centimetersToPixels(cm, screen), 2);
        Assert.Equal(cm, DroneFlying.pixelsToCentimeters(pixels, screen, log), 3);
        Assert.Equal(dpi == 0f, log.Recent.Any(l => l.Contains("Screen.dpi = 0")));
    }
}
