/*
 * Checks three helpers that tie objects to the camera or the platform: a billboard that turns to
 * the camera, a surface that fills the view with the camera picture, and a control that hides
 * itself on certain platforms. Each test builds its own scene, sets the component's fields before
 * starting the runner, and reads the result after one or more frames. CameraAtHeading supplies the
 * camera for the billboard tests, while the picture tests hand their camera to the surface
 * directly. Orientation changes take a further frame to show, but the platform rule has to act at
 * once on activation.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Views;

namespace Atrium.Tests.Views;

public sealed class ScreenSpaceHelpersTests
{
    private const float Dt = 1f / 60;

    /// <summary>A main camera 10 m from the origin in the direction of a heading, looking back at it.</summary>
    private static SceneObject CameraAtHeading(Scene scene, float heading, float height = 0f)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var toCamera = Vector3.Transform(Vector3.UnitZ, Rotations.Heading(heading)) * 10f + new Vector3(0, height, 0);
        camera.Position = toCamera;
        camera.Rotation = Rotations.LookRotation(-toCamera, Vector3.UnitY);
        return camera;
    }

    [Theory]
    [InlineData(10f, 10f)]    // from 350 a turn of +20 is inside the limit
    [InlineData(100f, 55f)]   // +110 is held at +65
    [InlineData(250f, 285f)]  // −100 is held at −65
    public void A_limited_billboard_turns_only_its_heading_and_no_further_than_the_limit(float towardsCamera, float heading)
    {
        using var runner = TestRunners.Create();
        var scene = new Scene("Billboard");
        var sign = scene.CreateObject("Sign");
        // The tilts of 10 and 5 are there to be preserved, and heading 350 makes the turn cross 0:
        // towards 100 it is +110, held at +65, and 350 + 65 = 415 reads as 55.
        sign.LocalEulerAngles = new Vector3(10f, 350f, 5f);
        var billboard = sign.AddComponent<CameraFacingBillboard>();
        billboard.useLimiter = true;
        CameraAtHeading(scene, towardsCamera, height: 6f); // above it: a tilt it must not follow
        runner.Start(scene);
        runner.Tick(Dt);

        var e = sign.LocalEulerAngles;
        Assert.Equal(heading, e.Y, 2);
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(5f, e.Z, 2);
    }

    [Fact]
    public void A_billboard_aligned_with_the_camera_in_all_axes_lies_parallel_to_the_screen()
    {
        using var runner = TestRunners.Create();
        var scene = new Scene("Billboard");
        var sign = scene.CreateObject("Sign");
        var billboard = sign.AddComponent<CameraFacingBillboard>();
        billboard.objectAlignCameraForwardAxis = true;
        billboard.allowInAllAxis = true;
        // 40 m up and 10 m out, the camera looks down steeply, so a sign that turned only its
        // heading would fail the comparison of the forward axes.
        var camera = CameraAtHeading(scene, 30f, height: 40f);
        runner.Start(scene);
        runner.Tick(Dt);
        // The sign faces the way the camera looks, not back at it. A dot product above 0.9999
        // allows less than one degree of error, and checking the up axis as well rules out a roll.
        Assert.True(Vector3.Dot(camera.Forward, sign.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(camera.Up, sign.Up) > 0.9999f);
    }

    [Fact]
    public void The_camera_picture_fills_the_view_in_front_of_the_far_clip_and_turns_with_the_device()
    {
        using var runner = TestRunners.Create();
        runner.Screen.Width = 1280;
        runner.Screen.Height = 720;
        var scene = new Scene("Picture");
        var cameraObject = scene.CreateObject("Camera");
        // A shifted and turned camera shows that the surface is placed in the camera's own space,
        // as its child, and not in the world's.
        cameraObject.Position = new Vector3(3, 2, 1);
        cameraObject.Rotation = Rotations.FromEuler(10, 40, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 1000f;
        var surface = scene.CreateObject("Surface", cameraObject);
        surface.AddComponent<FillScreen>().cam = camera;
        runner.Start(scene);
        runner.Tick(Dt);

        // With the far clip at 1000 the surface sits at 950, near the end of the view but still
        // inside it, so it is drawn behind nearer things and not clipped away.
        Assert.Equal(950f, surface.LocalPosition.Z, 2);
        // The unit square's corners land on the corners of the screen.
        foreach (var (corner, pixel) in new[]
        {
            (new Vector3(-0.5f, -0.5f, 0), new Vector2(0, 0)), (new Vector3(0.5f, 0.5f, 0), new Vector2(1280, 720)),
            (new Vector3(-0.5f, 0.5f, 0), new Vector2(0, 720)), (new Vector3(0.5f, -0.5f, 0), new Vector2(1280, 0)),
        })
        {
            // Goes from the square's own space to the world and on to pixels, so that distance,
            // scale and aspect ratio are checked together.
            var p = camera.WorldToScreenPoint(Vector3.Transform(corner, surface.LocalToWorld));
            Assert.True(Vector2.Distance(pixel, new Vector2(p.X, p.Y)) < 0.5f, $"{corner} at {p}");
        }

        runner.Screen.Orientation = ScreenOrientation.Portrait;
        runner.Tick(Dt);
        Assert.Equal(180f, surface.LocalEulerAngles.Z, 2);
        runner.Screen.Orientation = ScreenOrientation.LandscapeRight;
        runner.Tick(Dt);
        Assert.Equal(180f, surface.LocalEulerAngles.Z, 2);
        // Comes last, so that a zero angle proves the surface turns back from 180.
        runner.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        runner.Tick(Dt);
        Assert.Equal(Vector3.Zero, surface.LocalEulerAngles);
    }

    [Fact]
    public void On_iOS_the_camera_picture_is_mirrored_once()
    {
        using var runner = TestRunners.Create(PlatformKind.IOS);
        var scene = new Scene("Picture");
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        var surface = scene.CreateObject("Surface", camera.SceneObject);
        surface.AddComponent<FillScreen>().cam = camera;
        runner.Start(scene);
        runner.RunFrames(3);
        // A negative y with a positive x is a flip from top to bottom only; with both negative the
        // picture would be turned by 180° instead.
        Assert.True(surface.LocalScale.Y < 0f);
        Assert.True(surface.LocalScale.X > 0f);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true, false, false, true, false)]
    [InlineData(PlatformKind.Desktop, true, true, true, true, true)]
    [InlineData(PlatformKind.IOS, false, true, false, true, false)]
    [InlineData(PlatformKind.IOS, true, false, true, true, true)]
    [InlineData(PlatformKind.Web, false, false, true, true, false)]
    [InlineData(PlatformKind.Editor, true, false, false, true, false)]   // the editor stands in for Android
    [InlineData(PlatformKind.Editor, true, false, false, false, true)]   // unless told not to
    public void A_platform_control_switches_itself_off_where_the_platform_lacks_it(
        PlatformKind kind, bool offAndroid, bool offIos, bool offWeb, bool inEditor, bool shown)
    {
        // The flags are filled in before the start, when the rule is first applied. The desktop
        // row has all three platform flags set and stays visible, because none of them covers a
        // desktop.
        using var runner = TestRunners.Create(kind);
        var scene = new Scene("Platform");
        var control = scene.CreateObject("Control");
        var rule = control.AddComponent<PlatformGUI>();
        rule.turnOffInAndroid = offAndroid;
        rule.turnOffInIOS = offIos;
        rule.turnOffInWebgl = offWeb;
        rule.takeEffectInEditor = inEditor;
        runner.Start(scene);
        runner.Tick(Dt);
        Assert.Equal(shown, control.ActiveSelf);

        // Switched on again by someone else, it goes off at once where it does not belong.
        control.SetActive(true);
        Assert.Equal(shown, control.ActiveSelf);
    }
}
