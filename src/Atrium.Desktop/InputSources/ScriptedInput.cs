using System.Numerics;
using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;

namespace Atrium.Desktop.InputSources;

/// <summary>
/// Plays an input script into the runner's snapshot before each frame. A click or select takes
/// several frames (press, release, then the option); later events wait until it has finished.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SceneRunner _runner;
    private readonly PointerFeed _pointer;
    private readonly InputScript _script;
    private readonly Queue<Func<bool>> _steps = new();
    private int _next;

    public ScriptedInput(SceneRunner runner, PointerFeed pointer, InputScript script)
    {
        _runner = runner;
        _pointer = pointer;
        _script = script;
    }

    public bool Finished => _next >= _script.Events.Count && _steps.Count == 0;

    /// <summary>Applies what is due at the current scene time.</summary>
    public void BeforeFrame()
    {
        float now = _runner.Time.TimeSinceStart + 1e-5f;
        while (true)
        {
            if (_steps.Count > 0)
            {
                // One multi-frame step a frame; a step that is not ready stays for the next.
                if (_steps.Peek()()) _steps.Dequeue();
                return;
            }
            if (_next >= _script.Events.Count || _script.Events[_next].Time > now) return;
            Apply(_script.Events[_next++]);
        }
    }

    private void Apply(ScriptEvent e)
    {
        var input = _runner.Input;
        Vector2 FromTopLeft(Vector2 p) => new(p.X, _runner.Screen.Height - p.Y);
        switch (e.Action)
        {
            case ScriptAction.Key:
                input.SetKey(e.Key, e.Down);
                bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
                if (e.Down && ScriptTyping.CharacterOf(e.Key, shift) is char typed) input.TypedText.Append(typed);
                break;
            case ScriptAction.MouseMove:
                RequireNearWindow(e);
                _pointer.MoveTo(FromTopLeft(e.Point));
                break;
            case ScriptAction.MouseDelta:
                input.MouseDelta += new Vector2(e.Point.X, -e.Point.Y);
                break;
            case ScriptAction.MouseButton:
                _pointer.SetButton(e.Button, e.Down);
                break;
            case ScriptAction.Wheel:
                input.WheelNotches += e.Notches;
                break;
            case ScriptAction.Touch:
                if (e.TouchStep == TouchStep.Up) input.ReleaseTouch(e.FingerId);
                else
                {
                    RequireNearWindow(e);
                    input.SetTouch(e.FingerId, FromTopLeft(e.Point));
                }
                break;
            case ScriptAction.Screenshot:
                _runner.Capture.Capture(PicturePath(e));
                break;
            case ScriptAction.Click:
                QueueClick(e, () => WidgetCentre(e));
                break;
            case ScriptAction.Select:
                QueueClick(e, () => WidgetCentre(e));
                QueueClick(e, () =>
                {
                    var dropdown = FindObject(e)?.GetComponent<Dropdown>()
                        ?? throw Fail(e, $"\"{e.Text}\" is not a dropdown");
                    if (!dropdown.IsOpen) throw Fail(e, $"the dropdown \"{e.Text}\" did not open");
                    if (e.Index >= dropdown.Options.Count)
                        throw Fail(e, $"the dropdown \"{e.Text}\" has {dropdown.Options.Count} options, no option {e.Index}");
                    return dropdown.GetItemRect(e.Index).Center;
                });
                break;
        }
    }

    // A pointer may leave the window a little, as a real one does while dragging; far beyond it is a mistake in the script.
    private void RequireNearWindow(ScriptEvent e)
    {
        float w = _runner.Screen.Width, h = _runner.Screen.Height;
        if (e.Point.X < -w || e.Point.X > 2 * w || e.Point.Y < -h || e.Point.Y > 2 * h)
            throw Fail(e, $"{e.Point.X}, {e.Point.Y} lies far outside the {w}x{h} window");
    }

    /// <summary>A script's picture goes inside the script's folder or the data folder, and never over a file.</summary>
    private string PicturePath(ScriptEvent e)
    {
        string folder = _script.Folder ?? Environment.CurrentDirectory;
        try
        {
            string full = OutputFile.Inside(e.Text, folder, new[] { folder, _runner.Platform.DataFolder });
            if (OutputFile.Problem(full, mayReplaceFile: false) is { } problem) throw new OutputFileException(problem);
            return full;
        }
        catch (OutputFileException x) { throw Fail(e, x.Message); }
    }

    /// <summary>Press at the target in one frame, release in the next.</summary>
    private void QueueClick(ScriptEvent e, Func<Vector2?> target)
    {
        _steps.Enqueue(() =>
        {
            var at = target();
            if (at == null) return false; // the scene is not there yet
            _pointer.MoveTo(at.Value);
            _pointer.SetButton(0, true);
            return true;
        });
        _steps.Enqueue(() =>
        {
            _pointer.SetButton(0, false);
            return true;
        });
    }

    private Vector2? WidgetCentre(ScriptEvent e)
    {
        if (_runner.ActiveScene == null) return null;
        var obj = FindObject(e) ?? throw Fail(e, $"there is no active object named \"{e.Text}\"");
        var rect = obj.GetComponent<RectTransform>() ?? throw Fail(e, $"\"{e.Text}\" is not a widget");
        return rect.ScreenRect.Center;
    }

    private SceneObject? FindObject(ScriptEvent e)
    {
        var scene = _runner.ActiveScene;
        if (scene == null) return null;
        // The first active object of that name that is a widget, so that a same-named mesh does not shadow it.
        foreach (var o in scene.AllObjects())
            if (o.Name == e.Text && o.ActiveInScene && o.GetComponent<RectTransform>() != null) return o;
        return null;
    }

    private StartupException Fail(ScriptEvent e, string why) => new($"{_script.Source} line {e.Line}: {why}");
}
