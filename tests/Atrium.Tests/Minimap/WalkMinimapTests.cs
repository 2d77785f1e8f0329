/*
 * Checks the walk's minimap in a two-floor building run frame by frame. The constructor starts the
 * scene and then swaps the drone for the walk, so both tests begin with the map on screen. One
 * test moves and turns the walk and reads marker, heading, floor and plan texture; the other
 * clicks the map and expects the overhead plan in its place.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Minimap;
using Atrium.Scenes;
using Atrium.Views;

namespace Atrium.Tests.Minimap;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class of this collection
/// touches the process-wide statics while a scene here is live.
/// </summary>
[Collection("Statics")]
public sealed class WalkMinimapTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly BuildingScene _block;

    public WalkMinimapTests()
    {
        TestRunners.ResetProcessStatics();
        _block = BuildingScene.Build(new DescriptionBuilder().Floors(2).Build());
        _runner.Start(_block.Scene);
        // The scene gets one frame with its own starting state before the walk is switched on.
        _runner.Tick(Dt);
        // The walk shown, as the view manager leaves it after a switch.
        _block.Drone.SceneObject.SetActive(false);
        _block.Walk.Body.SetActive(true);
        _runner.RunFrames(3);
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    [Fact]
    public void The_map_follows_the_walk_as_it_turns_and_changes_floor()
    {
        var minimap = _block.Minimap;
        var root = _block.Building.Root.Position;
        var living = DescriptionBuilder.LivingRoom.Center;
        Assert.True(minimap.SceneObject.ActiveInScene);
        Assert.Equal(0, minimap.Floor);
        // The expected point is computed from the description and the building's root,
        // independently of the marker.
        var projection = new MinimapProjection(_block.Building.Description, root);
        Assert.True(Vector2.Distance(projection.PlanPoint(living), minimap.MarkerPoint) < 0.02f, $"marker at {minimap.MarkerPoint}");
        var marker = minimap.SceneObject.FindPath("MinimapPlan/MinimapMarker")!;
        Assert.Equal(minimap.MarkerPoint, marker.GetComponent<Engine.UI.RectTransform>()!.AnchorMin);

        _block.Walk.ManualControls.RotationHeading = Rotations.Heading(90f);
        _runner.RunFrames(2);
        // DeltaAngle brings the difference into the half turn either way, so a marker angle read
        // as 270 still counts as -90.
        Assert.Equal(90f, minimap.Heading, 1);
        // Turned clockwise on the screen: a negative turn about the screen's z.
        Assert.Equal(-90f, Angles.DeltaAngle(0f, marker.LocalEulerAngles.Z), 1);

        var groundPlan = _block.Minimap.SceneObject.Find("MinimapPlan")!.GetComponent<Engine.UI.Image>()!.Texture;
        // Up on the floor above, where the walk finds itself on it.
        _block.Walk.Body.Position = root + new Vector3(living.X, _block.Building.FloorElevations[1], living.Y);
        _runner.RunFrames(3);
        Assert.Equal(1, minimap.Floor);
        Assert.NotSame(groundPlan, minimap.SceneObject.Find("MinimapPlan")!.GetComponent<Engine.UI.Image>()!.Texture);
    }

    [Fact]
    public void A_click_on_the_map_opens_the_plan_and_the_map_makes_way_for_it()
    {
        var button = _block.Minimap.SceneObject.Find("MinimapButton")!.GetComponent<Engine.UI.Button>()!;
        button.PerformClick();
        _runner.RunFrames(3);

        Assert.True(_block.Walk.OverheadToggle.IsOn);
        Assert.True(_block.Walk.Overhead.SceneObject.GetComponent<OverheadPlanView>()!.IsActiveAndEnabled);
        Assert.False(_block.Minimap.SceneObject.ActiveInScene);
    }
}
