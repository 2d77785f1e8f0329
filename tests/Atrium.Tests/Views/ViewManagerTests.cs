/*
 * Switches views in a built scene and checks which bodies, cameras and menu groups are active
 * afterwards. The view numbers are 0 for the drone, 1 for the walk and 2 for the map. ChangeView
 * turns the old controller off at once, flies the transition camera for the set duration and turns
 * the new view on when the flight ends, so tests either run frames past that time or set duration
 * to 0 and check straight away. Start builds a new scene for each test.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Scenes;

namespace Atrium.Tests.Views;

/// <summary>The view manager in the real building scene: cameras, controllers, menu groups, selector.</summary>
[Collection("Statics")]
public class ViewManagerTests
{
    private static (SceneRunner Runner, BuildingScene Block) Start(PlatformKind platform = PlatformKind.Desktop)
    {
        var runner = TestRunners.Create(platform);
        var block = BuildingScene.Build(SceneCatalog.DescriptionOf(SceneCatalog.BlockA));
        runner.Start(block.Scene);
        runner.RunFrames(2);
        return (runner, block);
    }

    private static SceneObject WalkBody(BuildingScene b) => b.Walk.Body;
    private static SceneObject DroneBody(BuildingScene b) => b.Drone.SceneObject;
    private static SceneObject MapView(BuildingScene b) => b.Views.MapObject;
    private static SceneObject TransitionCamera(BuildingScene b) => b.Views.TransitionCamera.SceneObject;

    [Theory]
    [InlineData(PlatformKind.Desktop, "Walk")]
    [InlineData(PlatformKind.Android, "Augmented reality")]
    public void The_drone_view_is_shown_at_once_and_option_1_is_labelled_for_the_platform(PlatformKind platform, string label)
    {
        var (_, b) = Start(platform);
        var views = b.Views.Manager;

        Assert.Equal(0, views.currentView);
        Assert.True(DroneBody(b).ActiveInScene);
        Assert.False(WalkBody(b).ActiveInScene);
        Assert.False(MapView(b).ActiveInScene);
        Assert.False(TransitionCamera(b).ActiveInScene);
        Assert.Same(views.droneCamera, views.lastActiveCamera);
        Assert.Equal(label, b.Views.Selector.Options[1]);
        Assert.Equal("ViewSelector", b.Views.Selector.SceneObject.Name);
    }

    [Fact]
    public void A_smooth_switch_flies_the_transition_camera_for_a_second_with_no_controller_active()
    {
        var (runner, b) = Start();
        var views = b.Views.Manager;
        // Both ends are read before the switch, as the flight's expected start and goal.
        var from = views.droneCamera!.SceneObject.Position;
        var to = views.zvCamera!.SceneObject.Position;

        views.ChangeView(1);
        Assert.False(DroneBody(b).ActiveInScene); // switched off with the request
        Assert.False(WalkBody(b).ActiveInScene);   // switched on only when the flight ends
        Assert.True(TransitionCamera(b).ActiveInScene);

        runner.RunFor(0.5f);
        var halfway = TransitionCamera(b).Position;
        // At half of the one-second flight the camera should be near the middle of the path,
        // within 5 % of its length plus 5 cm for the frame steps.
        Assert.InRange(System.Numerics.Vector3.Distance(halfway, (from + to) / 2f), 0f, 0.05f * System.Numerics.Vector3.Distance(from, to) + 0.05f);
        Assert.False(WalkBody(b).ActiveInScene);
        Assert.False(DroneBody(b).ActiveInScene);

        // 1.05 s in all, just past the end of the flight.
        runner.RunFor(0.55f);
        Assert.True(WalkBody(b).ActiveInScene);
        Assert.False(DroneBody(b).ActiveInScene);
        Assert.False(TransitionCamera(b).ActiveInScene);
        Assert.Equal(1, b.Views.Selector.Value);
        Assert.Equal(1, views.currentView);
        Assert.Equal(1, views.lastMovableView);
    }

    [Fact]
    public void A_zero_duration_switch_ends_inside_the_request()
    {
        var (_, b) = Start();
        var views = b.Views.Manager;
        views.duration = 0f;

        views.ChangeView(1);

        // No frame has run since the request, so the switch can only have ended inside ChangeView.
        Assert.True(WalkBody(b).ActiveInScene);
        Assert.False(TransitionCamera(b).ActiveInScene);
        // The transition camera stands at the goal although it is off and no flight was run.
        Assert.Equal(views.zvCamera!.SceneObject.Position, TransitionCamera(b).Position);
        Assert.Equal(1, b.Views.Selector.Value);
    }

    [Fact]
    public void The_map_shows_its_own_menu_and_leaving_it_restores_the_last_movable_views_menu()
    {
        var (runner, b) = Start();
        var views = b.Views.Manager;
        var menus = b.Views.MenuItems;
        // With no flight each request is finished on return, so the states can be read between the
        // calls.
        views.duration = 0f;

        views.ChangeView(1);
        views.ChangeView(2);
        Assert.Equal(2, menus.currentState);
        Assert.True(MapView(b).ActiveInScene);
        Assert.False(b.Views.MapButton.SceneObject.ActiveInScene);
        Assert.True(b.Views.BackButton.SceneObject.ActiveInScene);
        Assert.False(WalkBody(b).ActiveInScene);

        // Whichever movable view is asked for, the menu of the last one comes back.
        views.ChangeView(0);
        // The drone is on again, but the menu group is 1, from the walk that came before the map,
        // and not 0.
        Assert.Equal(1, menus.currentState);
        Assert.False(b.Views.BackButton.SceneObject.ActiveInScene);
        Assert.True(DroneBody(b).ActiveInScene);
        Assert.False(MapView(b).ActiveInScene);

        // The map's back button returns to the last movable view.
        views.ChangeView(2);
        b.Views.BackButton.PerformClick();
        runner.RunFrames(1);
        // Back leads to the drone, not the walk, because ChangeView(0) above made the drone the
        // last movable view.
        Assert.Equal(0, views.currentView);
        Assert.True(DroneBody(b).ActiveInScene);
    }

    [Fact]
    public void A_request_during_a_flight_replaces_it_so_only_one_controller_ends_active()
    {
        var (runner, b) = Start();
        var views = b.Views.Manager;

        views.ChangeView(1);
        runner.RunFor(0.4f);
        views.ChangeView(0);
        runner.RunFor(0.3f);
        // Taken 0.3 s into the second flight, while the camera is still under way.
        var midway = TransitionCamera(b).Position;
        // 1.9 s in all, well past the moment at 1 s when the first flight would have switched the
        // walk on, had it not been replaced.
        runner.RunFor(1.2f);

        Assert.True(DroneBody(b).ActiveInScene);
        Assert.False(WalkBody(b).ActiveInScene);
        Assert.False(MapView(b).ActiveInScene);
        Assert.False(TransitionCamera(b).ActiveInScene);
        // The second flight started where the first one was, not back at the drone camera.
        Assert.NotEqual(views.droneCamera!.SceneObject.Position, midway);
        Assert.Equal(0, views.currentView);
    }

    [Fact]
    public void An_unknown_view_is_shown_like_the_map_but_remembered_like_a_movable_view()
    {
        var (_, b) = Start();
        var views = b.Views.Manager;
        views.duration = 0f;

        views.ChangeView(5);

        Assert.True(MapView(b).ActiveInScene);
        Assert.False(DroneBody(b).ActiveInScene);
        Assert.False(WalkBody(b).ActiveInScene);
        // Asking for the map leaves this value alone, since its back button relies on it; 5
        // overwrites it.
        Assert.Equal(5, views.lastMovableView);
        Assert.Equal(0, b.Views.MenuItems.currentState); // menu groups untouched
        Assert.True(b.Views.MapButton.SceneObject.ActiveInScene);
    }

    [Fact]
    public void The_selector_and_the_map_button_change_views_through_the_entry_point()
    {
        var (runner, b) = Start();

        // Setting the value alone starts the flight, and 1.1 s is enough for its one second.
        b.Views.Selector.Value = 1;
        runner.RunFor(1.1f);
        Assert.Equal(1, b.Views.Manager.currentView);
        Assert.True(WalkBody(b).ActiveInScene);

        b.Views.MapButton.PerformClick();
        runner.RunFor(1.1f);
        Assert.Equal(2, b.Views.Manager.currentView);
        Assert.True(MapView(b).ActiveInScene);
    }

    [Fact]
    public void Building_type_labels_follow_their_switch()
    {
        var (_, b) = Start();
        var labels = b.Scene.CreateObject("Labels");
        b.Views.Manager.popiskyCanvas = labels;

        // The number form takes 0 as hide, the other form a plain true or false.
        b.Views.Manager.ShowHideBuildingTypesInt(0);
        Assert.False(labels.ActiveSelf);
        b.Views.Manager.ShowHideBuildingTypes(true);
        Assert.True(labels.ActiveSelf);
    }
}
