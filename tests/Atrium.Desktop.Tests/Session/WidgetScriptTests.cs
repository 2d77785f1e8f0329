/*
 * Plays a timed input script against a small scene with a button, slider, dropdown and number
 * field, then checks what the widgets report. The test writes the script into the run's folder and
 * passes its path through the options, while the scene is built by a callback during the run.
 * Event handlers record into a Widgets object shared by the scene and the test, so the assertions
 * come only after the run has returned.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Desktop.Tests.Session;

/// <summary>Widgets used through scripted input in the real window: click, drag, choose, type.</summary>
[Collection("Window")]
public sealed class WidgetScriptTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    private sealed class Widgets
    {
        public int Clicks;
        public readonly List<int> Choices = new();
        public readonly List<string> Edits = new();
        /// <summary>
        /// Stays null until WidgetScene has run, so it can be read only once the window run has
        /// called the scene callback.
        /// </summary>
        public Slider Slider = null!;
        public Dropdown Dropdown = null!;
    }

    // Window and canvas are both 320×240, so reference pixels are window pixels (y from the bottom).
    private static Scene WidgetScene(Widgets w)
    {
        var scene = new Scene("Widgets");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(320, 240);

        // With both outer vectors zero, x and y give the widget's bottom-left corner. The slider
        // at 10, 140 with size 200 × 20 has its middle 150 from the bottom, which is 240 - 150 =
        // 90 in the script's mouse coordinates.
        T Place<T>(string name, float x, float y, float width, float height) where T : Component, new()
        {
            var obj = scene.CreateObject(name, root);
            obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
            return obj.AddComponent<T>();
        }

        Place<Button>("Button", 10, 190, 100, 30).Clicked += () => w.Clicks++;
        w.Slider = Place<Slider>("Slider", 10, 140, 200, 20);
        w.Slider.MinValue = 0;
        w.Slider.MaxValue = 10;
        w.Dropdown = Place<Dropdown>("Dropdown", 170, 190, 140, 30);
        // The script chooses index 2, counted from zero, so three options are needed.
        w.Dropdown.Options.AddRange(new[] { "A", "B", "C" });
        w.Dropdown.ValueChanged += w.Choices.Add;
        var field = Place<InputField>("Field", 10, 20, 120, 30);
        field.ContentType = InputContentType.IntegerNumber;
        field.EndEdit += w.Edits.Add;
        return scene;
    }

    [WindowFact]
    public void A_click_fires_once_a_drag_moves_the_slider_a_choice_changes_the_index_and_Enter_ends_a_numeric_edit()
    {
        var w = new Widgets();
        var script = Path.Combine(_window.Folder, "widgets.txt");
        File.WriteAllText(script, string.Join('\n',
            "0.05 click Button",
            // The slider's track runs along y = 90 from the top, x 10..210.
            "0.2 mouse move 20 90",
            "0.25 mouse down left",
            "0.3 mouse move 120 90",
            "0.35 mouse move 160 90",
            "0.4 mouse up left",
            "0.5 select Dropdown 2",
            "0.8 click Field",
            "0.9 key 1 down", "0.92 key 1 up",
            "0.95 key X down", "0.97 key X up", // not a digit: filtered out
            "1.0 key 7 down", "1.02 key 7 up",
            "1.05 key 5 down", "1.07 key 5 up",
            "1.1 key Enter down", "1.12 key Enter up"));

        // The 80 frames have to reach past 1.1, when Enter goes down, or the edit would not end.
        _window.Run(_ => WidgetScene(w), frames: 80, adjust: o => o with { InputScript = script });

        Assert.Equal(1, w.Clicks);
        // (160 - 10) / 200 of the 0..10 range is 7.5, and the bounds leave half a unit on either
        // side.
        Assert.InRange(w.Slider.Value, 7f, 8f); // released at x = 160 of the 10..210 track
        Assert.Equal(new[] { 2 }, w.Choices);
        Assert.Equal(2, w.Dropdown.Value);
        Assert.Equal(new[] { "175" }, w.Edits);
    }
}
