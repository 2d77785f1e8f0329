/*
 * Checks how canvas layout turns reference units into screen rectangles, with 1280 × 720 as the
 * size at which the scale is 1. The tests build objects in a UiFixture, start it and compare
 * ScreenRect, or the collected draw items, with numbers worked out by hand. Sizes and offsets are
 * multiplied by the canvas scale, while anchors are fractions of the parent's rectangle.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// At 1280 × 1440 the width ratio is 1 and the height ratio 2. Match 0 takes the first and 1
    /// the second, and 0.5 gives 2^0.5 = 1.414, so the blend is geometric, not the average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.41421356f)]
    public void Scale_follows_the_screen_against_the_reference(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        f.Start();
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Fixed_and_stretched_rects_scale_with_the_screen()
    {
        using var f = new UiFixture(1920, 1080); // 1.5 × the reference
        var (fixedObj, _) = f.Add<Image>("Fixed", 10, 20, 100, 50);
        var panel = f.Scene.CreateObject("Panel", f.CanvasObject);
        var panelRect = panel.AddComponent<RectTransform>();
        // Margins scale too: (10 + 30) × 1.5 = 60 comes off the width and (20 + 40) × 1.5 = 90 off
        // the height, which puts the panel's right edge at 1875 and its top at 1020.
        panelRect.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var corner = f.Scene.CreateObject("Corner", panel).AddComponent<RectTransform>();
        corner.Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(40, 20));
        var centred = f.Scene.CreateObject("Centred", panel).AddComponent<RectTransform>();
        centred.AnchoredPosition = new Vector2(10, 0);
        centred.SizeDelta = new Vector2(200, 100);
        var halfWidth = f.Scene.CreateObject("Half", panel).AddComponent<RectTransform>();
        halfWidth.AnchorMin = new Vector2(0, 0);
        halfWidth.AnchorMax = new Vector2(0.5f, 1);
        halfWidth.Pivot = new Vector2(0, 0);
        // Across a stretched axis SizeDelta is added to the anchored span, so -20 makes the width
        // half the panel less 30 screen pixels. The pivot at 0 keeps the left edge in place.
        halfWidth.SizeDelta = new Vector2(-20, 0);
        f.Start();

        AssertRect(new Rect(15, 30, 150, 75), fixedObj.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(15, 30, 1920 - 60, 1080 - 90), panelRect.ScreenRect);
        AssertRect(new Rect(1875 - 7.5f - 60, 1020 - 7.5f - 30, 60, 30), corner.ScreenRect);
        var p = panelRect.ScreenRect;
        AssertRect(new Rect(p.Center.X + 15 - 150, p.Center.Y - 75, 300, 150), centred.ScreenRect);
        AssertRect(new Rect(15, 30, p.Width / 2 - 30, p.Height), halfWidth.ScreenRect);
    }

    [Fact]
    public void Drawn_rectangles_are_the_laid_out_ones()
    {
        using var f = new UiFixture(1600, 900);
        var panel = f.Scene.CreateObject("Panel", f.CanvasObject);
        panel.AddComponent<RectTransform>().Stretch(40, 30, 20, 10);
        panel.AddComponent<Image>();
        var group = f.Scene.CreateObject("Group", panel); // no rect of its own: children use the panel's
        var child = f.Scene.CreateObject("Child", group);
        child.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 40), new Vector2(1, 0));
        var image = child.AddComponent<Image>();
        group.AddComponent<Image>(); // nothing to draw into
        f.Start();

        var items = f.Scene.Ui.CollectDrawItems();
        Assert.Equal(3, items.Count);
        // Compared exactly, without the rounding of AssertRect: the drawn rectangle must be the
        // widget's own.
        foreach (var item in items) Assert.Equal(item.Widget.ScreenRect, item.Rect);
        var p = panel.GetComponent<RectTransform>()!.ScreenRect;
        AssertRect(new Rect(p.XMax - 12.5f - 62.5f, p.Y + 12.5f, 62.5f, 50), image.ScreenRect);
    }

    [Fact]
    public void Changing_the_screen_size_relays_out_at_once()
    {
        using var f = new UiFixture();
        var panel = f.Scene.CreateObject("Panel", f.CanvasObject).AddComponent<RectTransform>();
        panel.Stretch(10, 10, 10, 10);
        f.Start();
        AssertRect(new Rect(10, 10, 1260, 700), panel.ScreenRect);
        f.Runner.Screen.Width = 640;
        f.Runner.Screen.Height = 360;
        // No frame runs after the resize, so reading ScreenRect must already see the scale of 0.5:
        // margins of 5 leave 630 × 350.
        AssertRect(new Rect(5, 5, 630, 350), panel.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
