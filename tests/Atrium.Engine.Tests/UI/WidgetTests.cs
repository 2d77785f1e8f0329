/*
 * Checks the behaviour of the single controls: slider, toggle, dropdown, input field, dialog and
 * toast. Most tests subscribe to a widget's event, drive it through UiFixture and compare both its
 * state and the list of reports, which shows that unchanged values and the WithoutNotify setters
 * stay silent. Popups are also checked through Scene.Ui, which tells what is drawn, what is
 * focused or open, and whether a point is over a control. Animated widgets are advanced by frames
 * or by simulated seconds.
 */
using System.Numerics;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_follows_a_press_and_a_drag()
    {
        using var f = new UiFixture();
        var (_, slider) = f.Add<Slider>("S", 100, 100, 200, 20);
        slider.MinValue = 0.3f;
        slider.MaxValue = 3f;
        var reported = new List<float>();
        // Subscribed after the limits are set, so a change of value caused by them is not counted
        // among the reports.
        slider.ValueChanged += reported.Add;
        f.Start();

        // The range spans 2.7, so the middle is 0.3 + 0.5 × 2.7 = 1.65.
        f.MouseDown(100 + 0.5f * 200, 110);          // click-to-set: the middle
        Assert.Equal(1.65f, slider.Value, 3);
        f.Runner.Input.MousePosition = new Vector2(100 + 0.9f * 200, 300); // dragging may leave the track
        f.Frame();
        Assert.Equal(0.3f + 0.9f * 2.7f, slider.Value, 3);
        // The release frame still applies the pointer's position. x = 500 is past the track's end
        // at 300 and is clamped, giving the third report after 1.65 and 2.73.
        f.MouseUp(500, 300);                           // beyond the end: the maximum
        Assert.Equal(3f, slider.Value);
        Assert.Equal(3, reported.Count);
        f.MouseTo(100, 110);
        Assert.Equal(3f, slider.Value);                // no drag without a press
    }

    [Fact]
    public void Slider_value_stays_within_its_limits()
    {
        using var f = new UiFixture();
        var (_, slider) = f.Add<Slider>("S", 0, 0, 100, 20);
        // The upper limit is raised before the value is set, so that 8 is within range.
        slider.MaxValue = 10f;
        slider.Value = 8f;
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        // No frame runs in this test: the setters do the work. 8 is clamped to 5 and reported, -3
        // becomes 0 and is reported, 4.4 is stored silently, and WholeNumbers then rounds it to 4
        // and reports that.
        slider.MaxValue = 5f;                 // a limit clamps and reports
        slider.Value = -3f;
        slider.SetValueWithoutNotify(4.4f);
        slider.WholeNumbers = true;
        Assert.Equal(new[] { 5f, 0f, 4f }, reported);
        Assert.Equal(4f, slider.Value);
        slider.Value = 4f;                    // no change, no report
        Assert.Equal(3, reported.Count);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_only_changes()
    {
        using var f = new UiFixture();
        var (_, toggle) = f.Add<Toggle>("T", 0, 0, 100, 40);
        var reported = new List<bool>();
        toggle.ValueChanged += reported.Add;
        f.Start();
        f.Click(20, 20);
        Assert.True(toggle.IsOn);
        // Already on, so nothing is reported. The silent switch to off then makes the next
        // assignment a real change, which gives the second true; the last click gives the false.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        f.Click(20, 20);
        Assert.Equal(new[] { true, true, false }, reported);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Dropdown_choice_changes_the_index_once()
    {
        using var f = new UiFixture();
        var (_, dd) = f.Add<Dropdown>("View", 100, 500, 200, 40);
        dd.Options.AddRange(new[] { "Drone", "Walk", "Map" });
        var (_, below) = f.Add<Button>("UnderTheList", 100, 380, 200, 40); // where option 2 will open
        int belowClicks = 0;
        below.Clicked += () => belowClicks++;
        var reported = new List<int>();
        dd.ValueChanged += reported.Add;
        f.Start();
        Assert.Equal("Drone", dd.ShownText);

        f.Click(150, 520);
        Assert.True(dd.IsOpen);
        // Options are as tall as the dropdown and stack downwards from its lower edge at 500: they
        // start at 460, 420 and 380. Option 2 thus covers the button below exactly.
        Assert.Equal(new Vector2(100, 380), dd.GetItemRect(2).Min);
        f.MouseTo(150, 400);
        Assert.Equal(2, dd.HoveredOption);
        // The open list must take both press and release, or the button beneath would be clicked
        // too.
        f.Click(150, 400);                       // option 2, over the button below
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Map", dd.ShownText);
        Assert.Equal(new[] { 2 }, reported);
        Assert.Equal(0, belowClicks);

        // A press outside the open list closes it, and is over a control in that frame.
        f.Click(150, 520);
        f.Runner.Input.MousePosition = new Vector2(900, 100);
        f.Runner.Input.SetMouseButton(0, true);
        bool overControlAtThePress = false;
        // The question has to be asked inside the frame of the press, so a component asks it. No
        // widget was placed at (900, 100); the answer is true because the press was used to close
        // the list.
        var probe = f.Scene.CreateObject("Probe").AddComponent<OverControlProbe>();
        probe.Seen = v => overControlAtThePress = v;
        f.Frame();
        f.MouseUp(900, 100);
        Assert.False(dd.IsOpen);
        Assert.True(overControlAtThePress);
        Assert.Equal(2, dd.Value);
        Assert.Single(reported);

        dd.Value = 2;                            // no change, no report
        dd.SetValueWithoutNotify(0);
        dd.Options[0] = "Dron";
        // Replacing a string in the list does not go through the dropdown, so the shown text is
        // refreshed explicitly. Neither this nor the silent setter adds a report.
        dd.RefreshShownValue();
        Assert.Equal("Dron", dd.ShownText);
        Assert.Single(reported);
    }

    [Fact]
    public void Escape_closes_an_open_list_and_the_next_click_reaches_what_it_lands_on()
    {
        using var f = new UiFixture();
        var (_, dd) = f.Add<Dropdown>("View", 100, 500, 200, 40);
        dd.Options.AddRange(new[] { "Drone", "Walk", "Map" });
        var (_, back) = f.Add<Button>("Back", 400, 500, 100, 40);
        int backClicks = 0;
        back.Clicked += () => backClicks++;
        f.Start();

        f.Click(150, 520);
        Assert.True(dd.IsOpen);
        f.Runner.Input.SetKey(Key.Escape, true);
        f.Frame();
        f.Runner.Input.SetKey(Key.Escape, false);
        Assert.False(dd.IsOpen);
        // The scene's own record must be cleared along with IsOpen, so that the next click goes to
        // Back instead of being spent on closing a list.
        Assert.Null(f.Scene.Ui.OpenDropdown);

        f.Click(450, 520);
        Assert.Equal(1, backClicks);
        Assert.Equal(0, dd.Value);
    }

    [Fact]
    public void An_open_list_whose_dropdown_is_disabled_closes_in_the_frame_not_when_drawn()
    {
        using var f = new UiFixture();
        var (_, dd) = f.Add<Dropdown>("D", 100, 500, 200, 40);
        dd.Options.AddRange(new[] { "a", "b" });
        f.Start();
        dd.Enabled = false;
        dd.Open(); // code may open it while disabled

        // Collecting draw items leaves the list out but changes no state: the dropdown still
        // counts as open until a frame runs.
        var drawn = f.Scene.Ui.CollectDrawItems();
        Assert.True(dd.IsOpen);
        Assert.Same(dd, f.Scene.Ui.OpenDropdown);
        Assert.DoesNotContain(drawn, i => i.Kind == UiDrawKind.DropdownList);

        f.Frame();
        Assert.False(dd.IsOpen);
        Assert.Null(f.Scene.Ui.OpenDropdown);
    }

    [Fact]
    public void Dropdown_list_opens_above_when_there_is_no_room_below()
    {
        using var f = new UiFixture();
        var (_, dd) = f.Add<Dropdown>("D", 100, 20, 200, 40);
        dd.Options.AddRange(new[] { "a", "b" });
        f.Start();
        // Two options need 80 units and only 20 are free below, so the list starts at the
        // dropdown's top edge, 20 + 40 = 60. The first option stays uppermost, at 60 + 40 = 100.
        f.Click(150, 40);
        Assert.Equal(60f, dd.ListRect.Y);
        Assert.Equal(new Vector2(100, 100), dd.GetItemRect(0).Min);
    }

    [Fact]
    public void Numeric_input_field_filters_and_ends_the_edit_on_enter()
    {
        using var f = new UiFixture();
        var (_, field) = f.Add<InputField>("Height", 100, 100, 200, 40);
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 3;
        field.Text = "180";
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        f.Start();

        f.Click(150, 120);
        Assert.True(field.IsFocused);
        Assert.Same(field, f.Scene.Ui.FocusedInputField);
        Assert.True(field.IsAllSelected);                  // typing replaces the old value
        // Typed over the selection: 1, 7 and 5 are kept, which reaches the limit of three, so the
        // final 99 no longer fits.
        f.Runner.Input.TypedText.Append("1a7-.5 99");
        f.Frame();
        Assert.Equal("175", field.Text);                   // letters, a late sign, the point and the limit filtered
        Assert.Equal(3, field.CaretPosition);
        f.Runner.Input.TapKey(Key.Backspace);
        f.Frame();
        Assert.Equal("17", field.Text);
        f.Runner.Input.TypedText.Append("5");
        f.Frame();
        // Edits alone do not raise EndEdit; it waits until the edit is over.
        Assert.Empty(ended);
        f.Runner.Input.TapKey(Key.Enter);
        f.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "175" }, ended);

        // Escape restores the text from before the edit; a press elsewhere ends it too.
        f.Click(150, 120);
        // Whichever of the two is applied first, 180's successor 175 is gone from the field
        // afterwards, so Escape really has something to restore.
        f.Runner.Input.TypedText.Append("0");
        f.Runner.Input.TapKey(Key.Backspace);
        f.Frame();
        f.Runner.Input.TapKey(Key.Escape);
        f.Frame();
        Assert.Equal("175", field.Text);
        f.Click(150, 120);
        f.Click(900, 600);
        Assert.False(field.IsFocused);
        // One report for each way of ending: Enter, Escape and a press elsewhere. Escape reports
        // the restored text.
        Assert.Equal(new[] { "175", "175", "175" }, ended);
    }

    [Fact]
    public void A_second_press_puts_the_caret_where_it_lands()
    {
        using var f = new UiFixture();
        var (_, field) = f.Add<InputField>("F", 100, 100, 200, 40);
        field.Text = "12345";
        // Replaces real font metrics, so caret positions can be calculated.
        f.Scene.Ui.TextMeasurer = (text, px) => text.Length * 10f; // ten pixels a character
        f.Start();
        f.Click(113 + 20, 120);     // the first press selects everything
        Assert.True(field.IsAllSelected);
        // With the text starting at 110, the press is 23 pixels in. The boundaries around it are
        // at 20 and 30, and 20 is nearer, so the caret goes to 2 and the typed 9 lands between 2
        // and 3.
        f.Click(110 + 23, 120);     // nearest boundary: after "12"
        Assert.False(field.IsAllSelected);
        Assert.Equal(2, field.CaretPosition);
        f.Runner.Input.TypedText.Append("9");
        f.Frame();
        Assert.Equal("129345", field.Text);
    }

    /// <summary>
    /// A sign is kept only in first place. Decimals keep the first separator, point or comma, as
    /// typed and drop later ones, so "-1.2,3.x4" loses its comma, second point and letter.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-1.2,3.x4", "-1.234")]
    [InlineData(InputContentType.DecimalNumber, "12,5", "12,5")]
    [InlineData(InputContentType.Standard, "Šípky a dotyk", "Šípky a dotyk")]
    public void Content_type_filters_typed_characters(InputContentType type, string typed, string expected)
    {
        using var f = new UiFixture();
        var (_, field) = f.Add<InputField>("F", 0, 0, 200, 40);
        field.ContentType = type;
        f.Start();
        f.Click(10, 10);
        f.Runner.Input.TypedText.Append(typed);
        f.Frame();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Open_dialog_blocks_pointers_below_it()
    {
        using var f = new UiFixture();
        var (_, below) = f.Add<Button>("Below", 100, 100, 100, 100);
        var (dialogObj, dialog) = f.Add<DialogBox>("Dialog", 400, 200, 480, 300);
        // Placed relative to the dialog, so on screen it covers (700, 220) to (860, 270), where
        // the click at (780, 240) lands.
        var (_, ok) = f.Add<Button>("Ok", 300, 20, 160, 50, dialogObj);
        int belowClicks = 0, okClicks = 0;
        below.Clicked += () => belowClicks++;
        ok.Clicked += () => { okClicks++; dialog.Close(); };
        f.Start();

        Assert.DoesNotContain(f.Scene.Ui.CollectDrawItems(), i => i.Widget == ok); // closed: its buttons are hidden
        f.Click(150, 150);
        Assert.Equal(1, belowClicks);

        dialog.Open();
        f.Frame(20); // past the opening animation
        Assert.Equal(1f, dialog.Openness);
        f.Click(150, 150);
        Assert.Equal(1, belowClicks);
        // The point is far outside the dialog's rectangle, yet counts as over a control: while
        // shown, the dialog claims the whole screen.
        Assert.True(f.Scene.Ui.IsOverControl(new Vector2(5, 5)));
        f.Click(780, 240);
        Assert.Equal(1, okClicks);
        // IsOpen turns false as soon as Close is called, but blocking lasts as long as IsShown,
        // until the fade has finished.
        Assert.False(dialog.IsOpen);
        Assert.True(f.Scene.Ui.IsOverControl(new Vector2(5, 5))); // still fading out

        f.Frame(20);
        Assert.False(dialog.IsShown);
        Assert.False(f.Scene.Ui.IsOverControl(new Vector2(5, 5)));
        f.Click(150, 150);
        Assert.Equal(2, belowClicks);
    }

    [Fact]
    public void Dialog_animates_open_and_closed()
    {
        using var f = new UiFixture();
        var (_, dialog) = f.Add<DialogBox>("Dialog", 400, 200, 480, 300);
        f.Start();
        dialog.Open();
        f.Runner.RunFor(0.05f);
        // A wide range, because the test needs only a state partway through and not an exact
        // curve.
        Assert.InRange(dialog.Openness, 0.2f, 0.9f);
        var panel = f.Scene.Ui.CollectDrawItems().Single(i => i.Kind == UiDrawKind.Widget && i.Widget == dialog);
        // The panel grows around its centre, (400 + 240, 200 + 150), so only its size differs from
        // the laid-out rectangle.
        Assert.True(panel.Rect.Width < 480 && panel.Rect.Center == new Vector2(640, 350));
        f.Runner.RunFor(0.15f);
        Assert.Equal(1f, dialog.Openness);
        dialog.Close();
        f.Runner.RunFor(0.2f);
        Assert.Equal(0f, dialog.Openness);
        // The dialog is the only widget here, so an empty list shows that a closed one draws
        // nothing.
        Assert.Empty(f.Scene.Ui.CollectDrawItems());
    }

    [Fact]
    public void Toast_fades_in_stays_and_fades_out()
    {
        using var f = new UiFixture();
        var (_, toast) = f.Add<Toast>("Toast", 400, 40, 480, 50);
        f.Start();
        Assert.False(toast.IsVisible);
        toast.PopUp("Obrázok uložený");
        f.Runner.RunFor(0.1f);
        // The times add up: 0.1 s is during the fade in, 1.1 s during the full display, and 2.6 s
        // after the fade out.
        Assert.InRange(toast.Opacity, 0.2f, 0.6f);
        f.Runner.RunFor(1f);
        Assert.Equal(1f, toast.Opacity);
        Assert.Contains(f.Scene.Ui.CollectDrawItems(), i => i.Widget == toast);
        // Checked while the toast is fully visible: it is drawn but does not count as a control.
        Assert.False(f.Scene.Ui.IsOverControl(toast.ScreenRect.Center));
        f.Runner.RunFor(1.5f);
        Assert.False(toast.IsVisible);
        Assert.DoesNotContain(f.Scene.Ui.CollectDrawItems(), i => i.Widget == toast);
    }

    private sealed class OverControlProbe : Atrium.Engine.Core.Component
    {
        public Action<bool>? Seen;

        protected internal override void OnFrame()
        {
            // Reports only in a frame where the left button goes down, so later frames cannot
            // overwrite the recorded answer.
            if (Input.GetMouseButtonDown(0)) Seen?.Invoke(Input.IsPointerOverControl());
        }
    }
}
