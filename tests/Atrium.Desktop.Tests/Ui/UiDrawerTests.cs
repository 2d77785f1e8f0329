/*
 * Draws a demo screen of widgets in a real window and checks the pixels that come back. A test
 * changes the model on its own thread, lets the runner advance where time matters, then takes a
 * Snapshot through Draw; window and font work is queued to the thread that owns the window.
 * Positions come from the widgets' ScreenRect in model coordinates, with y from the bottom, which
 * AtModel turns into picture rows. Brightness, AssertNear, CountDark and Crop reduce pixels to
 * something comparable.
 */
using System.Numerics;
using Atrium.Desktop.Rendering;
using Atrium.Desktop.Ui;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Atrium.Desktop.Tests.Ui;

/// <summary>
/// xUnit builds this class anew for each test, so scene, runner and drawer are fresh, while the
/// window is the collection's shared fixture and is not disposed here.
/// </summary>
[Collection("UiWindow")]
public sealed class UiDrawerTests : IDisposable
{
    /// <summary>
    /// Its brightness is 40 + 60 + 80 = 180, the mark that light and dark widgets are told from.
    /// </summary>
    private static readonly Color Background = new(40, 60, 80, 255);

    private readonly UiWindow _window;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atrium-ui-draw-" + Guid.NewGuid().ToString("N"));
    private readonly SceneRunner _runner;
    private readonly UiDemoScreen _screen;
    private readonly UiDrawer _drawer;

    /// <summary>
    /// The screen size is set before the scene starts, and one tick runs before anything is drawn.
    /// The drawer is made on the window's thread because its fonts need the GL context that lives
    /// there.
    /// </summary>
    public UiDrawerTests(UiWindow window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
        Directory.CreateDirectory(_folder);
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        _runner.Screen.Width = UiWindow.Width;
        _runner.Screen.Height = UiWindow.Height;
        var scene = new Scene("Ui");
        _screen = new UiDemoScreen(scene);
        _runner.Start(scene);
        _runner.Tick(1f / 60);
        _drawer = window.Run(UiDrawer.WithSystemFonts);
    }

    /// <summary>
    /// Captures the model as it stands, without a tick. Call it from the test's thread only: inside
    /// a window job, the nested Run would wait for a queue that its own job is blocking. The PNG
    /// goes to the temp root, not to the test's folder, so it outlives Dispose and is overwritten
    /// by the next run.
    /// </summary>
    private Snapshot Draw(string name)
    {
        var shot = _window.Capture(Background, () => _drawer.Draw(_runner.ActiveScene!, UiWindow.Width, UiWindow.Height));
        string path = Path.Combine(Path.GetTempPath(), $"atrium-ui-{name}.png");
        _window.Run(() => { shot.SavePng(path); return 0; });
        _output.WriteLine($"screenshot: {path}");
        return shot;
    }

    [WindowFact]
    public unsafe void SlovakLettersHaveGlyphsOfTheirOwn()
    {
        var missing = _window.Run(() =>
        {
            var list = new List<char>();
            foreach (bool bold in new[] { false, true })
            {
                var font = _drawer.Fonts.Get(bold, 18);
                // GetGlyphIndex gives a fallback glyph for a character the font lacks, so
                // comparing the glyph's own code with the character reveals the gap.
                foreach (char c in "ŠšČčŽžŤťĽľĎďŇňŔŕĹĺÁáÄäÉéÍíÓóÔôÚúÝý▲▼◀▶✓")
                    if (font.Glyphs[Raylib.GetGlyphIndex(font, c)].Value != c) list.Add(c);
            }
            return list;
        });
        Assert.Empty(missing);
    }

    [WindowFact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        var (plain, unbroken) = _window.Run(() => (_drawer.Fonts.Measure("100 %", 18f, false).X, _drawer.Fonts.Measure("100\u00A0%", 18f, false).X));
        Assert.Equal(plain, unbroken, 2);
    }

    [WindowFact]
    public void An_unreadable_font_file_is_a_clear_error()
    {
        string bad = Path.Combine(_folder, "DejaVuSans.ttf");
        File.WriteAllText(bad, "not a font");
        // The exception is returned as a value, so it can be examined on the test's thread.
        var e = _window.Run(() => Record.Exception(() => new UiFonts(new UiFontFiles(bad, bad))));
        Assert.IsType<InvalidDataException>(e);
        Assert.Contains(bad, e.Message);
    }

    [WindowFact]
    public void Widgets_appear_where_the_model_puts_them()
    {
        var shot = Draw("screen");

        // The up arrow sits near the bottom-left corner of the model's screen.
        var up = _screen.Up.ScreenRect;
        AssertNear(RaylibColors.ToRaylib(UiColors.Accent), shot.AtModel(up.Center.X - 15, up.Center.Y), 40);
        // Beside the controls there is the plain background.
        AssertNear(Background, shot.AtModel(640, 400), 2);
        // The ÁNO button is accent-coloured around its label; the disabled one is paler.
        var yes = _screen.Yes.ScreenRect;
        var off = _screen.Off.ScreenRect;
        AssertNear(RaylibColors.ToRaylib(UiColors.Accent), shot.AtModel(yes.X + 8, yes.Center.Y), 12);
        // The margin is in summed channels, so 60 means about 20 per channel.
        Assert.True(Brightness(shot.AtModel(off.X + 8, off.Center.Y)) > Brightness(shot.AtModel(yes.X + 8, yes.Center.Y)) + 60);
        // Labels are drawn: the rectangle of a long Slovak text holds dark text pixels.
        Assert.True(CountDark(shot, _screen.Unsupported.ScreenRect) > 100);
    }

    [WindowFact]
    public void Diacritics_draw_as_their_own_letters()
    {
        // Two comparisons are needed: a missing glyph could show up as "?", and a lost caron would
        // look like "S". The new text is drawn without a tick in between.
        _screen.Secondary.Text = "Š";
        var withCaron = Crop(Draw("caron"), _screen.Secondary.ScreenRect);
        _screen.Secondary.Text = "?";
        var question = Crop(Draw("question"), _screen.Secondary.ScreenRect);
        _screen.Secondary.Text = "S";
        var plain = Crop(Draw("plain"), _screen.Secondary.ScreenRect);
        Assert.NotEqual(question, withCaron);
        Assert.NotEqual(plain, withCaron);
    }

    [WindowFact]
    public void Open_dialog_dims_the_screen_and_a_closed_one_leaves_no_trace()
    {
        var before = Draw("before-dialog");
        _screen.Dialog.Open();
        _runner.RunFor(0.3f);
        var open = Draw("dialog");
        var dialog = _screen.Dialog.ScreenRect;
        // The point at y 690 is 30 pixels below the top edge, away from the dialog, so it shows
        // the dimming alone; the next check reads the dialog's own light surface.
        Assert.True(Brightness(open.AtModel(640, 690)) < Brightness(before.AtModel(640, 690)) - 20);
        Assert.True(Brightness(open.AtModel(dialog.X + 10, dialog.Center.Y)) > 600);
        _screen.Dialog.Close();
        _runner.RunFor(0.3f);
        var after = Draw("after-dialog");
        AssertNear(before.AtModel(640, 690), after.AtModel(640, 690), 1);
        AssertNear(before.AtModel(dialog.X + 10, dialog.Center.Y), after.AtModel(dialog.X + 10, dialog.Center.Y), 1);
    }

    [WindowFact]
    public void Open_list_toast_and_focused_field_draw()
    {
        _screen.View.Open();
        _screen.Toast.PopUp("Obrázok bol uložený do galérie");
        _screen.Height.Focus();
        _runner.RunFor(0.5f);
        var shot = Draw("open-list");
        var item = _screen.View.GetItemRect(2);
        Assert.True(Brightness(shot.AtModel(item.XMax - 60, item.Center.Y)) > 700); // the white list over the background
        var toast = _screen.Toast.ScreenRect;
        Assert.True(Brightness(shot.AtModel(toast.Center.X - 100, toast.Center.Y)) < Brightness(Background));
        // With the 0.5 s before the first picture, the toast has had 3.5 s to go away.
        _runner.RunFor(3f);
        var later = Draw("toast-gone");
        AssertNear(Background, later.AtModel(toast.Center.X - 100, toast.Center.Y), 2);
    }

    [WindowFact]
    public void Pictures_draw_upright_and_turn_with_their_object()
    {
        var picture = new Atrium.Engine.Rendering.Texture(16, 16);
        // Texture rows count from the bottom, so rows 8 to 15, the red ones, are the upper half.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                picture.SetPixel(x, y, y >= 8 ? Atrium.Engine.Rendering.Color.Red : Atrium.Engine.Rendering.Color.Blue);
        var obj = _runner.ActiveScene!.CreateObject("Dial", _screen.Canvas);
        // Centred on 1280x720, the 100-unit square spans y 310 to 410. Height 390 falls in row 12
        // (80/100 * 16 = 12.8), which is red, and 330 in row 3, which is blue; a half turn swaps
        // them.
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        obj.AddComponent<Atrium.Engine.UI.Image>().Texture = picture;

        var upright = Draw("picture");
        AssertNear(new Color(255, 0, 0, 255), upright.AtModel(640, 390), 5);   // the top row of the picture on top
        AssertNear(new Color(0, 0, 255, 255), upright.AtModel(640, 330), 5);
        obj.LocalEulerAngles = new Vector3(0, 0, 180);
        var turned = Draw("picture-turned");
        AssertNear(new Color(0, 0, 255, 255), turned.AtModel(640, 390), 5);
    }

    [WindowFact]
    public void The_focus_ring_shows_around_the_focused_control_only_while_it_is_shown()
    {
        var yes = _screen.Yes.ScreenRect;
        var before = Draw("no-ring");
        _runner.ActiveScene!.Ui.Focus(_screen.Yes);
        // A tick follows each focus change before the picture is taken.
        _runner.Tick(1f / 60);
        var ring = Draw("ring");
        // Just outside the button: a dark ring where the panel was light, on every side.
        foreach (var (x, y) in new[] { (yes.X - 4, yes.Center.Y), (yes.XMax + 4, yes.Center.Y), (yes.Center.X, yes.YMax + 4), (yes.Center.X, yes.Y - 4) })
            Assert.True(Brightness(ring.AtModel(x, y)) < Brightness(before.AtModel(x, y)) - 200, $"no ring at {x},{y}");
        _runner.ActiveScene!.Ui.Focus(null);
        _runner.Tick(1f / 60);
        var after = Draw("ring-gone");
        AssertNear(before.AtModel(yes.X - 4, yes.Center.Y), after.AtModel(yes.X - 4, yes.Center.Y), 1);
    }

    /// <summary>
    /// Runs from 0 for black to 765 for white; alpha is ignored.
    /// </summary>
    private static int Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately, so one channel that is
    /// too far off fails the check even if the sum matches.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, int tolerance)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }

    /// <summary>
    /// The rectangle must lie on the screen and on a light surface: the plain background, at 180,
    /// would itself count as dark. The right and top edges are excluded.
    /// </summary>
    private static int CountDark(Snapshot shot, Atrium.Engine.Mathematics.Rect r)
    {
        int n = 0;
        for (int x = (int)r.X; x < (int)r.XMax; x++)
            for (int y = (int)r.Y; y < (int)r.YMax; y++)
                if (Brightness(shot.AtModel(x, y)) < 300) n++;
        return n;
    }

    /// <summary>
    /// Gives one character per pixel, bottom row first and without row breaks, so only crops of the
    /// same rectangle can be compared. It takes the first 40 columns whatever the width, enough for
    /// a single letter at the left.
    /// </summary>
    private static string Crop(Snapshot shot, Atrium.Engine.Mathematics.Rect r)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.X + 40; x++)
                sb.Append(Brightness(shot.AtModel(x, y)) < 500 ? '#' : '.');
        return sb.ToString();
    }

    /// <summary>
    /// The drawer is released on the window's thread, where it was made, and the folder goes last
    /// because the runner was set up over it. A failed delete is ignored so that it does not fail a
    /// test.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        _window.Run(() => { _drawer.Dispose(); return 0; });
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
