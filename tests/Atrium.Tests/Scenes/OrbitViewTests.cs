/*
 * Checks the orbiting camera of a three-floor building against what it shares the scene with: the
 * free-flying drone, the floor animator and the map view. The constructor builds the scene, starts
 * it and runs 0.3 s, so a test begins in a running scene that is not yet orbiting. Each test then
 * switches mode through the orbit button or the view manager, runs frames so the change takes
 * hold, and reads the outcome from object positions and the active cameras.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters for scenes
/// that touch process-wide state.
/// </summary>
[Collection("Statics")]
public sealed class OrbitViewTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly BuildingScene _block;

    public OrbitViewTests()
    {
        _block = BuildingScene.Build(new DescriptionBuilder().Floors(3).Build());
        _runner.Start(_block.Scene);
        _runner.RunFor(0.3f);
    }

    public void Dispose() => _runner.Dispose();

    private SceneObject OrbitCamera => _block.Orbit.Orbit.SceneObject;

    [Fact]
    public void The_orbit_button_swaps_the_free_flight_for_the_orbit_and_back_where_the_flight_was()
    {
        var drone = _block.Drone;
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFor(0.5f);
        _runner.Input.SetKey(Engine.UserInput.Key.W, false);
        _runner.RunFrames(2);
        // Taken only after the key is up and two frames have passed, because the later comparisons
        // with it are exact and leftover motion would break them.
        var flownTo = drone.SceneObject.Position;

        drone.RotationHeading = Engine.Mathematics.Rotations.Heading(70f);
        _runner.RunFrames(1);
        _block.Orbit.Button.PerformClick();
        _runner.RunFrames(2);
        Assert.True(_block.Orbit.Mode.IsOrbiting);
        Assert.Equal(70f, OrbitCamera.EulerAngles.Y, 1); // looking the way the drone looked
        Assert.False(drone.Enabled);
        Assert.Same(_block.Orbit.Orbit.SceneObject.GetComponent<Camera>(), Camera.FindMain(_block.Scene));
        Assert.False(_block.Screen.ElevationSlider.SceneObject.Parent!.ActiveSelf);
        // Keys fly nothing while orbiting.
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFor(0.3f);
        _runner.Input.SetKey(Engine.UserInput.Key.W, false);
        Assert.Equal(flownTo, drone.SceneObject.Position);

        _block.Orbit.Button.PerformClick();
        _runner.RunFrames(2);
        Assert.True(drone.Enabled);
        Assert.False(OrbitCamera.ActiveInScene);
        Assert.Equal(flownTo, drone.SceneObject.Position);
        Assert.True(_block.Screen.ElevationSlider.SceneObject.ActiveInScene);
    }

    [Fact]
    public void The_orbit_follows_the_floor_animators_camera_target_down_the_floors()
    {
        _block.Orbit.Button.PerformClick();
        _runner.RunFrames(2);
        var animator = _block.FloorAnimator;
        // The height on the starting floor, measured before the descent because the last-but-one
        // check works from the difference.
        float top = OrbitCamera.Position.Y;

        animator.Descend();
        _runner.RunFor(1.5f);
        var target = animator.cameraTarget!.Position;
        // The target's glide ends within half a metre of the floor.
        float floorY = _block.Building.Floors[animator.CurrentFloorIndex].Children[0].Position.Y;
        Assert.InRange(target.Y, floorY, floorY + 0.5f);
        // The camera gets the same half metre of slack as its target: from a start at 12 m it may
        // end anywhere from 9 to 9.5 m.
        Assert.InRange(OrbitCamera.Position.Y - (top - 3f), 0f, 0.5f); // one storey lower
        Assert.Equal(_block.Orbit.Orbit.distance, Vector3.Distance(target, OrbitCamera.Position), 3);
    }

    [Fact]
    public void The_map_and_back_keep_the_orbit_and_no_other_camera_stays_on_meanwhile()
    {
        _block.Orbit.Button.PerformClick();
        _runner.RunFrames(2);
        var manager = _block.Views.Manager;
        // View 2 is the map. One frame later the orbit camera must already be off, while the map
        // camera is only checked once the 1.2 s flight has had time to end.
        manager.ChangeView(2);
        _runner.RunFrames(1);
        Assert.False(OrbitCamera.ActiveInScene);
        _runner.RunFor(1.2f);
        Assert.Same(_block.Views.MapCamera, Camera.FindMain(_block.Scene));

        manager.ReturnFromMapView();
        _runner.RunFor(1.2f);
        Assert.True(_block.Orbit.Mode.IsOrbiting);
        Assert.Same(_block.Orbit.Orbit.SceneObject.GetComponent<Camera>(), Camera.FindMain(_block.Scene));
        Assert.Single(Camera.InDrawOrder(_block.Scene));
    }
}
