using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Shell;
using Atrium.Shell.Dialogs;
using Atrium.Views;

namespace Atrium.Tests.Scenes;

[Collection("Statics")]
public sealed class MapViewTests : IDisposable
{
    // A street along x south of the building, 8 m wide with 2 m pavements.
    private const float StreetZ = -30f;
    private const float CoveredStreetZ = 27f;

    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly BuildingScene _block;

    public MapViewTests()
    {
        TestRunners.ResetProcessStatics();
        var json = new DescriptionBuilder().Json();
        json["site"]!["streets"] = new JsonArray(
            new JsonObject { ["from"] = new JsonArray(-60f, StreetZ), ["to"] = new JsonArray(60f, StreetZ), ["width"] = 8f, ["pavement"] = 2f },
            // Under the view selector at the top of the map.
            new JsonObject { ["from"] = new JsonArray(-60f, CoveredStreetZ), ["to"] = new JsonArray(60f, CoveredStreetZ), ["width"] = 8f, ["pavement"] = 0f });
        _block = BuildingScene.Build(BuildingDescription.Parse(json.ToJsonString(), "Streets.json"));
        _runner.Start(_block.Scene);
        _runner.RunFor(0.3f);
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    private void OpenMap()
    {
        _block.Interface.ChangeViewMobile(2);
        _runner.RunFor(1.2f);
        Assert.True(_block.Views.MapObject.ActiveInScene);
    }

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _block.Views.MapCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Click(Vector2 at, Vector2? releaseAt = null)
    {
        var input = _runner.Input;
        input.MousePosition = at;
        input.SetMouseButton(0, true);
        _runner.Tick(1f / 60);
        if (releaseAt is { } end)
            for (int i = 1; i <= 4; i++)
            {
                input.MousePosition = Vector2.Lerp(at, end, i / 4f);
                _runner.Tick(1f / 60);
            }
        input.SetMouseButton(0, false);
        _runner.Tick(1f / 60);
    }

    private int View => _block.Views.Manager.currentView;

    [Fact]
    public void While_the_map_is_shown_the_street_highlight_the_way_back_and_labels_twice_their_size_are_shown()
    {
        var highlight = _block.Map.Highlight;
        var back = _block.Views.BackButton.SceneObject;
        var label = _block.Scene.Find(BuildingTypeLabels.LabelName)!;
        var rect = label.GetComponent<RectTransform>()!;
        var text = label.GetComponentInChildren<TextLabel>()!;
        var (size, font) = (rect.SizeDelta, text.FontSize);
        Assert.Equal(BuildingTypeLabels.LabelSize, size);
        Assert.False(highlight.ActiveSelf);
        Assert.False(back.ActiveInScene);

        for (int visit = 0; visit < 2; visit++)
        {
            OpenMap();
            Assert.True(highlight.ActiveSelf);
            Assert.True(back.ActiveInScene);
            Assert.Equal(4, highlight.Children.Count); // the streets and the first one's two pavements
            Assert.Equal(size * 2f, rect.SizeDelta);
            Assert.Equal(font * 2f, text.FontSize);

            _block.Views.Manager.ReturnFromMapView();
            Assert.False(highlight.ActiveSelf);
            Assert.False(back.ActiveInScene);
            Assert.Equal(size, rect.SizeDelta);
            Assert.Equal(font, text.FontSize);
            _runner.RunFor(1.2f);
        }
    }

    [Fact]
    public void The_selector_names_the_view_shown_however_it_was_asked_for_and_escape_closes_it_without_eating_the_next_click()
    {
        var selector = _block.Views.Selector;
        var views = _block.Views.Manager;
        _block.Views.MapButton.PerformClick();
        _runner.RunFor(1.2f);
        Assert.Equal(2, selector.Value);

        // The map's way back names the view it returns to.
        _block.Views.BackButton.PerformClick();
        _runner.RunFor(1.2f);
        Assert.Equal((0, 0), (View, selector.Value));

        views.ChangeView(1);
        _runner.RunFor(1.2f);
        // The first walk asks for the controls; the dialog over the screen is answered before the map.
        _block.Dialog.OnNoButtonClicked();
        OpenMap();
        Assert.Equal(2, selector.Value);

        // The list opened and closed by Escape; the next click on Back counts.
        Click(selector.ScreenRect.Center);
        Assert.True(selector.IsOpen);
        _runner.Input.SetKey(Engine.UserInput.Key.Escape, true);
        _runner.Tick(1f / 60);
        _runner.Input.SetKey(Engine.UserInput.Key.Escape, false);
        Assert.False(selector.IsOpen);
        Click(_block.Views.BackButton.ScreenRect.Center);
        _runner.RunFor(1.2f);
        Assert.Equal((1, 1), (View, selector.Value));
    }

    [Fact]
    public void The_legend_points_north_and_its_scale_bar_measures_the_map_at_every_zoom()
    {
        OpenMap();
        var legend = _block.Map.Legend;
        var state = new Dictionary<string, object?>();
        legend.ReportState(state);
        Assert.Equal(true, ((IDictionary<string, object?>)state["map"]!)["northArrow"]);

        float zoomedOut = legend.ShownDistance;
        _runner.Input.WheelNotches = 10f;
        _runner.RunFrames(2);
        _runner.Input.WheelNotches = 0f;
        _runner.RunFrames(1);
        Assert.True(legend.ShownDistance < zoomedOut, $"{legend.ShownDistance} m at the closer zoom, {zoomedOut} m before");
        // The bar is as long on the screen as its distance on the ground under it.
        var bar = legend.scaleBar!.ScreenRect;
        var from = _block.Views.MapCamera.ScreenToWorldPoint(new Vector3(bar.X, bar.Center.Y, 100f));
        var to = _block.Views.MapCamera.ScreenToWorldPoint(new Vector3(bar.XMax, bar.Center.Y, 100f));
        Assert.Equal(legend.ShownDistance, Vector3.Distance(from, to), 1);
        Assert.Equal($"{legend.ShownDistance:0} m", legend.scaleText!.Text);
        Assert.Equal(0f, legend.northArrow!.LocalEulerAngles.Z, 3); // the map looks north up
    }

    [Theory]
    [InlineData(0.4f, 1f)]
    [InlineData(1.9f, 1f)]
    [InlineData(22f, 20f)]
    [InlineData(49.99f, 20f)]
    [InlineData(50f, 50f)]
    [InlineData(730f, 500f)]
    public void The_scale_bar_stands_for_the_roundest_distance_that_fits(float room, float shown) =>
        Assert.Equal(shown, MapLegend.RoundDistanceWithin(room), 3);

    [Fact]
    public void A_click_on_a_street_walks_there_after_the_flight()
    {
        OpenMap();
        var point = new Vector3(20f, 0f, StreetZ + 1f);
        // A hand that shakes by less than the dead zone still taps.
        Click(OnScreen(point), OnScreen(point) + new Vector2(3f, 0f));
        Assert.Equal(1, View);

        _runner.RunFor(1.2f);
        var walk = _block.Walk.Body;
        Assert.True(walk.ActiveInScene);
        var p = walk.Position;
        Assert.True(new Vector2(p.X - point.X, p.Z - point.Z).Length() < 1f, $"the walk stands at {p}");
        Assert.InRange(p.Y, -0.3f, 0.1f); // on the street, not up where the map camera hangs
        // Facing the building in the site's middle, north of the street, and so it stays.
        _runner.RunFrames(5);
        Assert.InRange(Engine.Mathematics.Angles.DeltaAngle(FacingBuilding(p), _block.Walk.Camera.SceneObject.EulerAngles.Y), -2f, 2f);
        // The first walk of the run offers the choice of controls, as any first walk would.
        Assert.Equal(DialogObject.DialogType.Choose_controls, _block.Dialog.ShownType);
        Assert.True(_block.Dialog.DialogIsShowing);
    }

    [Fact]
    public void A_later_jump_in_the_run_asks_nothing_and_turns_the_viewer_to_the_building_whichever_way_it_looked()
    {
        // The walk was entered before (in this building or another) and turned round.
        PersistentStorage.controlsChooseDialogShown = true;
        _block.Views.Manager.ChangeView(1);
        _runner.RunFor(1.2f);
        _block.Walk.Controller.AddHeadingOffset(123f);
        _runner.RunFrames(2);
        OpenMap();
        var point = new Vector3(-25f, 0f, StreetZ - 1f);
        Click(OnScreen(point));
        _runner.RunFor(1.3f);
        Assert.False(_block.Dialog.DialogIsShowing);
        Assert.InRange(Engine.Mathematics.Angles.DeltaAngle(FacingBuilding(_block.Walk.Body.Position), _block.Walk.Camera.SceneObject.EulerAngles.Y), -2f, 2f);
    }

    private float FacingBuilding(Vector3 from)
    {
        var d = _block.Building.Description;
        var centre = new Vector3(d.Position.X + d.Width / 2f, 0f, d.Position.Y + d.Depth / 2f);
        return ViewFraming.HeadingTowards(from, centre, 0f);
    }

    public static TheoryData<string, Vector3, float> NoJumps => new()
    {
        // The roof is no street, nor is the grass.
        { "roof", new Vector3(0f, 0f, 0f), 0f },
        { "grass", new Vector3(20f, 0f, StreetZ + 15f), 0f },
        // The map follows the pointer, so a pan released over a street began on it: no choice of it.
        { "pan over the street", new Vector3(20f, 0f, StreetZ), 120f },
        // A street under an on-screen control (the view selector) cannot be chosen through it.
        { "street under a control", new Vector3(-5.6f, 0f, CoveredStreetZ), 0f },
    };

    [Theory]
    [MemberData(nameof(NoJumps))]
    public void A_release_off_the_streets_or_after_a_pan_stays_on_the_map(string what, Vector3 press, float panPixels)
    {
        OpenMap();
        var walkBefore = _block.Walk.Body.Position;
        var at = OnScreen(press);
        Click(at, panPixels > 0f ? at + new Vector2(panPixels, 0f) : null);
        _runner.RunFor(0.3f);
        Assert.True(View == 2, what);
        Assert.Equal(walkBefore, _block.Walk.Body.Position);
    }
}
