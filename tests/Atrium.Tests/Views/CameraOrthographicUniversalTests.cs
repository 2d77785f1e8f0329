/*
 * Checks the map camera, which looks straight down in an orthographic view, for panning, zooming,
 * limits and the blocking of taps. Build has to run first in each test: it fills the fields that
 * the helpers and Dispose read, and turns on panning, which is off by default. The input helpers
 * set the input and then run a frame. Expected distances come from the scale of the view: 1 px is
 * 2 × size / 720 m, and the camera moves against the drag.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Tests.Views;

[Collection("Statics")]
public sealed class CameraOrthographicUniversalTests : IDisposable
{
    private const float Dt = 1f / 60;

    private SceneRunner _runner = null!;
    private Camera _camera = null!;
    private CameraOrthographicUniversal _map = null!;

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The map camera 100 m above the origin looking straight down, at size 10 on a 1280 × 720
    /// screen at 96 dpi (1 px = 1/36 m, a dead zone of 7.56 px), panned with the left button
    /// (one finger on a phone), and a 100 × 100 px button in the lower-left corner.
    /// </summary>
    private CameraOrthographicUniversal Build(PlatformKind kind = PlatformKind.Desktop, Action<CameraOrthographicUniversal>? configure = null)
    {
        _runner = TestRunners.Create(kind);
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
        _runner.Screen.Dpi = 96;
        var scene = new Scene("Map");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("Button", canvas);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero);
        button.AddComponent<Button>();

        var cameraObject = scene.CreateObject("Map camera");
        cameraObject.Position = new Vector3(0, 100, 0);
        // Pitched by 90°, the camera has world +x to the right of the screen and world +z up it,
        // so a pan changes X and Z and leaves Y at 100.
        cameraObject.Rotation = Rotations.FromEuler(90, 0, 0);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Orthographic = true;
        _map = cameraObject.AddComponent<CameraOrthographicUniversal>();
        _map.ortographicSize = 10;
        _map.minSize = 5;
        _map.maxSize = 25;
        _map.allowCameraMove = true;
        _map.movementMouseButton = CameraOrthographicUniversal.MouseButton.Left;
        _map.moveCameraWithOneFinger = true;
        // Runs after the values above so a test can override them, and before Start so the first
        // frame uses the result.
        configure?.Invoke(_map);
        _runner.Start(scene);
        _runner.Tick(Dt);
        return _map;
    }

    private Vector3 Position => _camera.SceneObject.Position;

    private void Press(Vector2 at)
    {
        _runner.Input.MousePosition = at;
        _runner.Input.SetMouseButton(0, true);
        _runner.Tick(Dt);
    }

    private void MoveTo(Vector2 to, int steps = 4)
    {
        var from = _runner.Input.MousePosition;
        for (int i = 1; i <= steps; i++)
        {
            // The start is read once, so the frames get equal parts and the last one lands on the
            // goal; without the cast i / steps would be 0 until then.
            _runner.Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            _runner.Tick(Dt);
        }
    }

    private void Release()
    {
        _runner.Input.SetMouseButton(0, false);
        _runner.Tick(Dt);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(5f, false)]  // inside the 7.56 px dead zone: a tap
    [InlineData(10f, true)]  // past it: a drag
    public void A_press_is_a_tap_inside_the_dead_zone_and_a_drag_past_it(float pixels, bool drag)
    {
        Build();
        Press(new Vector2(640, 360));
        MoveTo(new Vector2(640 + pixels, 360), steps: 1);
        Release();
        Assert.Equal(drag, _map.BlockCasting);
        _runner.Tick(Dt);
        Assert.Equal(drag, _map.BlockCasting);
        // Cleared from the second frame after the release on.
        _runner.Tick(Dt);
        Assert.False(_map.BlockCasting);
    }

    [Fact]
    public void Dragging_pans_so_the_map_follows_the_pointer_one_to_one_and_a_release_stops_it()
    {
        Build();
        var spot = new Vector3(3, 0, 2);
        // The press lands on the picture of a ground point, at (748, 432), so the test can ask
        // afterwards whether that point is still under the pointer.
        var from = Vector2Of(_camera.WorldToScreenPoint(spot));
        Press(from);
        MoveTo(from + new Vector2(180, -72));
        // 180 px / 36 = 5 m to the left and 72 px / 36 = 2 m up, opposite to the drag.
        Near(new Vector3(-5, 100, 2), Position);
        Assert.True(Vector2.Distance(from + new Vector2(180, -72), Vector2Of(_camera.WorldToScreenPoint(spot))) < 0.05f);

        // The movement button's release stops the movement: nothing coasts on.
        Release();
        _runner.RunFrames(5);
        Near(new Vector3(-5, 100, 2), Position);
        Assert.False(_map.IsCameraMoving);
    }

    [Fact]
    public void With_the_defaults_the_map_only_zooms()
    {
        // Puts back the three panning defaults that Build changes for the other tests.
        Build(configure: m =>
        {
            m.allowCameraMove = false;
            m.movementMouseButton = CameraOrthographicUniversal.MouseButton.Arrows;
            m.moveCameraWithOneFinger = false;
        });
        Press(new Vector2(640, 360));
        MoveTo(new Vector2(900, 500));
        Release();
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFrames(10);
        Near(new Vector3(0, 100, 0), Position);

        _runner.Input.WheelNotches = 2;
        _runner.Tick(Dt);
        Assert.Equal(6f, _map.ortographicSize, 3);
    }

    [Theory]
    [InlineData(1f, 8f)]      // 0.1 × 20: 2 units closer
    [InlineData(30f, 5f)]     // clamped at the closest
    [InlineData(-30f, 25f)]   // and at the farthest
    public void The_wheel_zooms_within_the_range(float notches, float size)
    {
        // The start is size 10: one notch gives 8, while thirty either way would give −50 or 70
        // and are held at 5 and 25.
        Build();
        _runner.Input.WheelNotches = notches;
        _runner.Tick(Dt);
        Assert.Equal(size, _map.ortographicSize, 3);
        Assert.Equal(size, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void The_default_size_lies_outside_the_range_and_is_brought_into_it()
    {
        // No input is needed: the start and its first frame already cut 40 down to maxSize.
        Build(configure: m => m.ortographicSize = 40);
        Assert.Equal(25f, _camera.OrthographicSize, 3);
    }

    /// <summary>
    /// For the ellipse, (60, 40) measured in the half-axes (30, 20) is (2, 2), with length 2.828;
    /// dividing by that gives (21.213, 14.142).
    /// </summary>
    [Theory]
    [InlineData(CameraOrthographicUniversal.LimitShape.Rectangle, 30f, 20f)]  // each axis clamped on its own
    [InlineData(CameraOrthographicUniversal.LimitShape.Ellipse, 21.213f, 14.142f)] // pulled straight towards the centre onto the ellipse
    public void Panning_stops_at_the_limit_around_the_start(CameraOrthographicUniversal.LimitShape shape, float x, float z)
    {
        Build(configure: m =>
        {
            m.shapeOfLimit = shape;
            m.orthographicSizeLimit = new Vector2(30, 20);
            // Raised together with the size, which would otherwise be cut to 25 and halve the
            // distance each pixel covers.
            m.maxSize = 50;
            m.ortographicSize = 50; // 1 px = 5/36 m
        });
        // A pan of (-60, -40) m would put the camera at (60, 40): far outside both shapes.
        var from = new Vector2(800, 500);
        Press(from);
        MoveTo(from - new Vector2(60, 40) * 36f / 5f, steps: 8);
        Release();
        Near(new Vector3(x, 100, z), Position, 0.01f);
    }

    [Fact]
    public void SetCameraPosition_moves_the_centre_of_the_limit()
    {
        Build(configure: m => m.orthographicSizeLimit = new Vector2(2, 2));
        // The −7 is ignored because changeYValue is false, so the camera stays at height 100.
        _map.SetCameraPosition(new Vector3(50, -7, 50), changeYValue: false);
        Near(new Vector3(50, 100, 50), Position);
        Press(new Vector2(640, 360));
        // With a limit still centred on the start the camera would be drawn back to within 2 m of
        // the origin; reaching 51 shows that the centre moved along.
        MoveTo(new Vector2(640 - 36, 360)); // 1 m: inside the new limit
        Release();
        Near(new Vector3(51, 100, 50), Position);
    }

    [Fact]
    public void A_press_over_a_control_pans_nothing_and_blocks_taps_until_the_next_press()
    {
        Build();
        Press(new Vector2(50, 50));
        // The drag ends over the open map, yet it pans nothing because it began on the button.
        MoveTo(new Vector2(400, 300));
        Release();
        Near(new Vector3(0, 100, 0), Position);
        // Unlike after a drag, waiting does not clear the block; the press below does, in its own
        // frame.
        _runner.RunFrames(10);
        Assert.True(_map.BlockCasting);

        Press(new Vector2(640, 360));
        Assert.False(_map.BlockCasting);
    }

    [Fact]
    public void On_a_phone_one_finger_pans_and_spreading_two_fingers_to_twice_their_distance_halves_the_size()
    {
        Build(PlatformKind.Android, m => m.ortographicSize = 20);
        var input = _runner.Input;
        input.SetTouch(0, new Vector2(640, 360));
        _runner.Tick(Dt);
        input.SetTouch(0, new Vector2(640 + 36, 360));
        _runner.Tick(Dt);
        // 1 px is 2 × 20 / 720 m.
        Near(new Vector3(-2, 100, 0), Position);

        input.SetTouch(1, new Vector2(740, 360)); // 64 px apart
        _runner.Tick(Dt);
        // Each frame adds 16 px to the spacing around a fixed midpoint: 64 px becomes 128 px, and
        // 20 × 64 / 128 = 10.
        for (int i = 1; i <= 4; i++)
        {
            input.SetTouch(0, new Vector2(676 - 8 * i, 360));
            input.SetTouch(1, new Vector2(740 + 8 * i, 360));
            _runner.Tick(Dt);
        }
        Assert.Equal(10f, _map.ortographicSize, 3);
        // Zooming moved nothing, and lifting the fingers leaves it there.
        Near(new Vector3(-2, 100, 0), Position);
        input.ReleaseTouch(0);
        input.ReleaseTouch(1);
        _runner.RunFrames(3);
        Assert.Equal(10f, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void Two_fingers_moving_together_pan_when_one_finger_does_not()
    {
        Build(PlatformKind.Android, m => m.moveCameraWithOneFinger = false);
        var input = _runner.Input;
        input.SetTouch(0, new Vector2(600, 360));
        input.SetTouch(1, new Vector2(700, 360));
        _runner.Tick(Dt);
        // The midpoint travels 4 × 9 = 36 px, which is 1 m at size 10, so the deciding frame
        // counts towards the pan too.
        for (int i = 1; i <= 4; i++)
        {
            input.SetTouch(0, new Vector2(600 + 9 * i, 360));
            input.SetTouch(1, new Vector2(700 + 9 * i, 360));
            _runner.Tick(Dt);
        }
        // The first 9 px decide "moving"; from then on the map follows the fingers' midpoint.
        Near(new Vector3(-1, 100, 0), Position);
        Assert.Equal(10f, _map.ortographicSize, 3);
    }

    /// <summary>
    /// Drops the depth of a screen point, since pointer positions have only X and Y.
    /// </summary>
    private static Vector2 Vector2Of(Vector3 v) => new(v.X, v.Y);
}
