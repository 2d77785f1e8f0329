/*
 * Drives QuickPlayerShift, which moves and turns the viewer by dragging, through simulated mouse
 * and touch input. The constructor wires it to the walk rig; SwitchOn starts the scene and sets
 * the toggle, after which normal walking is off and drags take over. Drag plays a press, a few
 * moves and a release, one frame each. Obstacles are added before SwitchOn, as it starts the
 * scene. Expected distances follow from pixels / dpi × 2.54 × speed.
 */
using System.Numerics;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public sealed class QuickPlayerShiftTests : IDisposable
{
    private readonly WalkRig _rig = new();
    private readonly QuickPlayerShift _shift;

    public QuickPlayerShiftTests()
    {
        _shift = ShiftSetup.Build(_rig.Walk);
        _shift.speed = 10f;
        // No controls-choice dialog over the view.
        _rig.Runner.Preferences.SetInt(Atrium.Shell.SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, 1);
        _rig.Runner.Screen.Width = 1280;
        _rig.Runner.Screen.Height = 720;
        // At 400 dpi, 400 / 2.54 pixels (about 157) are one centimetre, which the speed turns into
        // 10 m.
        _rig.Runner.Screen.Dpi = 400f;
        _rig.Input.MousePosition = new Vector2(400f, 300f);
    }

    public void Dispose() => _rig.Runner.Dispose();

    private void SwitchOn()
    {
        _rig.Start();
        _rig.Scene.Find("DragToMoveToggle")!.GetComponent<Toggle>()!.IsOn = true;
        _rig.Frames(1);
    }

    private void Drag(Vector2 from, Vector2 to, int button = 0, int steps = 4)
    {
        _rig.Input.MousePosition = from;
        _rig.Input.SetMouseButton(button, true);
        // The press gets a frame of its own at the start point, so that the moves after it are
        // measured from there.
        _rig.Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            _rig.Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            _rig.Frames(1);
        }
        _rig.Input.SetMouseButton(button, false);
        _rig.Frames(1);
    }

    [Fact]
    public void The_switch_hands_the_walk_over_to_the_shift_and_back()
    {
        SwitchOn();
        Assert.True(_shift.Enabled);
        Assert.False(_rig.Controller.allowMovement);
        Assert.False(_rig.Controller.allowRotation);

        // Checked without a frame in between: the toggle has to hand control back at once.
        _rig.Scene.Find("DragToMoveToggle")!.GetComponent<Toggle>()!.IsOn = false;
        Assert.True(_rig.Controller.allowMovement);
        Assert.True(_rig.Controller.allowRotation);
    }

    [Fact]
    public void A_centimetre_of_drag_to_the_right_moves_the_viewer_ten_metres_to_the_left_and_the_step_detector_follows()
    {
        SwitchOn();
        var start = _rig.Body.Position;

        Drag(new Vector2(400f, 300f), new Vector2(400f + 400f / 2.54f, 300f));

        Assert.Equal(start.X - 10f, _rig.Body.Position.X, 1);
        Assert.Equal(start.Z, _rig.Body.Position.Z, 2);
        Assert.Equal(_rig.Body.Position, _rig.Walk.StepDetector.Position);
    }

    [Fact]
    public void A_wall_stops_the_drag()
    {
        // The wall's near face is at -3 + 0.1 = -2.9, well within the 10 m the drag asks for. The
        // capsule stops its radius short of it, with up to 0.1 m to spare.
        _rig.AddBox("Wall", new Vector3(-3f, 1.5f, 0f), new Vector3(0.2f, 3f, 10f));
        SwitchOn();

        Drag(new Vector2(400f, 300f), new Vector2(400f + 400f / 2.54f, 300f));

        float radius = _rig.Capsule.Radius;
        Assert.InRange(_rig.Body.Position.X, -2.9f + radius, -2.9f + radius + 0.1f);
    }

    [Fact]
    public void A_drag_that_begins_on_a_control_moves_nothing()
    {
        SwitchOn();
        var start = _rig.Body.Position;
        var onToggle = _rig.Scene.Find("DragToMovePanel")!.GetComponent<RectTransform>()!.ScreenRect.Center;

        // At 400 dpi these 300 pixels would move the viewer about 19 m had the press been
        // elsewhere.
        Drag(onToggle, onToggle - new Vector2(300f, 0f));

        Assert.Equal(start, _rig.Body.Position);
    }

    [Fact]
    public void Going_from_two_fingers_back_to_one_pointer_first_only_records_where_it_is()
    {
        SwitchOn();
        _rig.Input.MousePosition = new Vector2(900f, 300f);
        _rig.Input.SetMouseButton(0, true);
        _rig.Input.SetTouch(0, new Vector2(600f, 360f));
        _rig.Input.SetTouch(1, new Vector2(700f, 360f));
        _rig.Frames(2);
        _rig.Input.ReleaseTouch(0);
        _rig.Input.ReleaseTouch(1);
        _rig.Frames(1);
        var start = _rig.Body.Position;

        // This jump of 100 pixels would move the viewer 6.35 m if measured from 900. It only
        // becomes the new reference, from which the next 40 pixels give 2.54 m.
        _rig.Input.MousePosition = new Vector2(1000f, 300f);
        _rig.Frames(1);
        Assert.Equal(start.X, _rig.Body.Position.X, 3);
        _rig.Input.MousePosition = new Vector2(1040f, 300f);
        _rig.Frames(1);

        Assert.Equal(start.X - 40f / 400f * 2.54f * 10f, _rig.Body.Position.X, 1);
    }

    [Theory]
    [InlineData(30f, 330f)]
    [InlineData(-45f, 45f)]
    public void Twisting_two_fingers_clockwise_turns_the_view_left_by_the_same_angle(float twist, float heading)
    {
        SwitchOn();
        var a = new Vector2(600f, 360f);
        _rig.Input.SetTouch(0, a);
        _rig.Input.SetTouch(1, a + new Vector2(100f, 0f));
        _rig.Frames(1);
        float angle = (90f + twist) * MathF.PI / 180f;
        // Sine for x and cosine for y make the angle run clockwise from up, starting at 90
        // degrees. The distance stays 100 pixels, so only the twist changes; 30 degrees clockwise
        // gives heading 330.
        _rig.Input.SetTouch(1, a + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 100f);
        _rig.Frames(2);

        Assert.Equal(heading, _rig.Heading, 1);
    }

    [Fact]
    public void Dragging_the_right_button_thirty_pixels_to_the_left_turns_the_view_ten_degrees_right()
    {
        SwitchOn();
        var start = _rig.Body.Position;

        Drag(new Vector2(640f, 300f), new Vector2(610f, 300f), button: 1);
        _rig.Frames(1);

        // Three pixels turn the view by one degree, spread here over four moves of 7.5 pixels.
        Assert.Equal(10f, _rig.Heading, 1);
        Assert.Equal(start, _rig.Body.Position);
    }

    [Fact]
    public void A_screen_without_a_density_counts_as_96_dots_per_inch_with_a_warning()
    {
        var screen = new Atrium.Engine.Platform.Screen { Dpi = 0f };

        Assert.Equal(2.54f, QuickPlayerShift.pixelsToCentimeters(96f, screen, _rig.Runner.Log), 4);
        Assert.Contains("warning: DroneFlying-centimetersToPixels- Screen.dpi = 0", _rig.Runner.Log.Recent);
    }

    /// <summary>
    /// The result is wrapped into 0 to 360: a hair to the left of up is 359.994, which rounds to
    /// 360 at one decimal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-0.0001f, 1f, 360f)]
    public void Screen_angles_run_clockwise_from_up(float x, float y, float degrees) =>
        Assert.Equal(degrees, QuickPlayerShift.ScreenAngle(new Vector2(x, y)), 1);
}
