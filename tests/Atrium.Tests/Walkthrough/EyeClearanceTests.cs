using System.Numerics;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// The walk's eye and what keeps it clear of surfaces: the near plane fitted to the clearance
/// that the capsule gives, at the widest field of view and for any shape of picture; and the
/// user's eye height, which a low ceiling ducks for a while and a reset restores.
/// </summary>
[Collection("Statics")]
public class EyeClearanceTests
{
    [Theory]
    [InlineData(90f, 16f / 9f)]
    [InlineData(90f, 21f / 9f)]
    [InlineData(90f, 9f / 16f)]
    [InlineData(48f, 16f / 9f)]
    [InlineData(30f, 4f / 3f)]
    public void The_near_planes_corner_lies_as_far_from_the_eye_as_the_fit_says(float fov, float aspect)
    {
        var rig = new WalkRig();
        rig.Runner.Screen.Width = (int)MathF.Round(720f * aspect);
        rig.Runner.Screen.Height = 720;
        rig.Start();
        var camera = rig.Walk.Camera;
        camera.FieldOfView = fov;
        float near = NearPlaneFit.NearFor(0.1f, fov, rig.Walk.Camera.Aspect);
        camera.NearClip = near;
        // The picture's corner on the near plane, by the camera's own projection undone.
        Assert.True(Matrix4x4.Invert(camera.ProjectionMatrix, out var unproject));
        var corner = Vector4.Transform(new Vector4(1f, 1f, -1f, 1f), unproject);
        var point = new Vector3(corner.X, corner.Y, corner.Z) / corner.W;
        Assert.Equal(near, MathF.Abs(point.Z), 4);
        Assert.Equal(0.1f, point.Length(), 3);
        Assert.Equal(point.Length(), NearPlaneFit.CornerDistance(near, fov, camera.Aspect), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void At_the_widest_field_of_view_the_near_plane_stays_inside_the_clearance_the_capsule_keeps(int width, int height)
    {
        var rig = new WalkRig();
        rig.Runner.Screen.Width = width;
        rig.Runner.Screen.Height = height;
        rig.Start();
        var walk = rig.Controller;
        var camera = rig.Walk.Camera;
        camera.FieldOfView = walk.widestFieldOfView;
        rig.Frames(2);
        float corner = NearPlaneFit.CornerDistance(camera.NearClip, walk.widestFieldOfView, camera.Aspect);
        Assert.Equal(ZvPersonController.EyeClearance, corner, 3);
        // The capsule keeps the eye 15 cm under a ceiling and its radius from a wall; what is
        // drawn in front of a collider stands nearer by at most the rest.
        float capsuleClearance = MathF.Min(rig.Capsule.Radius, rig.Capsule.Height - rig.Eye.LocalPosition.Y);
        Assert.Equal(ZvPersonControllerBase.HeadroomAboveEyes, rig.Capsule.Height - rig.Eye.LocalPosition.Y, 3);
        Assert.True(corner <= capsuleClearance - 0.05f + 1e-4f, $"the near plane's corner is {corner} m out, the capsule keeps {capsuleClearance} m");
    }

    [Fact]
    public void A_low_ceiling_ducks_the_eye_only_while_it_is_above_and_a_reset_brings_back_the_users_own_height()
    {
        var rig = new WalkRig().Start();
        var walk = rig.Controller;
        walk.SetPersonInfo(1.8f);
        rig.Frames(2);
        Assert.Equal(1.65f, rig.Eye.LocalPosition.Y, 3);

        // A slab 1.7 m up over the body: the eye ducks to 15 cm below it.
        var ceiling = rig.AddBox("Low ceiling", new Vector3(0f, 1.8f, 0f), new Vector3(4f, 0.2f, 4f));
        rig.Frames(2);
        Assert.Equal(1.55f, rig.Eye.LocalPosition.Y, 2);
        Assert.Equal(1.65f, walk.elevationSetting, 3);
        Assert.Equal("155 cm", walk.elevationText!.Text);
        ceiling.SetActive(false);
        rig.Frames(2);
        Assert.Equal(1.65f, rig.Eye.LocalPosition.Y, 3);

        // The wheel raises it; a reset brings it back to the user's height.
        rig.Input.WheelNotches = 10f;
        rig.Frames(1);
        rig.Input.WheelNotches = 0f;
        rig.Frames(1);
        Assert.True(rig.Eye.LocalPosition.Y > 1.9f, $"the wheel left the eye at {rig.Eye.LocalPosition.Y}");
        walk.Reset(false);
        rig.Frames(2);
        Assert.Equal(1.65f, rig.Eye.LocalPosition.Y, 3);
    }
}

/// <summary>A tall viewer and a door: the lintel is met at the eyes, so the eye ducks under it and stands up again beyond.</summary>
[Collection("Statics")]
public class TallViewerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_tall_viewer_ducks_under_a_doors_lintel_and_stands_up_again_beyond_it()
    {
        var (runner, block) = TestRunners.StartInTheWalk(new DescriptionBuilder().Build());
        var walk = block.Walk.Controller;
        walk.SetPersonInfo(2.3f);
        var origin = block.Building.Root.Position;
        var body = block.Walk.Body;
        body.Position = origin + new Vector3(1.8f, 0f, DescriptionBuilder.BedroomDoor.Y);
        runner.RunFrames(5, Dt);
        Assert.Equal(2.15f, block.Walk.Camera.SceneObject.LocalPosition.Y, 2);

        var drawn = new Probe.DrawnTriangles(block.Scene, block.Walk.Camera, body);
        float bound = NearPlaneFit.CornerDistance(block.Walk.Camera.NearClip, walk.widestFieldOfView, block.Walk.Camera.Aspect);
        block.Walk.ManualControls.RotationHeading = Engine.Mathematics.Rotations.Heading(90f);
        runner.Input.SetKey(Engine.UserInput.Key.W, true);
        float lowest = float.MaxValue, nearest = float.MaxValue;
        for (int i = 0; i < 240 && body.Position.X - origin.X < 4.3f; i++)
        {
            runner.Tick(Dt);
            lowest = MathF.Min(lowest, block.Walk.Camera.SceneObject.LocalPosition.Y);
            nearest = MathF.Min(nearest, drawn.Nearest(block.Walk.Camera.SceneObject.Position, 1f).Distance);
        }
        runner.Input.SetKey(Engine.UserInput.Key.W, false);
        runner.RunFrames(10, Dt);
        Assert.True(body.Position.X - origin.X > 4.0f, $"the viewer stayed at {body.Position - origin}");
        Assert.InRange(lowest, 1.7f, 1.95f);
        Assert.True(nearest >= bound, $"the eye came {nearest} m near a surface");
        Assert.Equal(2.15f, block.Walk.Camera.SceneObject.LocalPosition.Y, 2);
    }
}

/// <summary>Loose furniture and the eye's height: walked through standing, met once the eye is lowered to it.</summary>
[Collection("Statics")]
public class FurnitureAtEyeLevelTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1.65f, true)]
    [InlineData(0.5f, false)]
    public void Loose_furniture_is_walked_through_standing_and_met_with_the_eye_lowered_to_it(float eyes, bool through)
    {
        var (runner, block) = TestRunners.StartInTheWalk(new DescriptionBuilder()
            .Furniture(Atrium.BuildingModel.FurnitureKind.Sofa, new Vector2(1.6f, 3.0f), 90f).Build());
        var walk = block.Walk.Controller;
        walk.SetElevationSetting(eyes);
        var origin = block.Building.Root.Position;
        var body = block.Walk.Body;
        body.Position = origin + new Vector3(1.6f, 0f, 0.9f);
        runner.RunFrames(5, Dt);
        var drawn = new Probe.DrawnTriangles(block.Scene, block.Walk.Camera, body);
        float bound = NearPlaneFit.CornerDistance(block.Walk.Camera.NearClip, walk.widestFieldOfView, block.Walk.Camera.Aspect);

        // North, across the sofa, to the other side of the room.
        block.Walk.ManualControls.RotationHeading = Engine.Mathematics.Rotations.Heading(0f);
        runner.Input.SetKey(Engine.UserInput.Key.W, true);
        float nearest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            runner.Tick(Dt);
            nearest = MathF.Min(nearest, drawn.Nearest(block.Walk.Camera.SceneObject.Position, 1f).Distance);
        }
        runner.Input.SetKey(Engine.UserInput.Key.W, false);
        float z = body.Position.Z - origin.Z;
        if (through) Assert.True(z > 4.2f, $"standing, the sofa stopped the walk at {z}");
        else Assert.True(z < 2.4f, $"with the eyes at {eyes} m the walk went into the sofa, to {z}");
        Assert.True(nearest >= bound, $"the eye came {nearest} m near a surface");
    }
}
