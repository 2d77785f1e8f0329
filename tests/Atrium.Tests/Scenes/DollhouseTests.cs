/*
 * Checks how the drone's and the orbit's cameras frame one floor, a box on a floor or the whole
 * building. Each test builds a scene through Start, drives it by button clicks or a direct
 * FrameOnFloor call, and lets simulated time pass so that the flight can end. It then reads the
 * framed floor from the floor animator, what is hidden from the building, and the picture from the
 * camera through Framing, which measures the box's projected corners.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

/// <summary>The drone view's dollhouse: a floor chosen or opened is flown to and looked into, the whole building backed off from.</summary>
[Collection("Statics")]
public sealed class DollhouseTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private BuildingScene _block = null!;

    public DollhouseTests() => TestRunners.ResetProcessStatics();

    public void Dispose()
    {
        // The runner goes first, so that statics touched while it is disposed are still covered by
        // the reset after it.
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    private void Start(int floors)
    {
        _block = BuildingScene.Build(new DescriptionBuilder().Floors(floors).Build());
        _runner.Start(_block.Scene);
        _runner.RunFor(0.3f);
    }

    private Camera DroneEye => _block.Drone.SceneObject.GetComponentInChildren<Camera>()!;

    /// <summary>
    /// Presses the button found by its scene name, with no pointer involved. The 1.5 simulated
    /// seconds let the flight come to rest, which the assertions after a click rely on.
    /// </summary>
    private void Click(string name)
    {
        _block.Scene.Find(name)!.GetComponent<Button>()!.PerformClick();
        _runner.RunFor(1.5f);
    }

    [Fact]
    public void Choosing_the_lowest_floor_flies_the_drone_to_look_down_into_it_with_the_floors_above_lifted()
    {
        Start(floors: 3);
        var d = _block.Building.Description;
        // From the start the lowest floor is small in the picture, behind what stands before it.
        Assert.True(Framing.Reach(DroneEye, DollhouseSetup.FloorBox(d, 0)) < 0.45f);

        // Three floors have the indexes 0 to 2, so two presses lead from the top one, 2, past 1 to
        // 0.
        Click("DownButton");
        Click("DownButton");
        Assert.Equal(0, _block.FloorAnimator.FramedFloor);
        Assert.False(_block.Building.Floors[1].ActiveSelf);
        Assert.False(_block.Building.Floors[2].ActiveSelf);
        Framing.AssertFramed(DroneEye, DollhouseSetup.FloorBox(d, 0));
        Assert.Equal(_block.Dollhouse.floorPitch, DroneEye.SceneObject.EulerAngles.X, 1);
        // The flight is over: the keys fly the drone again.
        Assert.False(_block.Drone.IsFlying);
        var before = _block.Drone.SceneObject.Position;
        _runner.Input.SetKey(Engine.UserInput.Key.W, true);
        _runner.RunFor(0.3f);
        _runner.Input.SetKey(Engine.UserInput.Key.W, false);
        Assert.NotEqual(before, _block.Drone.SceneObject.Position);

        // The whole building comes back, and the drone backs off to show all of it.
        Click("CollapseButton");
        // -1 means that no single floor is framed; the box to fit is then the whole building's.
        Assert.Equal(-1, _block.FloorAnimator.FramedFloor);
        Framing.AssertFramed(DroneEye, DollhouseSetup.BuildingBox(d));
    }

    [Fact]
    public void A_box_on_a_floor_such_as_one_apartment_is_framed_the_same_way_and_stays_framed()
    {
        Start(floors: 3);
        var floor = DollhouseSetup.FloorBox(_block.Building.Description, 1);
        // The western half of the middle floor.
        var flat = Engine.Mathematics.Bounds.FromMinMax(floor.Min, floor.Max with { X = floor.Center.X });

        // The index decides which floors are lifted away (here floor 2), the box what the camera
        // must fit.
        _block.Dollhouse.FrameOnFloor(1, flat);
        _runner.RunFor(2f);
        Assert.Equal(1, _block.FloorAnimator.FramedFloor);
        Assert.False(_block.Building.Floors[2].ActiveSelf);
        Framing.AssertFramed(DroneEye, flat);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_floors_on_a_one_floor_house_takes_the_roof_off_and_looks_in_from_the_drone_and_the_orbit_alike(bool orbiting)
    {
        Start(floors: 1);
        var roof = _block.Building.Roof;
        if (orbiting) Click("OrbitButton");
        Assert.True(_block.FloorAnimator.RoofShown);

        Click("ExplodeButton");
        Assert.Equal((0, false), (_block.FloorAnimator.FramedFloor, _block.FloorAnimator.RoofShown));
        Assert.False(roof.ActiveSelf);
        // The drone's view is the one shown at the start, so the orbit's camera counts only after
        // OrbitButton was clicked.
        var camera = orbiting ? _block.Orbit.Orbit.SceneObject.GetComponent<Camera>()! : DroneEye;
        Assert.Same(camera, Camera.FindMain(_block.Scene));
        Framing.AssertFramed(camera, DollhouseSetup.FloorBox(_block.Building.Description, 0));

        Click("CollapseButton");
        Assert.True(roof.ActiveSelf);
        Assert.True(_block.FloorAnimator.RoofShown);
    }
}
