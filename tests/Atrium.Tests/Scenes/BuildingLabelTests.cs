/*
 * Checks the label in two ways. Two tests run the real scene at a given screen size, project the
 * label through the main camera, and look at what covers it or whether it is shown. The third
 * gives plain rectangles to `StandingLabel.ClearShift` and checks the vertical shift it returns,
 * in screen coordinates whose y grows upwards.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Views;

namespace Atrium.Tests.Scenes;

/// <summary>The building's label on its roof: clear of the controls on the screen, and gone with the roof.</summary>
[Collection("Statics")]
public sealed class BuildingLabelTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();

    public BuildingLabelTests() => TestRunners.ResetProcessStatics();

    /// <summary>
    /// The runner goes first, so that whatever its disposal changes in the statics is reset too.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    /// <summary>
    /// The screen gets its size before the scene is built, so the first layout already uses it. The
    /// half second lets the label and the controls settle before they are measured.
    /// </summary>
    private BuildingScene Start(int width, int height)
    {
        _runner.Screen.Width = width;
        _runner.Screen.Height = height;
        var block = BuildingScene.Build(SceneCatalog.DescriptionOf(SceneCatalog.BlockA));
        _runner.Start(block.Scene);
        _runner.RunFor(0.5f);
        return block;
    }

    private static (StandingLabel Label, Rect OnScreen) Label(BuildingScene block)
    {
        var label = block.Scene.Find(BuildingTypeLabels.LabelName)!;
        var camera = Camera.FindMain(block.Scene)!;
        // Canvas pixels times the world size of one pixel give the label's size in world units, as
        // the projection below needs.
        var size = label.GetComponent<RectTransform>()!.SizeDelta * label.GetComponent<Canvas>()!.WorldPixelSize;
        // The label faces the camera: its corners are its centre and half its size along the camera's axes.
        var a = camera.WorldToScreenPoint(label.Position - camera.SceneObject.Right * size.X / 2 - camera.SceneObject.Up * size.Y / 2);
        var b = camera.WorldToScreenPoint(label.Position + camera.SceneObject.Right * size.X / 2 + camera.SceneObject.Up * size.Y / 2);
        return (label.GetComponent<StandingLabel>()!, Rect.FromMinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 600)]
    public void In_the_drone_views_start_the_label_is_shown_clear_of_every_control(int width, int height)
    {
        var block = Start(width, height);
        var (label, rect) = Label(block);
        Assert.True(label.IsShown);
        var controls = new List<Rect>();
        block.Scene.Ui.CollectOccupiedRects(controls);
        // The selector must be among the controls, or the loop below could pass on an empty list.
        Assert.Contains(controls, c => c.Contains(block.Views.Selector.ScreenRect.Center));
        // Two rectangles overlap only if they do so on both axes; edges that just touch are
        // allowed.
        foreach (var c in controls)
            Assert.False(rect.XMin < c.XMax && c.XMin < rect.XMax && rect.YMin < c.YMax && c.YMin < rect.YMax,
                $"the label at {rect} is under a control at {c}");
    }

    [Fact]
    public void The_label_goes_with_the_lifted_top_floor_and_comes_back_with_the_whole_building()
    {
        var block = Start(1280, 720);
        var (label, _) = Label(block);
        block.FloorAnimator.Descend();
        // Gives the floor's animation time to end before the label is looked at.
        _runner.RunFor(1.5f);
        Assert.False(label.IsShown);
        block.FloorAnimator.CollapseFloors(true);
        _runner.RunFor(1.5f);
        Assert.True(label.IsShown);
    }

    /// <summary>
    /// The shift keeps a margin of 6. In the second row the label's top at 620 has to come down to
    /// 600 - 6 = 594, a shift of -26; in the third its bottom at 70 has to rise to 100 + 6 = 106, a
    /// shift of 36. In the last, rising past 700 + 6 would put the top at 736 on a screen 720 high,
    /// so the answer is NaN.
    /// </summary>
    public static TheoryData<string, Rect, float> Moves => new()
    {
        { "clear already", new Rect(500, 300, 200, 40), 0f },
        // Its top under a control at the top: moved down past it.
        { "under the selector", new Rect(540, 580, 200, 40), 600f - 6f - 620f },
        // Its bottom under one at the bottom: moved up past it.
        { "over the hint", new Rect(540, 70, 200, 40), 100f + 6f - 70f },
        // Pushed off the screen's top by a control filling the space below it.
        { "no room", new Rect(540, 690, 200, 30), float.NaN },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_label_moves_past_the_control_it_would_be_under_on_the_side_its_middle_is_on(string what, Rect label, float shift)
    {
        var occupied = new List<Rect> { new(450, 600, 400, 80), new(300, 20, 700, 80), new(500, 500, 300, 200) };
        // The large third control belongs to the "no room" case alone; it would also cover the
        // label of the second row and change its answer.
        if (what != "no room") occupied.RemoveAt(2);
        float found = StandingLabel.ClearShift(label, occupied, new Rect(0, 0, 1280, 720), 6f);
        if (float.IsNaN(shift)) Assert.True(float.IsNaN(found), $"{what}: moved by {found}");
        else Assert.Equal(shift, found, 3);
    }
}
