using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

/// <summary>Tab, Enter, Space, the arrows and Escape on the screen layer, and the keys the rest of the scene still sees.</summary>
public class KeyboardFocusTests
{
    /// <summary>Records each frame which movement keys the scene's components see.</summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<Key> Seen = new();

        protected internal override void OnFrame()
        {
            foreach (var key in new[] { Key.W, Key.A, Key.Up, Key.Down, Key.Space, Key.Enter, Key.Escape })
                if (Input.GetKey(key) || Input.GetKeyUp(key)) Seen.Add(key);
        }
    }

    private static (UiFixture f, KeyWatcher watcher) WithWatcher()
    {
        var f = new UiFixture();
        var watcher = f.Scene.CreateObject("Watcher").AddComponent<KeyWatcher>();
        return (f, watcher);
    }

    [Fact]
    public void Tab_walks_every_reachable_control_in_reading_order_and_Shift_Tab_walks_back()
    {
        using var f = new UiFixture();
        // Two lines: a row across the top (out of order in the scene), and a lower line.
        var (_, right) = f.Add<Button>("TopRight", 1100, 640, 100, 50);
        var (_, left) = f.Add<Dropdown>("TopLeft", 40, 630, 200, 60);
        var (_, middle) = f.Add<Toggle>("TopMiddle", 600, 650, 120, 40);
        var (_, low) = f.Add<Slider>("Low", 40, 100, 300, 30);
        var (_, field) = f.Add<InputField>("Field", 600, 90, 200, 40);
        // Not stops: a label, a control that cannot be used, one hidden under another, one off the screen.
        f.Add<TextLabel>("Label", 400, 400, 200, 40);
        var (_, disabled) = f.Add<Button>("Disabled", 400, 300, 100, 40);
        disabled.Interactable = false;
        f.Add<Button>("Covered", 900, 300, 100, 40);
        f.Add<Button>("Cover", 880, 280, 140, 80);
        f.Add<Button>("Outside", 1400, 300, 100, 40);
        f.Start();
        f.Frame();

        Assert.Equal(new[] { "TopLeft", "TopMiddle", "TopRight", "Cover", "Low", "Field" },
            f.Scene.Ui.FocusOrder().Select(c => c.SceneObject.Name));
        Assert.Null(f.Scene.Ui.FocusedControl);

        f.Tab();
        Assert.True(f.Scene.Ui.FocusRingShown);
        Assert.Same(left, f.Scene.Ui.FocusedControl);
        f.Tab();
        f.Tab();
        Assert.Same(right, f.Scene.Ui.FocusedControl);
        f.Tab(shift: true);
        Assert.Same(middle, f.Scene.Ui.FocusedControl);
        f.Tab(shift: true);
        f.Tab(shift: true);
        Assert.Same(field, f.Scene.Ui.FocusedControl); // round from the first to the last
        Assert.True(f.Scene.Ui.TryGetFocusRing(out var ring));
        Assert.Equal(new Vector2(600, 90), ring.Rect.Min);
        _ = low;
    }

    [Fact]
    public void Enter_and_Space_press_buttons_and_flip_toggles_and_arrows_move_sliders_and_lists()
    {
        using var f = new UiFixture();
        var (_, button) = f.Add<Button>("Button", 100, 600, 100, 40);
        var (_, toggle) = f.Add<Toggle>("Toggle", 300, 600, 100, 40);
        var (_, slider) = f.Add<Slider>("Slider", 500, 600, 200, 30);
        var (_, dropdown) = f.Add<Dropdown>("Dropdown", 800, 600, 200, 40);
        dropdown.Options.AddRange(new[] { "a", "b", "c" });
        slider.MaxValue = 10f;
        var events = new List<string>();
        button.PointerPressed += () => events.Add("pressed");
        button.PointerReleased += () => events.Add("released");
        button.Clicked += () => events.Add("clicked");
        f.Start();
        f.Frame();

        f.Tab();
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "pressed", "released", "clicked" }, events);
        events.Clear();
        f.KeyDown(Key.Space);                      // Space holds the button down, as a held pointer would
        Assert.Equal(new[] { "pressed" }, events);
        Assert.Equal(VisualState.Pressed, button.VisualState);
        f.KeyUp(Key.Space);
        Assert.Equal(new[] { "pressed", "released", "clicked" }, events);

        f.Tab();
        f.Tap(Key.Space);
        Assert.True(toggle.IsOn);
        f.Tap(Key.Enter);
        Assert.False(toggle.IsOn);

        f.Tab();
        f.Tap(Key.Right);
        f.Tap(Key.Up);
        Assert.Equal(1f, slider.Value, 4);       // two twentieths of the range
        f.Tap(Key.End);
        Assert.Equal(10f, slider.Value);
        f.Tap(Key.Left);
        Assert.Equal(9.5f, slider.Value, 4);

        f.Tab();
        f.Tap(Key.Enter);
        Assert.True(dropdown.IsOpen);
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        f.Tap(Key.Down);                           // stays on the last option
        f.Tap(Key.Space);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        f.Tap(Key.Down);                           // opens it again on the chosen option
        f.Tap(Key.Up);
        f.Tap(Key.Escape);                         // closes it unchanged
        Assert.Equal((false, 2), (dropdown.IsOpen, dropdown.Value));
    }

    [Fact]
    public void While_the_ring_is_shown_the_arrows_and_Enter_go_to_the_control_alone_and_letters_still_reach_the_scene()
    {
        var (f, watcher) = WithWatcher();
        using var _ = f;
        var (_, first) = f.Add<Button>("First", 100, 600, 100, 40);
        var (_, second) = f.Add<Button>("Second", 300, 600, 100, 40);
        f.Start();

        f.Tap(Key.Up);
        f.Tap(Key.W);
        Assert.Equal(new[] { Key.Up, Key.Up, Key.W, Key.W }, watcher.Seen); // down and up frames
        watcher.Seen.Clear();

        f.Tab();
        f.Tap(Key.Right);                          // a button has no use for it: the focus moves on
        Assert.Same(second, f.Scene.Ui.FocusedControl);
        f.Tap(Key.Up);
        Assert.Same(first, f.Scene.Ui.FocusedControl);
        f.Tap(Key.Enter);
        f.Tap(Key.W);
        Assert.Equal(new[] { Key.W, Key.W }, watcher.Seen);

        watcher.Seen.Clear();
        f.Click(700, 300);                         // the pointer hides the ring: the arrows move the view again
        Assert.False(f.Scene.Ui.FocusRingShown);
        f.Tap(Key.Up);
        Assert.Equal(new[] { Key.Up, Key.Up }, watcher.Seen);
    }

    [Fact]
    public void A_text_field_being_edited_takes_every_key_and_a_letter_held_at_its_end_stays_out_until_let_go()
    {
        var (f, watcher) = WithWatcher();
        using var _ = f;
        var (_, field) = f.Add<InputField>("Height", 100, 600, 200, 40);
        field.ContentType = InputContentType.IntegerNumber;
        var (_, after) = f.Add<Button>("After", 400, 600, 100, 40);
        f.Start();

        f.Tab();                                   // Tab into a field starts its edit
        Assert.True(field.IsFocused);
        foreach (var key in new[] { Key.N, Key.A, Key.N, Key.W, Key.Up, Key.Space })
        {
            f.Runner.Input.TypedText.Append(key == Key.Space ? ' ' : key.ToString()[0]);
            f.Tap(key);
        }
        f.Runner.Input.TypedText.Append('7');
        f.Tap(Key.Digit7);
        Assert.Empty(watcher.Seen);
        Assert.Equal("7", field.Text);

        f.KeyDown(Key.W);
        f.Tap(Key.Enter);                          // ends the edit while W is still down
        Assert.False(field.IsFocused);
        f.Frame(3);
        Assert.Empty(watcher.Seen);
        f.KeyUp(Key.W);
        f.Tap(Key.W);
        Assert.Equal(new[] { Key.W, Key.W }, watcher.Seen);

        watcher.Seen.Clear();
        f.Tap(Key.Enter);                          // Enter on the focused field edits it again, and Tab leaves it
        Assert.True(field.IsFocused);
        f.Tab();
        Assert.False(field.IsFocused);
        Assert.Same(after, f.Scene.Ui.FocusedControl);
        Assert.Empty(watcher.Seen);
    }

    [Fact]
    public void A_dialog_takes_the_focus_when_shown_and_gives_it_back_when_it_closes()
    {
        using var f = new UiFixture();
        var (_, first) = f.Add<Button>("First", 100, 600, 100, 40);
        var (_, second) = f.Add<Button>("Second", 300, 600, 100, 40);
        var (dialogObject, dialog) = f.Add<DialogBox>("Dialog", 300, 200, 600, 300);
        dialog.AnimationDuration = 0f;
        var (_, no) = f.Add<Button>("No", 320, 220, 120, 40, dialogObject);
        var (_, yes) = f.Add<Button>("Yes", 500, 220, 120, 40, dialogObject);
        yes.Clicked += dialog.Close;
        f.Start();

        f.Tab();
        f.Tab();
        Assert.Same(second, f.Scene.Ui.FocusedControl);
        dialog.Open();
        f.Frame();
        Assert.Same(no, f.Scene.Ui.FocusedControl);
        Assert.Equal(new[] { "No", "Yes" }, f.Scene.Ui.FocusOrder().Select(c => c.SceneObject.Name));
        f.Tab();
        f.Tab();                                   // Tab stays inside the dialog
        Assert.Same(no, f.Scene.Ui.FocusedControl);
        f.Tap(Key.Right);
        f.Tap(Key.Enter);
        Assert.False(dialog.IsOpen);
        Assert.Same(second, f.Scene.Ui.FocusedControl);
        Assert.True(f.Scene.Ui.FocusRingShown);

        f.Click(150, 620);                         // a pointer user gets the focus into a dialog too, without the ring
        dialog.Open();
        f.Frame();
        Assert.Same(no, f.Scene.Ui.FocusedControl);
        Assert.False(f.Scene.Ui.FocusRingShown);
        f.Tab();                                   // the first Tab shows where the focus is
        Assert.Same(no, f.Scene.Ui.FocusedControl);
        _ = first;
    }

    [Fact]
    public void A_page_that_closes_gives_the_focus_back_to_what_opened_it_and_an_Escape_that_closes_nothing_hides_the_ring()
    {
        using var f = new UiFixture();
        var (_, opener) = f.Add<Button>("Opener", 100, 600, 100, 40);
        var (page, _) = f.Add<Image>("Page", 400, 200, 400, 400);
        var (_, row) = f.Add<Button>("Row", 20, 300, 300, 40, page);
        page.SetActive(false);
        opener.Clicked += () => page.SetActive(true);
        var closer = page.AddComponent<EscapeCloses>();
        f.Start();

        f.Tab();
        f.Tap(Key.Enter);
        f.Tab();
        Assert.Same(row, f.Scene.Ui.FocusedControl);
        f.Tap(Key.Escape);                          // closes the page: the ring stays, on the opener
        Assert.False(page.ActiveSelf);
        Assert.Same(opener, f.Scene.Ui.FocusedControl);
        Assert.True(f.Scene.Ui.FocusRingShown);
        f.Tap(Key.Escape);                          // nothing left to close
        Assert.False(f.Scene.Ui.FocusRingShown);
        _ = closer;
    }

    private sealed class EscapeCloses : Component
    {
        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Escape)) SceneObject.SetActive(false);
        }
    }
}
