/*
 * Runs the walk in a small test scene, frame by frame, and checks what its controller makes of
 * settings, keys, wheel, plan and reset. Each test makes a WalkRig, adds boxes or stored
 * preferences where needed before Start, then sets input, lets frames pass with Frames or For, and
 * reads body, eye, capsule and panels. A test that turns the wheel or holds a key puts it back
 * itself. Tests on a phone change static platform flags and reset them at the end.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Scenes;
using Atrium.Shell.Dialogs;
using Atrium.Shell;
using Atrium.Walkthrough;
using static Atrium.Walkthrough.ZvPersonControllerBase;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// xUnit runs the tests of one collection one after another, so a phone test here cannot change the
/// static platform flags under another test of the collection.
/// </summary>
[Collection("Statics")]
public class WalkControllerTests
{
    [Fact]
    public void The_stored_height_of_180_cm_gives_eyes_at_165_cm_in_a_180_cm_capsule_standing_on_the_feet()
    {
        var rig = new WalkRig().Start();

        // The eyes sit 0.15 m below the height, and the capsule's centre at half of it, so that
        // its lower end is at the feet: 1.80 / 2 = 0.90.
        Assert.Equal(1.65f, rig.Eye.LocalPosition.Y, 3);
        Assert.Equal(1.80f, rig.Capsule.Height, 3);
        Assert.Equal(0.90f, rig.Capsule.Center.Y, 3);
        Assert.Equal("165 cm", rig.Walk.ElevationText.Text);
        Assert.InRange(rig.Body.Position.Y, -0.05f, 0.05f);

        // A new height in the settings: 170 cm gives eyes at 155 cm.
        rig.Settings.PreferenceChanged(SettingsManager.PREFS_HEIGHT, 170, true);
        rig.Settings.ProcessSettings(false);
        rig.Frames(1);
        Assert.Equal(1.55f, rig.Eye.LocalPosition.Y, 3);
        Assert.Equal(1.70f, rig.Capsule.Height, 3);
        // The step length follows the height as well: 0.7055 / 1.70 = 0.415.
        Assert.Equal(0.7055f, rig.Walk.StepDetector.StepForwardLength, 4);
    }

    [Fact]
    public void A_preferences_file_that_lies_leaves_the_walk_at_its_eye_height_and_on_its_keys()
    {
        // A height below the floor and step detection on a computer, which the menu refuses there.
        string folder = TestRunners.NewFolder();
        // Written before the rig starts on this folder, because the start is what has to cope with
        // these values.
        File.WriteAllText(Path.Combine(folder, Engine.Platform.StoredPreferences.FileName),
            """{"int": {"prefs_height": -5, "pref_controls": 2, "controls_dialog_dont_ask": 1}}""");
        var rig = new WalkRig(folder: folder).Start();

        Assert.Equal(1.65f, rig.Eye.LocalPosition.Y, 3);
        Assert.Equal(ControlsMode.ButtonsAndTouch, rig.Controller.GetControlsMode());
        float startZ = rig.Body.Position.Z;
        rig.Input.SetKey(Engine.UserInput.Key.W, true);
        rig.For(1f);
        rig.Input.SetKey(Engine.UserInput.Key.W, false);
        // The keys must work as well as the mode: one second of W has to carry the body over a
        // metre.
        Assert.True(rig.Body.Position.Z - startZ > 1f, $"W moved the body {rig.Body.Position.Z - startZ:0.00} m");
        Assert.DoesNotContain(rig.Runner.Log.Recent, line => line.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wheel_raises_the_eyes_by_half_a_metre_per_unit_but_not_through_the_ceiling_nor_in_the_plan()
    {
        // The ceiling box is 0.2 m thick around 2.7 m, so its underside is at 2.6 m.
        var rig = new WalkRig();
        // A ceiling 2.6 m above the feet: the eyes may go up to 2.45 m.
        rig.AddBox("Ceiling", new Vector3(0f, 2.7f, 0f), new Vector3(20f, 0.2f, 20f));
        rig.Start();

        rig.Input.WheelNotches = 2f; // an axis of 0.2
        rig.Frames(1);
        // Cleared after one frame, so that the next adds nothing: an axis of 0.2 times 0.5 m takes
        // the eyes from 1.65 to 1.75 m.
        rig.Input.WheelNotches = 0f;
        rig.Frames(1);
        Assert.Equal(1.75f, rig.Eye.LocalPosition.Y, 3);

        rig.Input.WheelNotches = 10f; // an axis of 1
        rig.Frames(1);
        rig.Input.WheelNotches = 0f;
        rig.Frames(1);
        Assert.Equal(2.25f, rig.Eye.LocalPosition.Y, 3);

        // Another half metre would give 2.75 m; the ceiling stops the eyes at 2.45 m.
        rig.Input.WheelNotches = 10f;
        rig.Frames(1);
        rig.Input.WheelNotches = 0f;
        rig.Frames(1);
        Assert.Equal(2.45f, rig.Eye.LocalPosition.Y, 3);
        Assert.Equal(2.60f, rig.Capsule.Height, 3);

        rig.Controller.ChangeOverheadCamera(true);
        rig.Input.WheelNotches = -10f;
        rig.Frames(1);
        rig.Input.WheelNotches = 0f;
        // Had the wheel counted in the plan, ten notches down would have given 1.95 m.
        Assert.Equal(2.45f, rig.Controller.elevationSetting, 3);
        Assert.Equal(2.45f, rig.Eye.LocalPosition.Y, 3);
    }

    [Fact]
    public void Step_detection_passes_through_walls_and_handing_back_to_the_manual_controls_keeps_the_view()
    {
        var rig = new WalkRig();
        var wall = rig.AddBox("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.2f), parent: rig.WallRoot);
        rig.Start();
        var wallCollider = wall.GetComponent<BoxCollider>()!;
        Assert.True(wallCollider.Enabled);

        rig.Controller.SetControlsMode(ControlsMode.StepDetection);
        Assert.False(rig.Manual.Enabled);
        Assert.True(rig.Walk.StepDetector.Enabled);
        Assert.True(rig.Walk.DeviceOrientation.Enabled);
        Assert.False(wallCollider.Enabled);
        Assert.True(rig.CameraFeed.isCameraInitialized);

        // Turned by the device: heading 40°, looking 10° down.
        rig.Body.Rotation = Rotations.Heading(40f);
        // The body carries the heading and the eye the pitch, so the device's turn is set on each
        // separately.
        rig.Eye.LocalRotation = Rotations.Pitch(10f);
        rig.Controller.SetControlsMode(ControlsMode.ButtonsAndTouch);
        Assert.True(wallCollider.Enabled);
        Assert.True(rig.Manual.Enabled);
        // Two frames give the manual controls time to write their own heading and pitch; had they
        // not taken over the view, it would jump back to theirs.
        rig.Frames(2);
        Assert.Equal(40f, rig.Heading, 1);
        Assert.Equal(10f, rig.Pitch, 1);
    }

    [Fact]
    public void While_the_plan_is_shown_the_manual_controls_stay_in_Buttons_and_get_their_look_back_after()
    {
        var rig = new WalkRig();
        // Fog is on before the start, so that its going off and coming back can both be seen.
        rig.Scene.RenderSettings.FogEnabled = true;
        rig.Start();
        Assert.Equal(1, rig.Settings.GetPreferenceValueAsInteger(SettingsManager.PREFS_CONTROL_CHOOSE));

        rig.Walk.OverheadToggle.IsOn = true;
        rig.Frames(1);
        Assert.True(rig.Controller.overheadMode);
        Assert.True(rig.Walk.Overhead.SceneObject.ActiveInScene);
        Assert.False(rig.Walk.Camera.Enabled);
        Assert.True(rig.Walk.HeadingMarker.ActiveInScene);
        // A floor plan: cut 2.2 m above the feet, without the fog that would hide it from 800 m up.
        var overheadCamera = rig.Walk.Overhead.SceneObject.GetComponent<Camera>()!;
        // The near plane cuts 2.2 m above the feet on whichever floor: with the body at 0 it is
        // 797.8, at 3 m it would be 794.8.
        Assert.Equal(800f - 2.2f - rig.Body.Position.Y, overheadCamera.NearClip, 2);
        Assert.False(rig.Scene.RenderSettings.FogEnabled);
        Assert.False(rig.Walk.ElevationSlider.SceneObject.ActiveInScene);

        // A mode chosen while the plan is open is kept by the controller; the manual controls take
        // it over when the plan closes.
        rig.Controller.SetControlsMode(ControlsMode.ButtonsAndTouch);
        Assert.Equal(ControlsMode.Buttons, rig.Manual.controlsMode);
        Assert.Equal(ControlsMode.ButtonsAndTouch, rig.Controller.controlsMode);

        // No frame passes before the checks, so closing the plan must put things back at once.
        rig.Walk.OverheadToggle.IsOn = false;
        Assert.False(rig.Walk.Overhead.SceneObject.ActiveInScene);
        Assert.True(rig.Walk.Camera.Enabled);
        Assert.False(rig.Walk.HeadingMarker.ActiveInScene);
        Assert.True(rig.Scene.RenderSettings.FogEnabled);
        Assert.True(rig.Walk.ElevationSlider.SceneObject.ActiveInScene);
        Assert.Equal(ControlsMode.ButtonsAndTouch, rig.Manual.controlsMode);
    }

    [Fact]
    public void A_smooth_reset_turns_back_then_glides_home_and_lands_exactly_with_the_plan_moved_there()
    {
        var rig = new WalkRig(start: new Vector3(1f, 0f, 2f)).Start();
        var home = rig.Controller.defaultPosition;
        // About 5.7 m from home, well past the half metre within which a reset leaves the body in
        // place.
        rig.Place(new Vector3(5f, 0f, 6f));
        rig.Manual.RotationHeading = Rotations.Heading(120f);
        rig.Manual.RotationView = Rotations.Pitch(-20f);
        rig.Frames(3);

        rig.Walk.ResetButton.PerformClick();
        rig.For(0.2f);
        Assert.Equal(5f, rig.Body.Position.X, 1); // the view turns first
        rig.For(0.15f);
        Assert.Equal(0f, rig.Heading, 1);
        Assert.True(rig.Manual.IsResettingPosition);
        rig.For(0.25f);
        // At 0.6 s after the click, X is between the 5 it left and the 1 it goes to, so the body
        // glides and does not jump.
        Assert.InRange(rig.Body.Position.X, 1.5f, 4.5f); // gliding
        rig.For(0.4f);

        Assert.False(rig.Manual.IsResettingPosition);
        Assert.Equal(home.X, rig.Body.Position.X, 4);
        Assert.Equal(home.Z, rig.Body.Position.Z, 4);
        Assert.Equal(home.Y, rig.Body.Position.Y, 1);
        var plan = rig.Walk.Overhead.SceneObject.Position;
        // Compared exactly: the plan has to lie on the same X and Z, not merely near them.
        Assert.Equal((home.X, home.Z), (plan.X, plan.Z));
        Assert.True(rig.Capsule.Enabled);
        Assert.True(rig.Body.GetComponent<RigidBody>()!.UseGravity);
        // Ten more frames would show any speed left over from the glide, now that capsule and
        // gravity are on.
        rig.Frames(10);
        Assert.Equal(home.X, rig.Body.Position.X, 3);
        Assert.Equal(home.Z, rig.Body.Position.Z, 3);
    }

    [Fact]
    public void A_reset_within_half_a_metre_turns_the_view_back_and_leaves_the_body_where_it_is()
    {
        var rig = new WalkRig().Start();
        // 0.3 m is under the half metre, so only the heading of 90° has to go back.
        rig.Place(new Vector3(0.3f, 0f, 0f));
        rig.Manual.RotationHeading = Rotations.Heading(90f);
        rig.Frames(2);

        rig.Controller.Reset(false);
        rig.For(1f);

        Assert.Equal(0f, rig.Heading, 1);
        Assert.Equal(0.3f, rig.Body.Position.X, 2);
    }

    [Fact]
    public void The_controls_dialog_comes_in_the_first_walk_frame_and_its_answer_with_dont_ask_is_kept()
    {
        // Two rigs share this folder: what the first stores is what the second starts from.
        string folder = TestRunners.NewFolder();
        var rig = new WalkRig(folder: folder).Start(frames: 0);
        Assert.False(rig.Dialog.DialogIsShowing); // the start of the scene is not an entry
        rig.Frames(1);
        Assert.True(rig.Dialog.DialogIsShowing);
        Assert.Equal(DialogObject.DialogType.Choose_controls, rig.Dialog.ShownType);

        rig.Dialog.dialogToggle!.IsOn = true;
        rig.Dialog.OnNoButtonClicked(); // "Šípky"
        rig.Frames(1);
        Assert.Equal(ControlsMode.Buttons, rig.Controller.controlsMode);
        Assert.Equal(ControlsMode.Buttons, rig.Manual.controlsMode);
        Assert.True(rig.Walk.Controls.ActiveSelf);
        rig.Body.SetActive(false);
        Assert.False(rig.Walk.Controls.ActiveSelf); // the walk's panels leave with the walk
        rig.Body.SetActive(true);
        rig.Frames(1);
        Assert.True(rig.Walk.Controls.ActiveSelf);
        Assert.False(rig.Dialog.DialogIsShowing);

        // The next visit to the building remembers both answers.
        var next = new WalkRig(folder: folder).Start();
        Assert.False(next.Dialog.DialogIsShowing);
        // Nothing on show and nothing queued: a waiting dialog could still come up later.
        Assert.Equal(0, next.Dialog.QueuedCount);
        Assert.Equal(ControlsMode.Buttons, next.Controller.controlsMode);
    }

    [Fact]
    public void The_run_report_gives_position_floor_controls_mode_and_plan()
    {
        var rig = new WalkRig(new[] { 0f, 3f }, start: new Vector3(2f, 0f, 3f)).Start();
        var state = new Dictionary<string, object?>();
        rig.Controller.ReportState(state);

        var walk = Assert.IsType<Dictionary<string, object?>>(state["walk"]);
        var position = Assert.IsType<double[]>(walk["position"]);
        // Elements 0 and 2 are X and Z; the start differs in the two, so swapping them would fail.
        Assert.Equal(2.0, position[0], 2);
        Assert.Equal(3.0, position[2], 2);
        Assert.Equal(0, walk["floor"]);
        Assert.Equal(1, walk["controlsMode"]);
        Assert.Equal(false, walk["overhead"]);
    }

    [Fact]
    public void On_a_phone_the_arrows_are_shown_in_the_arrow_modes_and_hidden_while_walking_in_place()
    {
        try
        {
            var rig = new WalkRig(kind: Engine.Platform.PlatformKind.Android).Start();
            Assert.Equal(ControlsMode.StepDetection, rig.Controller.controlsMode); // the phone's default
            Assert.True(rig.Walk.Controls.ActiveInScene);
            Assert.False(rig.Walk.Arrows.Root.ActiveInScene);

            // The order enters step detection from both arrow modes and leaves it twice, so a
            // state left over from the mode before would show.
            foreach (var (mode, shown) in new[] { (ControlsMode.ButtonsAndTouch, true), (ControlsMode.StepDetection, false), (ControlsMode.Buttons, true), (ControlsMode.StepDetection, false) })
            {
                rig.Controller.SetControlsMode(mode);
                rig.Frames(1);
                Assert.True(shown == rig.Walk.Arrows.Root.ActiveInScene, $"arrows after {mode}");
            }
        }
        finally
        {
            // In finally, so that a failed assertion does not leave later tests on a phone.
            ZvPersonControllerBase.ResetPlatformFlags();
        }
    }

    [Fact]
    public void On_a_phone_the_body_does_not_fall_but_stands_on_the_floor_plane_below_it()
    {
        try
        {
            var rig = new WalkRig(new[] { 0f, 3f }, start: new Vector3(0f, 3f, 0f), kind: Engine.Platform.PlatformKind.Android).Start();
            Assert.Equal(ControlsMode.StepDetection, rig.Controller.controlsMode); // the phone's default
            Assert.Equal(1, rig.Controller.CurrentFloorIndex);

            rig.Place(new Vector3(2f, 4.5f, 1f)); // in the air above floor 1
            rig.Frames(30);

            Assert.False(rig.Body.GetComponent<RigidBody>()!.UseGravity);
            // Down from 4.5 m with gravity off, so the height comes from the floor plane at 3 m
            // and not from a fall.
            Assert.Equal(3f, rig.Body.Position.Y, 3);
            Assert.Equal(1, rig.Controller.CurrentFloorIndex);
        }
        finally
        {
            ZvPersonControllerBase.ResetPlatformFlags();
        }
    }

    /// <summary>
    /// 75 is parsed and taken; abc must leave the starting angle alone, without an exception.
    /// </summary>
    [Theory]
    [InlineData("75", 75f)]
    [InlineData("abc", ViewerRig.FieldOfView)]
    public void The_field_of_view_takes_a_number_and_ignores_other_text(string text, float expected)
    {
        var rig = new WalkRig().Start();
        rig.Controller.SetFieldOfView(text);
        Assert.Equal(expected, rig.Walk.Camera.FieldOfView, 3);
    }
}
