/*
 * Plays input scripts against small scenes in the real window and checks what the scene, its
 * widgets and the written report made of them. Script writes the script into the run's folder,
 * RecorderScene builds a scene with a camera and an InputRecorder, and WindowRun runs it for a
 * number of frames. The tests then read the recorder, the widget or the JSON report. Scripts that
 * fail part way must surface as a StartupException from the run.
 */
using System.Numerics;
using System.Text.Json;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Desktop.Tests.Session;

/// <summary>Notes what the scene saw of the input in each frame.</summary>
public sealed class InputRecorder : Component, IReportsState
{
    /// <summary>
    /// One entry per frame in the order they ran, kept after the run has ended so that a test can
    /// count and search them.
    /// </summary>
    public List<(float Time, bool W, Vector2 Mouse, float MouseX, float MouseY, float Wheel, bool Button, int Touches)> Frames { get; } = new();

    protected override void OnFrame() => Frames.Add((Time.TimeSinceStart, Input.GetKey(Key.W), Input.MousePosition,
        Input.MouseX, Input.MouseY, Input.ScrollWheel, Input.GetMouseButton(0), Input.TouchCount));

    /// <summary>
    /// Ends up under "state" in the JSON report, where the report test reads state.recorder.frames.
    /// </summary>
    public void ReportState(IDictionary<string, object?> state) => state["recorder"] = new Dictionary<string, object?> { ["frames"] = Frames.Count };
}

[Collection("Window")]
public sealed class ScriptedRunTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// Each call overwrites the same script.txt. Because it lies in the run's folder, a relative
    /// path in a script, such as taken.png, is looked up there.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_window.Folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The camera's position and angles are read back by the report test, so change them together.
    /// The recorder is set before the extra step adds its own objects.
    /// </summary>
    private static Scene RecorderScene(out InputRecorder recorder, Action<Scene>? more = null)
    {
        var scene = new Scene("Scripted");
        var cam = scene.CreateObject("Camera");
        cam.Position = new Vector3(1, 2, 3);
        cam.Rotation = Rotations.FromEuler(10, 20, 0);
        cam.AddComponent<Camera>();
        recorder = scene.CreateObject("Recorder").AddComponent<InputRecorder>();
        more?.Invoke(scene);
        return scene;
    }

    [WindowFact]
    public void Scripted_events_reach_the_scene_at_their_times()
    {
        // Stays null until the run calls the builder, so it may be read only after Run returns.
        InputRecorder? recorder = null;
        // The lines are out of time order on purpose: the key's release at 0.2 s stands before
        // events at 0.1 s and 0.15 s.
        string script = Script("0 mouse move 100 50\n0.1 key W down\n0.2 key W up\n0.1 mouse delta 5 3\n0.15 wheel 2\n0.15 mouse down left\n0.3 mouse up left\n");
        _window.Run(_ => RecorderScene(out recorder), frames: 30, adjust: o => o with { InputScript = script });

        // The window is 240 pixels high, so 50 from the top is 240 - 50 = 190 from the bottom.
        var frames = recorder!.Frames;
        // Window pixels from the top-left become engine pixels from the bottom-left.
        Assert.All(frames, f => Assert.Equal(new Vector2(100, 190), f.Mouse));
        Assert.Equal(6, frames.Count(f => f.W)); // held from 0.1 s to 0.2 s at 60 frames a second
        Assert.True(frames.First(f => f.W).Time >= 0.1f);
        // Mouse movement belongs to a single frame; it must be back at zero in the next one.
        var moved = Assert.Single(frames, f => f.MouseX != 0);
        // Each pixel counts a tenth and the vertical axis is turned round: 5 and 3 become 0.5 and
        // -0.3.
        Assert.Equal((0.5f, -0.3f), (moved.MouseX, moved.MouseY), new ApproxPair());
        // A notch also counts a tenth, so two notches give 0.2, again in one frame only.
        Assert.Equal(0.2f, Assert.Single(frames, f => f.Wheel != 0).Wheel, 1e-5f);
        // Held from 0.15 s to 0.3 s, which is 0.15 x 60 = 9 frames.
        Assert.Equal(9, frames.Count(f => f.Button));
        Assert.All(frames, f => Assert.Equal(0, f.Touches));
    }

    [WindowFact]
    public void On_a_phone_the_left_button_is_finger_zero()
    {
        InputRecorder? recorder = null;
        string script = Script("0 mouse move 10 20\n0.05 mouse down left\n0.1 mouse move 30 20\n0.2 mouse up left\n");
        _window.Run(_ => RecorderScene(out recorder), frames: 20, adjust: o => o with { InputScript = script, Platform = PlatformKind.Android });
        var frames = recorder!.Frames;
        // On the phone platform the press must show up as a touch and not as a mouse button as
        // well.
        Assert.DoesNotContain(frames, f => f.Button);
        Assert.InRange(frames.Count(f => f.Touches == 1), 8, 11); // 0.05 s to 0.2 s, and the frame it ends in
    }

    [WindowFact]
    public void A_click_presses_and_releases_on_the_named_widget()
    {
        int clicks = 0;
        string script = Script("0.1 click Press me\n");
        _window.Run(runner => RecorderScene(out _, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // A same-named object without a widget must not be taken for it.
            scene.CreateObject("Press me");
            var obj = scene.CreateObject("Press me", canvas);
            obj.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(60, 30), new Vector2(1, 0));
            obj.AddComponent<Button>().Clicked += () => clicks++;
        }), frames: 20, adjust: o => o with { InputScript = script });
        // The press and the release together must raise Clicked exactly once.
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void A_select_opens_the_dropdown_and_chooses_the_option()
    {
        Dropdown? dropdown = null;
        var changes = new List<int>();
        // The option index counts from zero, so 2 is the third entry, "Mapa".
        string script = Script("0.1 select Views 2\n");
        _window.Run(runner => RecorderScene(out _, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = scene.CreateObject("Views", canvas);
            obj.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(120, 24), new Vector2(0, 1));
            dropdown = obj.AddComponent<Dropdown>();
            dropdown.Options.AddRange(new[] { "Dron", "Prechádzka", "Mapa" });
            dropdown.ValueChanged += changes.Add;
        }), frames: 30, adjust: o => o with { InputScript = script });
        Assert.Equal(2, dropdown!.Value);
        // A single entry shows that opening the list raised no change of its own.
        Assert.Equal(new[] { 2 }, changes);
        Assert.False(dropdown.IsOpen);
    }

    [WindowFact]
    public void An_unknown_scene_is_an_error_listing_the_scenes()
    {
        // SceneBuilder must be null here, or the built scene would be used and the name never
        // looked up.
        var e = Assert.Throws<StartupException>(() => _window.Run(_ => new Scene("unused"), adjust: o => o with { SceneBuilder = null, Scene = "Nowhere" }));
        Assert.Contains("Nowhere", e.Message);
        Assert.Contains("Demo", e.Message);
    }

    [WindowFact]
    public void A_click_on_a_missing_widget_is_an_error_naming_the_line()
    {
        string script = Script("\n0.1 click Nobody\n");
        // The script itself is well formed; that the widget is missing can show only once the
        // scene exists, so the error comes out of the run.
        var e = Assert.Throws<StartupException>(() => _window.Run(runner => RecorderScene(out _), frames: 20, adjust: o => o with { InputScript = script }));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("Nobody", e.Message);
    }

    [WindowFact]
    public void The_report_holds_frames_draw_calls_triangles_scene_camera_and_component_state()
    {
        // This test creates neither the reports nor the pictures folder before the run.
        string reportPath = Path.Combine(_window.Folder, "reports", "run.json");
        string shot = Path.Combine(_window.Folder, "pictures", "mid.png");
        string script = Script($"0.05 screenshot {shot}\n");
        _window.Run(runner => RecorderScene(out _, scene =>
            {
                var box = scene.CreateObject("Box");
                // Five units along z from the camera at (1, 2, 3), where it is in view; the counts
                // below need it drawn.
                box.Position = new Vector3(1, 2, 8);
                box.AddComponent<MeshFilter>().Mesh = Primitives.Box(1f);
                box.AddComponent<MeshRenderer>().Material = new Material("Red", Color.Red);
            }), frames: 10,
            adjust: o => o with { Report = reportPath, InputScript = script });

        Assert.True(File.Exists(shot), "the scripted screenshot was not written");
        using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
        var root = json.RootElement;
        Assert.Equal(10, root.GetProperty("frames").GetProperty("count").GetInt32());
        foreach (var name in new[] { "medianMs", "p95Ms", "maxMs" })
            Assert.True(root.GetProperty("frames").GetProperty(name).GetDouble() > 0, name);
        // One mesh with one material makes one draw call in a frame, so median and maximum agree.
        Assert.Equal(1, root.GetProperty("drawCalls").GetProperty("median").GetDouble());
        Assert.Equal(1, root.GetProperty("drawCalls").GetProperty("max").GetInt32());
        // The box's twelve triangles at most: hidden faces may be left out before submitting.
        Assert.InRange(root.GetProperty("triangles").GetProperty("max").GetInt32(), 1, 12);
        var state = root.GetProperty("state");
        Assert.Equal("Scripted", state.GetProperty("scene").GetString());
        var position = state.GetProperty("camera").GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var euler = state.GetProperty("camera").GetProperty("euler").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.Equal(new[] { 1f, 2f, 3f }, position);
        // The angles are turned into a rotation and back, so they get a tolerance, while the
        // position is compared exactly.
        Assert.Equal(10f, euler[0], 1e-3f);
        Assert.Equal(20f, euler[1], 1e-3f);
        Assert.Equal(10, state.GetProperty("recorder").GetProperty("frames").GetInt32());
    }

    [WindowFact]
    public void A_script_stopped_part_way_still_reports_what_ran()
    {
        // Beside the run's folder and not in it. The random part keeps an older picture from being
        // mistaken for one this run wrote.
        string outside = Path.Combine(Path.GetDirectoryName(_window.Folder)!, $"outside-{Guid.NewGuid():N}.png");
        File.WriteAllText(Path.Combine(_window.Folder, "taken.png"), "kept");
        // All three lines parse and fail only when their time comes, so some frames have already
        // run by then.
        foreach (var (line, why) in new[]
                 {
                     ($"screenshot {outside}", "lies outside"),
                     ("screenshot taken.png", "exists already"),
                     ("touch 0 down 5000 10", "far outside the 320x240 window"),
                 })
        {
            string reportPath = Path.Combine(_window.Folder, "run.json");
            // Removes the report of the previous round, so the count read below can only come from
            // this run. Deleting a file that does not exist does nothing.
            File.Delete(reportPath);
            string script = Script($"# the picture is refused, the run stops there\n0.1 {line}\n");
            var e = Assert.Throws<StartupException>(() =>
                _window.Run(runner => RecorderScene(out _), frames: 30, adjust: o => o with { InputScript = script, Report = reportPath }));
            Assert.Contains("line 2", e.Message);
            Assert.Contains(why, e.Message);
            using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
            // 0.1 s at 60 frames a second is about frame 6, far from the 30 asked for; the range
            // leaves room for the frame the event falls in.
            Assert.InRange(json.RootElement.GetProperty("frames").GetProperty("count").GetInt32(), 5, 8);
        }
        Assert.False(File.Exists(outside));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_window.Folder, "taken.png")));
    }

    /// <summary>
    /// Compares both parts of a pair with a tolerance of 0.0001, because the scaled mouse movement
    /// need not hit 0.5 and -0.3 exactly.
    /// </summary>
    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearly equal floats would hash
        /// differently, so one constant serves them all.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
