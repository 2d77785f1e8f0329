/*
 * Checks the change between the drone's free flight, the orbit and the map, with a three-floor
 * building built anew for each test. Clicks on the orbit button or calls to the view manager start
 * a glide, and the tests stop the clock partway and after its end to see which camera is shown.
 * They also check that the flight is kept while orbiting, that a chosen floor is framed, and that
 * the orbit outlives a visit to the map.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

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
    public void The_orbit_button_glides_from_the_free_flight_to_the_orbit_and_back_where_the_flight_was()
    {
        var drone = _block.Drone;
        var droneEye = drone.SceneObject.GetComponentInChildren<Camera>()!;
        var orbitCamera = _block.Orbit.Orbit.SceneObject.GetComponent<Camera>()!;
        var transition = _block.Views.TransitionCamera;
        // Flies away from the start first, so that coming back to where the flight was can be told
        // from a return to the start position.
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFor(0.5f);
        _runner.Input.SetKey(Engine.UserInput.Key.W, false);
        _runner.RunFrames(2);
        var flownTo = drone.SceneObject.Position;

        drone.RotationHeading = Engine.Mathematics.Rotations.Heading(70f);
        // The new heading needs a frame to reach the drone's camera before its position is read.
        _runner.RunFrames(1);
        var eyeBefore = droneEye.SceneObject.Position;
        _block.Orbit.Button.PerformClick();
        _runner.RunFor(0.5f);
        // Halfway the transition camera is shown, between the drone's eye and the orbit's camera.
        Assert.Same(transition, Camera.FindMain(_block.Scene));
        // Just one camera may draw during the glide; a second one left on would paint over the
        // picture or be painted over.
        Assert.Single(Camera.InDrawOrder(_block.Scene));
        // The limits scale with the way to go: for 10 m between the two cameras, the transition
        // camera must be 2 to 8 m from where it began.
        float across = Vector3.Distance(eyeBefore, orbitCamera.SceneObject.Position);
        Assert.InRange(Vector3.Distance(transition.SceneObject.Position, eyeBefore), 0.2f * across, 0.8f * across);

        // With the 0.5 s before, 1.1 s have now passed since the click, and the glide is over.
        _runner.RunFor(0.6f);
        Assert.True(_block.Orbit.Mode.IsOrbiting);
        Assert.Equal(70f, OrbitCamera.EulerAngles.Y, 1); // looking the way the drone looked
        Assert.False(drone.Enabled);
        Assert.Same(orbitCamera, Camera.FindMain(_block.Scene));
        // The slider's parent is what gets switched off, so the slider is hidden along with the
        // rest of its group.
        Assert.False(_block.Screen.ElevationSlider.SceneObject.Parent!.ActiveSelf);
        // Keys fly nothing while orbiting.
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFor(0.3f);
        _runner.Input.SetKey(Engine.UserInput.Key.W, false);
        Assert.Equal(flownTo, drone.SceneObject.Position);

        _block.Orbit.Button.PerformClick();
        _runner.RunFor(0.5f);
        Assert.Same(transition, Camera.FindMain(_block.Scene));
        _runner.RunFor(0.6f);
        // On the way back the drone is enabled again only with its own camera shown, and it has
        // not moved since the orbit began.
        Assert.True(drone.Enabled);
        Assert.False(OrbitCamera.ActiveInScene);
        Assert.Same(droneEye, Camera.FindMain(_block.Scene));
        Assert.Equal(flownTo, drone.SceneObject.Position);
        Assert.True(_block.Screen.ElevationSlider.SceneObject.ActiveInScene);
    }

    [Fact]
    public void The_orbit_frames_the_floor_chosen_below_the_top_about_the_floor_animators_target()
    {
        _block.Orbit.Button.PerformClick();
        // The glide into the orbit must end first, so that the floor is framed by the orbit's
        // camera and not in the middle of a change of view.
        _runner.RunFor(1.1f);
        var animator = _block.FloorAnimator;

        animator.Descend();
        _runner.RunFor(1.5f);
        var target = animator.cameraTarget!.Position;
        // The target's glide ends within half a metre of the floor.
        float floorY = _block.Building.Floors[animator.CurrentFloorIndex].Children[0].Position.Y;
        Assert.InRange(target.Y, floorY, floorY + 0.5f);
        // The orbit's camera keeps its set distance from the animator's target, which ties the two
        // together: if the target moves, the camera must follow.
        Assert.Equal(_block.Orbit.Orbit.distance, Vector3.Distance(target, OrbitCamera.Position), 3);
        Assert.Equal(_block.Dollhouse.floorPitch, _block.Orbit.Orbit.yPosition, 3);
        // The index is read from the animator, so the box is that of the floor Descend really
        // chose.
        Framing.AssertFramed(OrbitCamera.GetComponent<Camera>()!, DollhouseSetup.FloorBox(_block.Building.Description, animator.CurrentFloorIndex));
    }

    [Fact]
    public void The_map_and_back_keep_the_orbit_and_no_other_camera_stays_on_meanwhile()
    {
        _block.Orbit.Button.PerformClick();
        // Two frames are far less than the glide needs, so the map is asked for while the change
        // to the orbit is still running.
        _runner.RunFrames(2);
        var manager = _block.Views.Manager;
        manager.ChangeView(2);
        _runner.RunFrames(1);
        Assert.False(OrbitCamera.ActiveInScene);
        _runner.RunFor(1.2f);
        Assert.Same(_block.Views.MapCamera, Camera.FindMain(_block.Scene));

        manager.ReturnFromMapView();
        _runner.RunFor(1.2f);
        // The orbit was never fully reached before the map opened, yet it is the view to return
        // to, and its camera must be the only one drawing.
        Assert.True(_block.Orbit.Mode.IsOrbiting);
        Assert.Same(_block.Orbit.Orbit.SceneObject.GetComponent<Camera>(), Camera.FindMain(_block.Scene));
        Assert.Single(Camera.InDrawOrder(_block.Scene));
    }
}
