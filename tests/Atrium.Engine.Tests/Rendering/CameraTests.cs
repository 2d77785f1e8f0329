/*
 * Checks the camera's mapping between world, screen and rays on a 1280 × 720 screen. MakeCamera
 * places a camera in the scene and starts the runner; the tests then compare projected points with
 * values worked out by hand. Screen points have x and y in pixels from the bottom left corner, and
 * z as the distance along the viewing direction. The last test needs no running scene and covers
 * which cameras are chosen and in what order they draw.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atrium-camera").FullName;
    private readonly SceneRunner _runner;
    private readonly Scene _scene = new("Camera");

    public CameraTests()
    {
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _dir));
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
    }

    /// <summary>
    /// Disposing the runner flushes its preferences into this folder, so the folder has to be
    /// deleted last.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var obj = _scene.CreateObject("Camera");
        obj.Position = position;
        obj.Rotation = Rotations.FromEuler(euler);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        _runner.Start(_scene);
        return camera;
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 30f, 120f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 90f, 45f)]
    public void Screen_points_round_trip_through_the_world(bool orthographic, float pitch, float heading)
    {
        var camera = MakeCamera(new Vector3(3, 10, -4), new Vector3(pitch, heading, 0), orthographic);
        foreach (var screen in new[] { new Vector3(640, 360, 5), new Vector3(10, 700, 50), new Vector3(1200, 40, 0.5f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.05f);
            Assert.Equal(screen.Y, back.Y, 0.05f);
            Assert.Equal(screen.Z, back.Z, 0.001f);

            // The ray through that pixel passes through the same world point.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = world - ray.Origin;
            // This is the point of the ray nearest to the world point. The formula holds only
            // while ray.Direction has length 1, so the check also fails if the direction is not
            // normalized.
            var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
            Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses {world} by {Vector3.Distance(closest, world)}");
        }
    }

    [Fact]
    public void Left_handed_convention_puts_plus_x_on_the_right_and_up_at_the_top()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        var ahead = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(640, 360, 10), ahead);
        Assert.True(right.X > 640);
        Assert.True(up.Y > 360);

        // Projection maps the near plane to −1 and the far plane to 1.
        var m = camera.ViewMatrix * camera.ProjectionMatrix;
        // The vector stands on the left of the matrix, which is why the view comes before the
        // projection in the product. Depth is compared after dividing by W.
        var near = Vector4.Transform(new Vector4(0, 0, camera.NearClip, 1), m);
        var far = Vector4.Transform(new Vector4(0, 0, camera.FarClip, 1), m);
        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var camera = MakeCamera(new Vector3(0, 50, 0), new Vector3(90, 0, 0), orthographic: true);
        // Half the height is 20 units on 360 pixels, or 18 pixels a unit. The point at z = 20
        // therefore lands at 360 + 20 × 18 = 720, the top edge.
        camera.OrthographicSize = 20;
        // Looking down with heading 0: screen up is world +z, screen right is world +x.
        var top = camera.WorldToScreenPoint(new Vector3(0, 0, 20));
        var right = camera.WorldToScreenPoint(new Vector3(20, 0, 0));
        Assert.Equal(720f, top.Y, 0.01f);
        Assert.Equal(640f + 360f, right.X, 0.01f); // square pixels: 20 units span 360 pixels either way
        Assert.Equal(50f, top.Z, 1e-3f);
        var ray = camera.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(-Vector3.UnitY, ray.Direction);
        // Pixel (0, 0) is the bottom left corner. Half the width is 20 × 1280 / 720, about 35.6
        // units, and an orthographic ray starts at its own pixel's place, not at the camera's
        // centre.
        Assert.Equal(-20f * 1280f / 720f, ray.Origin.X, 0.01f);
        Assert.Equal(-20f, ray.Origin.Z, 0.01f);
    }

    [Fact]
    public void Viewport_scales_aspect_and_pixels()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The right half of the screen is 640 pixels wide and starts at x = 640, so its middle
        // lies at 640 + 320 = 960.
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(640f / 720f, camera.Aspect, 1e-5f);
        var ahead = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(960f, ahead.X, 0.01f);
    }

    /// <summary>
    /// A has the tag but is disabled, B is enabled but has no tag, and C has both. A comes first in
    /// the scene, so a search that ignored Enabled would return it. B's depth of -1 puts it before
    /// C in the draw order, although FindMain passes it over.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_camera()
    {
        var a = _scene.CreateObject("A").AddComponent<Camera>();
        var b = _scene.CreateObject("B").AddComponent<Camera>();
        var c = _scene.CreateObject("C").AddComponent<Camera>();
        a.SceneObject.Tag = Camera.MainCameraTag;
        c.SceneObject.Tag = Camera.MainCameraTag;
        a.Enabled = false;
        b.Depth = -1;
        Assert.Same(c, Camera.FindMain(_scene));
        Assert.Equal(new[] { b, c }, Camera.InDrawOrder(_scene));
    }
}
