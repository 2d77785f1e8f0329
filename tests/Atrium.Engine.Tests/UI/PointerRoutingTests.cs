/*
 * Checks which widget receives a mouse or finger press, and when that press becomes a click. Each
 * test places widgets in a UiFixture, counts their events, and then sets input state and runs
 * frames, since routing happens inside a frame. Coordinates given to Add are reference units from
 * the parent's corner, while pointer positions are screen pixels; the two agree for widgets
 * directly on the canvas at the default 1280 × 720.
 */
using System.Numerics;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Click_goes_to_the_topmost_widget_once()
    {
        using var f = new UiFixture();
        var (_, below) = f.Add<Button>("Below", 100, 100, 200, 100);
        var (_, above) = f.Add<Button>("Above", 150, 120, 200, 100);
        int belowClicks = 0, aboveClicks = 0, pressed = 0, released = 0;
        below.Clicked += () => belowClicks++;
        above.Clicked += () => aboveClicks++;
        above.PointerPressed += () => pressed++;
        above.PointerReleased += () => released++;
        f.Start();

        // The buttons overlap from (150, 120) to (300, 200), so this point lies in both, and the
        // one added later is on top.
        f.MouseDown(200, 150);
        Assert.Equal(VisualState.Pressed, above.VisualState);
        // Holding for five more frames must not repeat the press; the click comes only with the
        // release.
        f.Frame(5);
        Assert.Equal((1, 0, 0), (pressed, released, aboveClicks));
        f.MouseUp(200, 150);
        f.Frame(5);
        Assert.Equal((1, 1, 1, 0), (pressed, released, aboveClicks, belowClicks));

        f.Click(120, 110); // only the lower button is there
        Assert.Equal((1, 1), (aboveClicks, belowClicks));
    }

    [Fact]
    public void Release_away_from_the_button_releases_without_a_click()
    {
        using var f = new UiFixture();
        var (_, button) = f.Add<Button>("Arrow", 100, 100, 100, 100);
        int clicks = 0, released = 0;
        button.Clicked += () => clicks++;
        button.PointerReleased += () => released++;
        f.Start();
        f.MouseDown(150, 150);
        // The pointer leaves while the button is still held, so the release lands on empty space.
        // The button that took the press must still hear of it, or it would stay pressed.
        f.Runner.Input.MousePosition = new Vector2(400, 400);
        f.Frame();
        f.MouseUp(400, 400);
        Assert.Equal((0, 1), (clicks, released));
    }

    [Fact]
    public void Canvas_sort_order_decides_between_canvases()
    {
        using var f = new UiFixture();
        var (_, low) = f.Add<Button>("Low", 0, 0, 300, 300);
        var topCanvas = f.Scene.CreateObject("Top");
        topCanvas.AddComponent<Canvas>().SortOrder = 5;
        // Top was created second and would win by scene order alone. Moving the low canvas behind
        // it leaves SortOrder as the only reason for High to get the click.
        f.CanvasObject.SetSiblingIndex(10); // the low canvas now comes later in the scene
        var (_, high) = f.Add<Button>("High", 0, 0, 300, 300, topCanvas);
        int lowClicks = 0, highClicks = 0;
        low.Clicked += () => lowClicks++;
        high.Clicked += () => highClicks++;
        f.Start();
        f.Click(100, 100);
        Assert.Equal((0, 1), (lowClicks, highClicks));
    }

    [Fact]
    public void Inactive_disabled_and_non_interactable_widgets_take_no_clicks()
    {
        using var f = new UiFixture();
        var (obj, button) = f.Add<Button>("B", 100, 100, 100, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Start();

        // Three ways to switch the button off are tried one at a time, each undone before the
        // next, so that no state hides the effect of another.
        obj.SetActive(false);
        f.Click(150, 150);
        obj.SetActive(true);
        button.Enabled = false;
        f.Click(150, 150);
        button.Enabled = true;
        button.Interactable = false;
        f.Click(150, 150);
        Assert.Equal(0, clicks);
        Assert.Equal(VisualState.Disabled, button.VisualState);
        Assert.True(f.Scene.Ui.IsOverControl(new Vector2(150, 150))); // still a control, only inert

        // The same click now counts, which proves that the earlier ones missed because of the
        // button's state and not their position.
        button.Interactable = true;
        f.Click(150, 150);
        Assert.Equal(1, clicks);
    }

    // Moves its rectangle before the pointers are routed, so a stale drawing would be missed.
    private sealed class SlidesEachFixedStep : Atrium.Engine.Core.Component
    {
        /// <summary>
        /// A step of 200 is twice the width of the button under test, so the old and new rectangles
        /// cannot overlap and a hit can match only one of them.
        /// </summary>
        protected internal override void OnFixedStep() =>
            SceneObject.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(200, 0);
    }

    [Fact]
    public void Pointers_hit_what_was_drawn()
    {
        using var f = new UiFixture();
        var (obj, button) = f.Add<Button>("Sliding", 0, 100, 100, 100);
        obj.AddComponent<SlidesEachFixedStep>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Start();
        // One frame runs first, so the button has already slid once before its drawn rectangle is
        // read.
        f.Frame();

        var drawn = f.Scene.Ui.CollectDrawItems().Single(i => i.Widget == button).Rect;
        Assert.True(f.Scene.Ui.IsOverControl(drawn.Center));
        f.Runner.Input.MousePosition = drawn.Center;
        f.Runner.Input.SetMouseButton(0, true);
        f.Frame(); // the button slides on before the press is routed
        // Guards the test itself: if no fixed step had run in that frame, the press would prove
        // nothing about drawn against current positions.
        Assert.NotEqual(drawn, button.ScreenRect);
        Assert.Equal(VisualState.Pressed, button.VisualState);

        // The rectangle is read again because the button has moved since the press. It slides once
        // more during the release frame, yet the release at the drawn centre still makes a click.
        drawn = f.Scene.Ui.CollectDrawItems().Single(i => i.Widget == button).Rect;
        f.MouseUp(drawn.Center.X, drawn.Center.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Over_a_control_per_mouse_and_per_finger()
    {
        using var f = new UiFixture(1920, 1080);
        // The scale is 1.5, so the plain image covers x 600 to 750 and the target image 900 to
        // 1050.
        f.Add<Button>("Button", 100, 100, 100, 100);          // screen 150..300
        var (_, plain) = f.Add<Image>("Plain", 400, 100, 100, 100);
        var (_, target) = f.Add<Image>("Target", 600, 100, 100, 100);
        target.RaycastTarget = true;
        f.Start();

        var input = f.Runner.InputState;
        f.Runner.Input.SetTouch(3, new Vector2(200, 200));
        f.Runner.Input.SetTouch(4, new Vector2(350, 200));
        f.Runner.Input.SetTouch(5, new Vector2(1000, 200)); // over the target image
        f.Runner.Input.SetTouch(6, new Vector2(700, 200));  // over the plain image
        // The fingers set above are taken in by the frame that this call runs, so the queries
        // below see the mouse and all four touches together.
        f.MouseTo(160, 160);
        Assert.True(input.IsPointerOverControl(Input.MousePointerId));
        Assert.True(input.IsPointerOverControl(3));
        Assert.False(input.IsPointerOverControl(4));
        Assert.True(input.IsPointerOverControl(5));
        Assert.False(input.IsPointerOverControl(6));
        Assert.False(input.IsPointerOverControl(9)); // no such finger

        // Just left of the button's edge at 150. Unscaled, the button would span 100 to 200 and
        // this point would wrongly count as over it.
        f.MouseTo(140, 160);
        Assert.False(input.IsPointerOverControl());
        Assert.False(plain.RaycastTarget);
    }

    [Fact]
    public void Fingers_press_two_buttons_at_once()
    {
        using var f = new UiFixture();
        var (_, left) = f.Add<Button>("Left", 0, 0, 100, 100);
        var (_, right) = f.Add<Button>("Right", 200, 0, 100, 100);
        var log = new List<string>();
        left.PointerPressed += () => log.Add("left down");
        left.PointerReleased += () => log.Add("left up");
        right.PointerPressed += () => log.Add("right down");
        right.PointerReleased += () => log.Add("right up");
        f.Start();

        // Each change gets a frame of its own, so the order in the log is fixed. Lifting finger 0
        // must release only the left button, while finger 1 goes on holding the right one.
        f.Runner.Input.SetTouch(0, new Vector2(50, 50));
        f.Frame();
        f.Runner.Input.SetTouch(1, new Vector2(250, 50));
        f.Frame();
        f.Runner.Input.ReleaseTouch(0);
        f.Frame();
        f.Runner.Input.ReleaseTouch(1);
        f.Frame();
        Assert.Equal(new[] { "left down", "right down", "left up", "right up" }, log);
    }

    [Fact]
    public void A_press_on_a_child_goes_to_the_button_above_it()
    {
        using var f = new UiFixture();
        var (buttonObj, button) = f.Add<Button>("B", 100, 100, 200, 100);
        var (_, icon) = f.Add<Image>("Icon", 10, 10, 50, 50, buttonObj);
        // Makes the icon itself a pointer target. It covers 110 to 160 on both axes, so the click
        // at (120, 120) hits it first and has to be passed up to the button.
        icon.RaycastTarget = true;
        f.Add<TextLabel>("Label", 100, 10, 50, 50, buttonObj);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Start();
        f.Click(120, 120);
        // This point is inside the label, which spans x 200 to 250, and it must reach the button
        // as well.
        f.Click(220, 120);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_locked_cursor_does_not_press_controls()
    {
        using var f = new UiFixture();
        var (_, button) = f.Add<Button>("B", 600, 320, 100, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Start();
        f.Runner.InputState.Cursor.Locked = true;
        // The point lies inside the button and is the middle of the screen; the same click is
        // repeated after unlocking to show that only the lock stopped it.
        f.Click(640, 360);
        Assert.Equal(0, clicks);
        f.Runner.InputState.Cursor.Locked = false;
        f.Click(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_follows_the_mouse()
    {
        using var f = new UiFixture();
        var (_, button) = f.Add<Button>("B", 100, 100, 100, 100);
        f.Start();
        f.MouseTo(150, 150);
        Assert.Equal(VisualState.Hovered, button.VisualState);
        f.MouseTo(50, 50);
        Assert.Equal(VisualState.Normal, button.VisualState);
    }
}
