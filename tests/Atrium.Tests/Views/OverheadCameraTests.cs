/*
 * Drives the overhead plan camera through a small scene with simulated mouse, wheel and touch
 * input, and checks where the camera, the sofa and the zoom end up. Each test calls Build first,
 * which creates the runner, the scene and the first frame; the helpers then feed input and tick
 * once per change, because input only takes effect in a frame. Expected positions follow from the
 * screen scale: an orthographic size of 10 shows 20 m over 720 px, so 36 px are 1 m. The press
 * decides what a drag does: move a house object, pan the camera, or nothing when it lands on a
 * control.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Tests.Views;

public sealed class OverheadCameraTests : IDisposable
{
    /// <summary>
    /// The houseLayer mask is built from this layer alone, so the sofa can be dragged while the
    /// wall, left on the default layer, cannot.
    /// </summary>
    private const int MovableLayer = 8;
    private const float Dt = 1f / 60;

    /// <summary>
    /// Filled by Build and not by a constructor, because the platform differs between tests.
    /// Dispose relies on it, so a test has to call Build before it ends.
    /// </summary>
    private SceneRunner _runner = null!;
    private readonly Scene _scene = new("Overhead");
    private SceneObject _viewer = null!;
    private SceneObject _arrow = null!;
    private SceneObject _ground = null!;
    private SceneObject _sofa = null!;
    private Camera _camera = null!;
    private OverheadCamera _overhead = null!;

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// A viewer at (4, 1.7, −6), a sofa of the movable layer at (20, 0, 0), a wall on the default
    /// layer at (−20, 0, 0), a 100 × 100 px button in the screen's lower-left corner and the
    /// overhead camera (orthographic size 10 on a 1280 × 720 screen: 1 px = 1/36 m).
    /// </summary>
    private OverheadCamera Build(PlatformKind kind = PlatformKind.Desktop, bool start = true)
    {
        _runner = TestRunners.Create(kind);
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
        _viewer = _scene.CreateObject("Body");
        _viewer.Position = new Vector3(4, 1.7f, -6);
        _arrow = _scene.CreateObject("Overhead arrow");
        _ground = _scene.CreateObject("Ground plane");
        // Off at first, so that finding it on after the start shows that enabling the overhead
        // camera switched it on.
        _ground.SetActive(false);

        _sofa = _scene.CreateObject("Sofa");
        _sofa.Layer = MovableLayer;
        _sofa.Position = new Vector3(20, 0, 0);
        _sofa.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var wall = _scene.CreateObject("Wall");
        wall.Position = new Vector3(-20, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 4);

        var canvas = _scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = _scene.CreateObject("Button", canvas);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero);
        button.AddComponent<Button>();

        var cameraObject = _scene.CreateObject("Overhead camera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 10;
        _overhead = cameraObject.AddComponent<OverheadCamera>();
        // The references are filled in before the runner starts, so that the first enabling
        // already has a viewer to centre on and a ground plane to show.
        _overhead.fpsTransform = _viewer;
        _overhead.overheadArrow = _arrow;
        _overhead.groundPlane = _ground;
        _overhead.houseLayer = LayerMask.GetMask(MovableLayer);
        if (start)
        {
            _runner.Start(_scene);
            _runner.Tick(Dt);
        }
        return _overhead;
    }

    private Vector3 CameraPosition => _camera.SceneObject.Position;

    /// <summary>The screen point of a world position through the overhead camera.</summary>
    private Vector2 OnScreen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Presses at the first point, moves in equal steps and releases at the last point, with a
    /// frame for each. The press gets a frame of its own before any movement, so what is grabbed is
    /// decided exactly at the starting point.
    /// </summary>
    private void MouseDrag(Vector2 from, Vector2 to, int steps = 4)
    {
        _runner.Input.MousePosition = from;
        _runner.Input.SetMouseButton(0, true);
        _runner.Tick(Dt);
        for (int i = 1; i <= steps; i++)
        {
            _runner.Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            _runner.Tick(Dt);
        }
        _runner.Input.SetMouseButton(0, false);
        _runner.Tick(Dt);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Enabling_centres_the_camera_high_above_the_viewer_looking_straight_down()
    {
        Build();
        Near(new Vector3(4, 800, -6), CameraPosition);
        Near(-Vector3.UnitY, _camera.SceneObject.Forward);
        Near(Vector3.UnitX, _camera.SceneObject.Right);  // screen right is world +x
        Near(Vector3.UnitZ, _camera.SceneObject.Up);     // screen up is world +z
        Assert.True(_ground.ActiveSelf);

        // The ground plane follows the camera object both ways: it goes off with it here and comes
        // back on below.
        _camera.SceneObject.SetActive(false);
        Assert.False(_ground.ActiveSelf);

        // Zoomed in meanwhile and the viewer walked on: re-enabling re-centres and keeps the zoom.
        _camera.OrthographicSize = 7;
        _viewer.Position = new Vector3(-3, 4.5f, 2);
        _camera.SceneObject.SetActive(true);
        Near(new Vector3(-3, 800, 2), CameraPosition);
        Assert.Equal(7f, _camera.OrthographicSize);
        Assert.True(_ground.ActiveSelf);
    }

    [Fact]
    public void SetOverHeadCameraPosition_keeps_the_fixed_height()
    {
        Build();
        // The height of −5 must be ignored; only x and z are taken over.
        _overhead.SetOverHeadCameraPosition(new Vector3(12, -5, 30));
        Near(new Vector3(12, OverheadCamera.OVERHEAD_CAMERA_ELEVATION, 30), CameraPosition);
    }

    [Fact]
    public void The_marker_scales_with_the_zoom()
    {
        Build();
        // The scale is 0.013 times the orthographic size: 0.13 at 10 and 0.52 at 40. That keeps
        // the marker the same size on the screen at any zoom.
        Near(new Vector3(0.13f), _arrow.LocalScale, 1e-5f);
        _camera.OrthographicSize = 40;
        _runner.Tick(Dt);
        Near(new Vector3(0.52f), _arrow.LocalScale, 1e-5f);
    }

    [Fact]
    public void Dragging_empty_ground_pans_so_the_plan_follows_the_pointer()
    {
        Build();
        var spot = new Vector3(10, 0, 3);
        var from = OnScreen(spot);

        // The spot must end under the pointer again, which holds only if the camera travels
        // against the drag by the exact pixel scale.
        MouseDrag(from, from + new Vector2(180, -72));

        // 1 px is 2 × 10 / 720 m: the camera moved 5 m left and 2 m up the screen's opposite way.
        Near(new Vector3(4 - 5, 800, -6 + 2), CameraPosition);
        Near(from + new Vector2(180, -72), OnScreen(spot));
        Near(new Vector3(20, 0, 0), _sofa.Position);
    }

    [Fact]
    public void Dragging_an_object_of_the_house_layers_moves_only_that_object()
    {
        Build();
        var from = OnScreen(new Vector3(21, 0, 1)); // off its centre, still on the sofa

        // The drag is 36 px = 1 m to the right and 108 px = 3 m up, added to the sofa's own
        // position. Because the grip is 1 m off the centre on both axes, a sofa that snapped its
        // centre to the pointer would end at (22, 0, 4) instead of (21, 0, 3).
        MouseDrag(from, from + new Vector2(36, 108));

        Near(new Vector3(21, 0, 3), _sofa.Position);
        Near(new Vector3(4, 800, -6), CameraPosition);
        // The pointer left the sofa on the way, yet the sofa followed it to the end.
        Near(from + new Vector2(36, 108), OnScreen(new Vector3(22, 0, 4)));
    }

    [Fact]
    public void Dragging_an_object_of_another_layer_pans_instead()
    {
        Build();
        var from = OnScreen(new Vector3(-20, 0, 0));
        // 36 px to the right are 1 m, so the camera goes from x 4 to x 3, just as it would over
        // empty ground.
        MouseDrag(from, from + new Vector2(36, 0));
        Near(new Vector3(3, 800, -6), CameraPosition);
        Assert.Null(_overhead.House);
    }

    [Fact]
    public void A_drag_that_begins_over_a_control_does_nothing_until_a_new_press_elsewhere()
    {
        Build();
        // The press at (50, 50) is inside the 100 × 100 px button and the pointer then leaves it.
        // Leaving the button must not turn the held press into a pan.
        MouseDrag(new Vector2(50, 50), new Vector2(600, 400));
        Near(new Vector3(4, 800, -6), CameraPosition);

        var sofaOnScreen = OnScreen(_sofa.Position);
        // A fresh press works again, so the block lasted only as long as the press that began on
        // the button. 36 px up move the sofa 1 m along z.
        MouseDrag(sofaOnScreen, sofaOnScreen + new Vector2(0, 36));
        Near(new Vector3(20, 0, 1), _sofa.Position);
    }

    [Fact]
    public void The_wheel_zooms_within_the_limits()
    {
        Build();
        _runner.Input.WheelNotches = 5; // axis 0.5: 4 units closer
        _runner.Tick(Dt);
        Assert.Equal(6f, _camera.OrthographicSize, 4);

        // At the same rate 10 notches are 8 units, which would take the size from 6 to −2; the
        // lower limit holds it at 5.
        _runner.Input.WheelNotches = 10;
        _runner.Tick(Dt);
        Assert.Equal(5f, _camera.OrthographicSize);

        // 20 notches back add 16 units a frame: 5, 21, 37, then 50 as the upper limit. The
        // remaining frames show that it stays there.
        for (int i = 0; i < 10; i++)
        {
            _runner.Input.WheelNotches = -20;
            _runner.Tick(Dt);
        }
        Assert.Equal(50f, _camera.OrthographicSize);
    }

    [Fact]
    public void On_a_phone_the_wheel_does_not_zoom()
    {
        Build(PlatformKind.Android);
        // The same 5 notches bring the desktop camera from 10 to 6.
        _runner.Input.WheelNotches = 5;
        _runner.Tick(Dt);
        Assert.Equal(10f, _camera.OrthographicSize);
    }

    /// <summary>
    /// Places the given fingers and runs one frame. A finger not listed stays where it was, still
    /// down, until ReleaseTouch lifts it.
    /// </summary>
    private void Fingers(params (int id, Vector2 at)[] touches)
    {
        foreach (var (id, at) in touches) _runner.Input.SetTouch(id, at);
        _runner.Tick(Dt);
    }

    [Theory]
    [InlineData(2f, 5f)]     // twice the distance halves the size
    [InlineData(0.8f, 12.5f)]
    [InlineData(4f, 5f)]     // no closer than 5
    [InlineData(0.1f, 50f)]  // no farther than 50
    public void A_pinch_scales_from_where_it_began(float spread, float expectedSize)
    {
        Build(PlatformKind.Android);
        var centre = new Vector2(640, 360);
        Fingers((0, centre - new Vector2(100, 0)), (1, centre + new Vector2(100, 0)));
        for (int i = 1; i <= 5; i++)
        {
            // Half the finger distance, going evenly from 100 px to 100 × spread px. For spread
            // 0.8 it runs 96, 92, 88, 84, 80 and the size ends at 10 / 0.8 = 12.5; for spread 4
            // the result of 2.5 is held at 5, and for 0.1 the result of 100 is held at 50.
            float half = 100 * (1 + (spread - 1) * i / 5f);
            Fingers((0, centre - new Vector2(half, 0)), (1, centre + new Vector2(half, 0)));
        }
        Assert.Equal(expectedSize, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_pinch_that_begins_over_a_control_does_not_zoom()
    {
        Build(PlatformKind.Android);
        Fingers((0, new Vector2(50, 50)), (1, new Vector2(400, 300)));
        // The first finger rests on the button. The distance doubles from (350, 250) to (700,
        // 500), which would halve the size to 5 if the pinch counted.
        Fingers((0, new Vector2(50, 50)), (1, new Vector2(750, 550)));
        Assert.Equal(10f, _camera.OrthographicSize);
    }

    [Fact]
    public void Lifting_one_finger_of_a_pinch_continues_as_a_drag_without_a_jump_and_picks_anew()
    {
        Build(PlatformKind.Android);
        var onSofa = OnScreen(_sofa.Position);
        Fingers((0, new Vector2(300, 300)), (1, onSofa));
        // Spreading the fingers by 50 px zooms in slightly. The size is read afterwards, since the
        // scale of the later drag depends on it.
        Fingers((0, new Vector2(250, 300)), (1, onSofa));
        float size = _camera.OrthographicSize;
        var cameraBefore = CameraPosition;
        var sofaBefore = _sofa.Position;

        // The release needs two frames, and in neither may anything move: the remaining finger has
        // to start from its present place, not from the middle or the start of the pinch.
        _runner.Input.ReleaseTouch(0);
        _runner.Tick(Dt); // finger 0 reported ended
        _runner.Tick(Dt); // finger 1 alone
        Near(cameraBefore, CameraPosition);
        Near(sofaBefore, _sofa.Position);

        // The remaining finger is still above the sofa, so the new pick finds it and the drag
        // moves the sofa, not the camera.
        Fingers((1, onSofa + new Vector2(0, 72)));
        // The view is 2 × size metres high over 720 px, so 72 px are a fifth of the size, which is
        // no longer 2 m after the pinch.
        float metresPer72 = 72 * 2 * size / 720;
        Near(sofaBefore + new Vector3(0, 0, metresPer72), _sofa.Position);
        Near(cameraBefore, CameraPosition);
    }

    [Fact]
    public void A_single_finger_drag_pans_on_a_phone()
    {
        Build(PlatformKind.Android);
        // The finger has id 3, so the drag cannot depend on the id being 0. Two moves of 36 px
        // make 2 m, taking the camera from x 4 to x 2.
        Fingers((3, new Vector2(700, 400)));
        Fingers((3, new Vector2(736, 400)));
        Fingers((3, new Vector2(772, 400)));
        Near(new Vector3(2, 800, -6), CameraPosition);
    }
}
