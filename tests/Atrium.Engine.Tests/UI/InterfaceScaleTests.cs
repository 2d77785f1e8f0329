using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

/// <summary>The screen's interface scale, and the blocks of a screen kept apart when their places do not fit.</summary>
public class InterfaceScaleTests
{
    [Fact]
    public void The_interface_scale_grows_widgets_fonts_and_hit_areas_together()
    {
        using var f = new UiFixture();
        var (_, button) = f.Add<Button>("B", 100, 100, 100, 50);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Runner.Screen.InterfaceScale = 2f;
        f.Start();
        f.Frame();

        var drawn = f.Scene.Ui.CollectDrawItems().Single(i => i.Widget == button);
        Assert.Equal(new Rect(200, 200, 200, 100), drawn.Rect);
        Assert.Equal(2f, drawn.Scale);           // font sizes and radii are multiplied by it
        f.Click(390, 290);
        Assert.Equal(1, clicks);
        f.Click(150, 150);                        // where the button stood at 1
        Assert.Equal(1, clicks);

        f.Runner.Screen.InterfaceScale = float.NaN; // not a number: kept as it was
        f.Runner.Screen.InterfaceScale = 100f;    // kept within its limits
        Assert.Equal(4f, f.Runner.Screen.InterfaceScale);
        f.Frame();
        Assert.Equal(new Vector2(320, 180), f.Canvas.ReferenceSize);
    }

    /// <summary>A drone-like screen: a row of buttons at the top right, a panel at the top left, a
    /// dropdown at the top centre, a tall panel in the middle of the right side and a button at the
    /// bottom right, each placed for 1280 × 720.</summary>
    private static (UiFixture f, Dictionary<string, RectTransform> rects) TopRowScreen(int width, int height)
    {
        var f = new UiFixture(width, height);
        f.Canvas.KeepsBlocksApart = true;
        var controls = f.Scene.CreateObject("Controls", f.CanvasObject);
        controls.AddComponent<RectTransform>().Stretch(); // a container: its children are the blocks
        var rects = new Dictionary<string, RectTransform>();
        void Block<T>(string name, Vector2 anchor, Vector2 at, Vector2 size) where T : Widget, new()
        {
            var o = f.Scene.CreateObject(name, controls);
            var rt = o.AddComponent<RectTransform>();
            rt.Place(anchor, at, size);
            o.AddComponent<T>();
            rects[name] = rt;
        }
        for (int i = 0; i < 4; i++) Block<Button>("Right" + i, new Vector2(1, 1), new Vector2(-24 - 64 * i, -24), new Vector2(56, 44));
        Block<Image>("LeftPanel", new Vector2(0, 1), new Vector2(24, -24), new Vector2(132, 176));
        Block<Dropdown>("Centre", new Vector2(0.5f, 1), new Vector2(-65, -24), new Vector2(240, 44));
        Block<Image>("Side", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(96, 380));
        Block<Button>("Reset", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(120, 44));
        // A page over the screen and a toast are not blocks of the screen's own.
        var page = f.Scene.CreateObject("Page", controls);
        page.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-24, -80), new Vector2(420, 500));
        page.AddComponent<Image>().RaycastTarget = true;
        f.Start();
        f.Frame();
        return (f, rects);
    }

    [Fact]
    public void Blocks_that_fit_keep_their_places()
    {
        var (f, rects) = TopRowScreen(1280, 720);
        using var _ = f;
        Assert.All(rects.Values, r => Assert.Equal((Vector2.Zero, float.PositiveInfinity), (r.ArrangedShift, r.ArrangedHeight)));
    }

    [Theory]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1080, 1920, 1.5f)]
    public void Blocks_that_do_not_fit_move_apart_and_the_tall_one_takes_the_height_left(int width, int height, float scale)
    {
        var (f, rects) = TopRowScreen(width, height);
        using var _ = f;
        f.Runner.Screen.InterfaceScale = scale;
        f.Frame();

        var laidOut = f.Scene.Ui.CollectDrawItems().Where(i => rects.ContainsKey(i.Widget.SceneObject.Name))
            .ToDictionary(i => i.Widget.SceneObject.Name, i => i.Rect);
        var screen = new Rect(0, 0, width, height);
        foreach (var (a, ra) in laidOut)
        {
            Assert.True(ra.X >= 0 && ra.Y >= 0 && ra.XMax <= width && ra.YMax <= height, $"{a} {ra} leaves the screen {screen}");
            foreach (var (b, rb) in laidOut)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax, $"{a} {ra} covers {b} {rb}");
        }
        // The row at the right keeps its place; what it pushed comes below it.
        Assert.Equal(Vector2.Zero, rects["Right0"].ArrangedShift);
        Assert.True(laidOut["Centre"].YMax <= laidOut["Right3"].Y || laidOut["Centre"].XMax <= laidOut["Right3"].X);
        // On a low screen the tall panel has less room than its height.
        if (f.Canvas.ReferenceSize.Y < 500) Assert.True(laidOut["Side"].Height < 380 * f.Canvas.ScaleFactor);
    }

    [Fact]
    public void A_panel_that_asks_for_it_is_drawn_smaller_as_a_whole_where_the_screen_is_too_low_and_its_buttons_follow()
    {
        using var f = new UiFixture(1280, 360);
        f.Canvas.KeepsBlocksApart = true;
        var (panelObject, panel) = f.Add<Image>("Panel", 0, 0, 400, 600);
        var rect = panelObject.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(400, 600));
        rect.ScalesToFit = true;
        panel.RaycastTarget = true;
        var (_, button) = f.Add<Button>("Inside", 100, 100, 200, 50, panelObject);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Start();
        f.Frame();

        var drawn = f.Scene.Ui.CollectDrawItems().ToDictionary(i => i.Widget.SceneObject.Name);
        var page = drawn["Panel"].Rect;
        Assert.True(page.Y >= 0 && page.YMax <= 360, $"the panel {page} leaves the screen");
        float smaller = page.Height / (600 * f.Canvas.ScaleFactor);
        Assert.InRange(smaller, 0.5f, 0.99f);
        Assert.Equal(page.Width / (400 * f.Canvas.ScaleFactor), smaller, 3); // as a whole: as much narrower as lower
        var inside = drawn["Inside"];
        Assert.Equal(200 * smaller * f.Canvas.ScaleFactor, inside.Rect.Width, 2);
        Assert.Equal(smaller * f.Canvas.ScaleFactor, inside.Scale, 3); // its texts and corners too
        // What the widgets know of themselves agrees with what is drawn.
        Assert.True(Vector2.Distance(inside.Rect.Min, button.ScreenRect.Min) < 0.01f && Vector2.Distance(inside.Rect.Max, button.ScreenRect.Max) < 0.01f);
        f.Click(inside.Rect.Center.X, inside.Rect.Center.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toast_carries_its_button_only_while_it_shows_and_fades_it_with_itself()
    {
        using var f = new UiFixture();
        var (toastObject, toast) = f.Add<Toast>("Toast", 400, 100, 480, 60);
        var (_, button) = f.Add<Button>("OpenFolder", 320, 10, 140, 40, toastObject);
        f.Start();
        f.Frame();
        Assert.DoesNotContain(f.Scene.Ui.CollectDrawItems(), i => i.Widget == button);
        Assert.DoesNotContain(button, f.Scene.Ui.FocusOrder());

        toast.PopUp("Saved", 3f);
        f.Frame();
        var drawn = f.Scene.Ui.CollectDrawItems().Single(i => i.Widget == button);
        Assert.True(drawn.Opacity is > 0f and < 1f);
        f.Frame(30);
        Assert.Contains(button, f.Scene.Ui.FocusOrder());
    }
}

/// <summary>A list taller than its window.</summary>
public class ScrollViewTests
{
    private static (UiFixture f, ScrollView scroll, List<Button> rows) List(int rows = 10)
    {
        var f = new UiFixture();
        var (viewport, scroll) = f.Add<ScrollView>("List", 100, 100, 300, 150);
        var buttons = new List<Button>();
        for (int i = 0; i < rows; i++)
        {
            var o = f.Scene.CreateObject("Row" + i, viewport);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -i * 50), new Vector2(280, 44), new Vector2(0.5f, 1f));
            buttons.Add(o.AddComponent<Button>());
        }
        f.Start();
        f.Frame();
        return (f, scroll, buttons);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_not_the_view_below_and_rows_outside_the_window_take_no_press()
    {
        var (f, scroll, rows) = List();
        using var _ = f;
        Assert.Equal((500f - 6f, 150f), (scroll.ContentHeight, scroll.ViewportHeight));
        int clicked = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            int k = i;
            rows[i].Clicked += () => clicked = k;
        }
        f.Click(250, 80);                           // where row 3 is laid out, below the window
        Assert.Equal(-1, clicked);

        f.Runner.Input.MousePosition = new Vector2(250, 200);
        f.Runner.Input.WheelNotches = -2;
        float seenWheel = float.NaN;
        f.Scene.CreateObject("Reader").AddComponent<WheelReader>().Seen = w => seenWheel = w;
        f.Frame();
        Assert.Equal(96f, scroll.ScrollOffset);
        Assert.Equal(0f, seenWheel);
        f.Runner.Input.WheelNotches = -100;
        f.Frame();
        Assert.Equal(scroll.MaximumOffset, scroll.ScrollOffset);
        f.Click(250, 120);                          // the last row is at the window's bottom now
        Assert.Equal(9, clicked);
    }

    [Fact]
    public void Tab_scrolls_the_focused_row_into_the_window_and_a_drag_on_a_row_scrolls_without_pressing_it()
    {
        var (f, scroll, rows) = List();
        using var _ = f;
        for (int i = 0; i < 5; i++) f.Tab();
        Assert.Same(rows[4], f.Scene.Ui.FocusedControl);
        Assert.Equal(rows.Count, f.Scene.Ui.FocusOrder().Count);  // the rows out of the window count too
        var ring = f.Scene.Ui.CollectDrawItems().Single(i => i.Widget == rows[4]);
        Assert.True(ring.Rect.Y >= 100 - 0.01f && ring.Rect.YMax <= 250 + 0.01f, $"row 4 at {ring.Rect}");

        scroll.ScrollOffset = 0f;
        f.Frame();
        int clicks = 0;
        rows[1].Clicked += () => clicks++;
        f.MouseDown(250, 170);
        f.Runner.Input.MousePosition = new Vector2(252, 230);
        f.Frame();
        f.MouseUp(252, 230);
        Assert.Equal(0, clicks);
        Assert.Equal(50f, scroll.ScrollOffset, 1); // 60 pixels, less the first 10 that only told it from a press
    }

    private sealed class WheelReader : Atrium.Engine.Core.Component
    {
        public Action<float>? Seen;
        protected internal override void OnFrame() => Seen?.Invoke(Input.ScrollWheel);
    }
}
