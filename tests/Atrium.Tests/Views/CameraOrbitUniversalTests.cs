/*
 * Drives the orbit camera through a scene runner with scripted mouse, wheel and touch input, and
 * checks its angles, distance and target after the simulated frames. Build sets up the scene and
 * leaves the runner, the target and the camera in fields. Press, Step and Release, or Drag for
 * either kind of pointer, then change the input and run a frame after each change, so that the
 * camera sees them one by one. The conversion test needs no scene and calls the static methods of
 * both camera classes directly.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Tests.Views;

[Collection("Statics")]
public sealed class CameraOrbitUniversalTests : IDisposable
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// Filled by Build, so a test must call it before the helpers below; the test framework makes a
    /// new instance for each test case, so nothing carries over.
    /// </summary>
    private SceneRunner _runner = null!;
    private SceneObject _target = null!;
    private CameraOrbitUniversal _orbit = null!;

    public void Dispose() => _runner?.Dispose();

    /// <summary>
    /// The orbit camera with its defaults around a target at (0, 2, 0), on a 1280 × 720 screen
    /// at 96 dpi (a dead zone of 7.56 px), and a 100 × 100 px button in the lower-left corner.
    /// </summary>
    private CameraOrbitUniversal Build(PlatformKind kind = PlatformKind.Desktop, float dpi = 96, Action<CameraOrbitUniversal>? configure = null)
    {
        _runner = TestRunners.Create(kind);
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
        _runner.Screen.Dpi = dpi;
        var scene = new Scene("Orbit");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("Button", canvas);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero);
        button.AddComponent<Button>();

        _target = scene.CreateObject("Target");
        _target.Position = new Vector3(0, 2, 0);
        var cameraObject = scene.CreateObject("Orbit camera");
        cameraObject.AddComponent<Camera>();
        _orbit = cameraObject.AddComponent<CameraOrbitUniversal>();
        _orbit.target = _target;
        // Runs before the start, so that start values such as initialHorizontalAngle are in place
        // when the camera takes its first pose.
        configure?.Invoke(_orbit);
        _runner.Start(scene);
        _runner.Tick(Dt);
        return _orbit;
    }

    private void Press(Vector2 at, int button = 0)
    {
        _runner.Input.MousePosition = at;
        _runner.Input.SetMouseButton(button, true);
        _runner.Tick(Dt);
    }

    /// <summary>
    /// Moves the pointer relative to where it is and runs a frame each time: (20, 0) over 3 frames
    /// is 60 px in all.
    /// </summary>
    private void Step(Vector2 by, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _runner.Input.MousePosition += by;
            _runner.Tick(Dt);
        }
    }

    private void Release(int button = 0)
    {
        _runner.Input.SetMouseButton(button, false);
        _runner.Tick(Dt);
    }

    /// <summary>A drag by the mouse's left button or by finger 0, moved by <paramref name="by"/> each frame; released by the returned action.</summary>
    private Action Drag(bool finger, Vector2 at, Vector2 by, int frames)
    {
        if (!finger)
        {
            Press(at);
            Step(by, frames);
            return () => Release();
        }
        _runner.Input.SetTouch(0, at);
        _runner.Tick(Dt);
        for (int i = 1; i <= frames; i++)
        {
            _runner.Input.SetTouch(0, at + by * i);
            _runner.Tick(Dt);
        }
        // The caller releases by itself, so it can read the heading while the pointer is still
        // down.
        return () =>
        {
            _runner.Input.ReleaseTouch(0);
            _runner.Tick(Dt);
        };
    }

    [Fact]
    public void The_camera_sits_at_its_distance_behind_the_target_looking_at_it()
    {
        Build();
        var camera = _orbit.SceneObject;
        var toTarget = _target.Position - camera.Position;
        Assert.Equal(40f, toTarget.Length(), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(toTarget), camera.Forward), 4);
        // The elevation starts at 20°: 2 + 40 × sin 20° ≈ 15.68 up. The heading of 25° below is
        // the other default.
        Assert.Equal(2f + 40f * MathF.Sin(20f * MathF.PI / 180f), camera.Position.Y, 3);
        Assert.Equal(25f, camera.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_press_inside_the_dead_zone_is_a_tap_that_turns_nothing_and_stops_a_spin()
    {
        Build();
        Press(new Vector2(640, 360));
        // 90 px is far beyond the 7.56 px dead zone, so the release leaves the camera spinning for
        // the tap to stop.
        Step(new Vector2(30, 0), frames: 3);
        Release();
        _runner.Tick(Dt);
        Assert.True(_orbit.IsCameraMoving);

        Press(new Vector2(640, 360));
        // Read after the press frame: the press itself has to end the spin, or the heading would
        // go on changing and the comparisons below would fail.
        float heading = _orbit.xPosition;
        Step(new Vector2(5, 0));
        Release();
        Assert.Equal(heading, _orbit.xPosition);
        Assert.False(_orbit.BlockCasting);
        Assert.False(_orbit.IsCameraMoving);
        _runner.RunFrames(5);
        Assert.Equal(heading, _orbit.xPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a finger on a phone coasts as the mouse does
    public void A_released_drag_keeps_turning_and_slows_down_by_the_inertia_until_below_half_a_pixel(bool finger)
    {
        Build(finger ? PlatformKind.Android : PlatformKind.Desktop);
        var release = Drag(finger, new Vector2(640, 360), new Vector2(20, 0), frames: 3);
        float turned = _orbit.xPosition;
        Assert.Equal(25f + 60f * 10f * 0.02f, turned, 3); // the frame that left the dead zone turns too
        release();
        Assert.True(_orbit.BlockCasting);

        var steps = new List<float>();
        float last = turned;
        for (int i = 0; i < 40; i++)
        {
            // The first entry is the step taken in the release frame, since release has already
            // run that frame; the others come from the ticks below.
            steps.Add(_orbit.xPosition - last);
            last = _orbit.xPosition;
            _runner.Tick(Dt);
        }
        // From 16 px in the release frame, 0.8 of the frame before each frame, down to below 0.5 px.
        Assert.Equal(16f * 0.2f, steps[0], 3);
        for (int i = 1; i < 5; i++) Assert.Equal(0.8f, steps[i] / steps[i - 1], 3);
        // 20 × 0.8^16 ≈ 0.56 px is still above the limit of 0.5, so one more step of 0.45 px
        // follows; the frame after it moves nothing, and that is entry 17.
        int stopped = steps.FindIndex(s => s == 0f);
        Assert.Equal(17, stopped); // 20 × 0.8^17 ≈ 0.45 px was the last step taken
        Assert.False(_orbit.IsCameraMoving);
        Assert.False(_orbit.BlockCasting);
    }

    [Fact]
    public void The_elevation_stays_in_its_range_and_the_heading_grows_without_wrapping()
    {
        Build();
        Press(new Vector2(100, 700));
        Step(new Vector2(200, -100), frames: 6);  // 20° up a frame, and 40° round
        // From 20° through 40°, 60° and 80° to the upper limit, reached in the fourth frame; the
        // other two change nothing.
        Assert.Equal(90f, _orbit.yPosition);
        // Down from 90° at once, through 70°, 50°, 30° and 10° to the lower limit of 5°: the
        // movement spent against the upper limit is not stored up.
        Step(new Vector2(200, 100), frames: 6);
        Release();
        Assert.Equal(5f, _orbit.yPosition);
        // 12 frames of 40° from 25° give about 505°, plus what the release adds; a wrapped heading
        // would stay below 360°.
        Assert.True(_orbit.xPosition > 360f, $"heading {_orbit.xPosition}");
    }

    [Fact]
    public void A_press_over_a_control_turns_nothing_and_blocks_taps_until_the_second_frame_after_release()
    {
        Build();
        Press(new Vector2(50, 50));
        // The pointer ends at (250, 250), well off the button: where the press began decides, not
        // where the pointer is now.
        Step(new Vector2(40, 40), frames: 5);
        Assert.Equal(25f, _orbit.xPosition);
        Release();
        Assert.True(_orbit.BlockCasting);
        _runner.Tick(Dt);
        Assert.True(_orbit.BlockCasting);
        _runner.Tick(Dt);
        Assert.False(_orbit.BlockCasting);
    }

    [Fact]
    public void With_a_screen_density_of_zero_every_movement_is_a_drag()
    {
        Build(dpi: 0);
        Press(new Vector2(640, 360));
        Step(new Vector2(1, 0));
        Release();
        // At 96 dpi the tap test's 5 px left this flag false; with no density the dead zone is 0
        // px, and a single pixel sets it.
        Assert.True(_orbit.BlockCasting);
    }

    [Theory]
    [InlineData(96f, 96f)]
    [InlineData(441f, 441f)]
    [InlineData(0f, 0f)] // no substitute density here, unlike the manual controls' 96
    public void Both_cameras_convert_centimetres_and_pixels_by_the_screens_reported_density(float dpi, float pixelsPerInch)
    {
        var screen = new Screen { Dpi = dpi };
        // 2.54 cm is one inch, so the expected pixels are the density itself.
        Assert.Equal(pixelsPerInch, CameraOrbitUniversal.centimetersToPixels(2.54f, screen), 3);
        Assert.Equal(pixelsPerInch, CameraOrthographicUniversal.centimetersToPixels(2.54f, screen), 3);
        // The way back would divide by the density, so there is no length to expect at zero.
        if (dpi == 0f) return;
        Assert.Equal(2.54f, CameraOrbitUniversal.pixelsToCentimeters(dpi, screen), 4);
        Assert.Equal(2.54f, CameraOrthographicUniversal.pixelsToCentimeters(dpi, screen), 4);
    }

    [Theory]
    [InlineData(1f, 38f)]     // 0.1 × 20: 2 units closer
    [InlineData(30f, 15f)]    // clamped at the nearest
    [InlineData(-30f, 45f)]   // and at the farthest
    public void The_wheel_zooms_within_the_range(float notches, float distance)
    {
        Build();
        // Starting from 40, 30 notches would give 40 − 60 = −20 and −30 would give 100, both
        // outside 15 to 45.
        _runner.Input.WheelNotches = notches;
        _runner.Tick(Dt);
        Assert.Equal(distance, _orbit.distance, 3);
        Assert.Equal(distance, Vector3.Distance(_orbit.SceneObject.Position, _target.Position), 3);
    }

    [Fact]
    public void The_movement_button_moves_the_target_along_the_ground_the_way_the_camera_looks()
    {
        Build(configure: o =>
        {
            o.allowTargetMove = true;
            o.initialHorizontalAngle = 90f; // looking along +x: screen up moves the target along +x
            o.targetDistanceLimit = Vector2.Zero;
        });
        Press(new Vector2(640, 360), button: 1);
        Step(new Vector2(0, -50), frames: 4); // 200 px down the screen
        Release(button: 1);
        // 200 × 3.5 × 0.02 = 14 m, without a limit; the camera did not turn.
        Assert.Equal(14f, _target.Position.X, 3);
        Assert.Equal(0f, _target.Position.Z, 3);
        Assert.Equal(90f, _orbit.xPosition);
        // No coasting either: unlike a turn, the move ends with the release.
        Assert.False(_orbit.IsCameraMoving);
    }

    [Fact]
    public void A_pinch_that_changes_the_distance_first_zooms_and_never_moves_the_target()
    {
        Build(PlatformKind.Android, configure: o => o.allowTargetMove = true);
        var input = _runner.Input;
        input.SetTouch(0, new Vector2(600, 360));
        input.SetTouch(1, new Vector2(700, 360));
        _runner.Tick(Dt);
        for (int i = 1; i <= 4; i++)
        {
            // Spreading by 20 px a frame while the midpoint wanders by 10 px a frame.
            input.SetTouch(0, new Vector2(600, 360 + 10 * i));
            // The gap grows from 100 to 180 px, while the midpoint shifts by (10, 10) a frame.
            // Once the gap has decided for zooming, that shift must not be taken for a move.
            input.SetTouch(1, new Vector2(700 + 20 * i, 360 + 10 * i));
            _runner.Tick(Dt);
        }
        // 80 px spread × 0.1: 8 units closer.
        Assert.Equal(32f, _orbit.distance, 3);
        Assert.Equal(new Vector3(0, 2, 0), _target.Position);
    }

    [Fact]
    public void Two_fingers_moving_together_move_the_target_when_allowed()
    {
        Build(PlatformKind.Android, configure: o =>
        {
            o.allowTargetMove = true;
            o.initialHorizontalAngle = 0f;
        });
        var input = _runner.Input;
        input.SetTouch(0, new Vector2(600, 360));
        input.SetTouch(1, new Vector2(700, 360));
        _runner.Tick(Dt);
        // The gap stays at 100 px, so there is nothing to zoom by and the gesture counts as a
        // move.
        for (int i = 1; i <= 5; i++)
        {
            input.SetTouch(0, new Vector2(600 + 10 * i, 360));
            input.SetTouch(1, new Vector2(700 + 10 * i, 360));
            _runner.Tick(Dt);
        }
        // 50 px right × 1 × 0.02, against the fingers: the scene follows them.
        Assert.Equal(-1f, _target.Position.X, 3);
        Assert.Equal(40f, _orbit.distance, 3);
    }
}
