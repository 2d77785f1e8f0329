/*
 * Polls raylib for keys, mouse and typed text and writes them to the runner's snapshot, the
 * pointer's position and buttons by way of PointerFeed. BeforeFrame applies the runner's cursor
 * state first, since a lock change there decides whether this frame's mouse motion is dropped. The
 * cursor fields hold what the window was last told, so raylib's cursor calls are made only on a
 * change.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Raylib_cs;

namespace Atrium.Desktop.InputSources;

/// <summary>Reads keyboard and mouse from the window into the runner's input snapshot, once a frame.</summary>
public sealed class DeviceInput : IInputSource
{
    private readonly SceneRunner _runner;
    private readonly PointerFeed _pointer;
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _skipNextDelta;
    private readonly HashSet<KeyboardKey> _pressedThisFrame = new();

    public DeviceInput(SceneRunner runner, PointerFeed pointer)
    {
        _runner = runner;
        _pointer = pointer;
    }

    public void BeforeFrame()
    {
        var snapshot = _runner.Input;
        ApplyCursorState();

        // Kept and walked by index: this runs every frame.
        var pressedThisFrame = _pressedThisFrame;
        pressedThisFrame.Clear();
        // Reading takes each key off raylib's queue, and 0 means it is empty.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedThisFrame.Add((KeyboardKey)k);
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, device) = keys[i];
            bool down = Raylib.IsKeyDown(device);
            // A press and release between two frames only shows in the queue.
            if (!down && pressedThisFrame.Contains(device) && !snapshot.IsKeyHeld(key)) snapshot.TapKey(key);
            else snapshot.SetKey(key, down);
        }

        int height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // Raylib counts y down from the top: in a window 720 high, 20 becomes 700. The move comes
        // before the buttons because a finger press lands at the feed's current position.
        _pointer.MoveTo(new Vector2(m.X, height - m.Y));
        snapshot.MousePresent = Raylib.IsCursorOnScreen() || _cursorLocked;
        for (int b = 0; b < 3; b++) _pointer.SetButton(b, Raylib.IsMouseButtonDown((MouseButton)b));

        var d = Raylib.GetMouseDelta();
        if (_skipNextDelta) { d = Vector2.Zero; _skipNextDelta = false; }
        snapshot.MouseDelta = new Vector2(d.X, -d.Y);
        snapshot.WheelNotches = Raylib.GetMouseWheelMove();

        // Codes below 32 are control characters, not text.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) snapshot.TypedText.Append(char.ConvertFromUtf32(c));
    }

    private void ApplyCursorState()
    {
        var cursor = _runner.InputState.Cursor;
        if (cursor.Locked != _cursorLocked)
        {
            _cursorLocked = cursor.Locked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // The first motion after a lock change is the jump to or from the centre.
            _skipNextDelta = true;
            // EnableCursor also shows the cursor, so after an unlock this is false and a cursor
            // meant to be invisible is hidden again below.
            _cursorHidden = _cursorLocked;
        }
        bool hide = !cursor.Visible && !_cursorLocked;
        if (!_cursorLocked && hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }
}
