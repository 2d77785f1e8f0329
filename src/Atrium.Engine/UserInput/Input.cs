using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.UserInput;

/// <summary>
/// The input of the current frame as components read it; down and up are derived from this
/// frame's snapshot and the previous one.
/// </summary>
public sealed class Input
{
    /// <summary>The pointer id of the mouse in the over-a-control test; fingers use their ids.</summary>
    public const int MousePointerId = -1;

    private readonly SceneRunner _runner;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previousHeld = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _previousTouches = new();
    private readonly Dictionary<int, Vector2> _currentTouches = new();
    private string _typed = "";

    internal Input(SceneRunner runner) => _runner = runner;

    public Cursor Cursor { get; } = new();

    public bool GetKey(Key key) => _held.Contains(key) || _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool AnyKeyDown => _down.Count > 0;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    /// <exception cref="IndexOutOfRangeException">Another button number.</exception>
    public bool GetMouseButton(int button) => _buttons[button] || _buttonDown[button];
    public bool GetMouseButtonDown(int button) => _buttonDown[button];
    public bool GetMouseButtonUp(int button) => _buttonUp[button];

    /// <summary>Pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }

    /// <summary>Horizontal mouse movement this frame, pixels × 0.1.</summary>
    public float MouseX { get; private set; }

    /// <summary>Vertical mouse movement this frame (up positive), pixels × 0.1.</summary>
    public float MouseY { get; private set; }

    /// <summary>Wheel notches this frame × 0.1.</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _typed;

    public int TouchCount => _touches.Count;
    /// <exception cref="ArgumentOutOfRangeException">The index is negative or not below <see cref="TouchCount"/>.</exception>
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Whether the pointer (the mouse, or the finger with that id) lies over an on-screen control.</summary>
    public bool IsPointerOverControl(int pointerId = MousePointerId)
    {
        var scene = _runner.ActiveScene;
        if (scene == null) return false;
        if (pointerId == MousePointerId) return MousePresent && scene.Ui.IsOverControl(MousePosition);
        foreach (var t in _touches)
            if (t.FingerId == pointerId) return scene.Ui.IsOverControl(t.Position);
        return false;
    }

    internal void BeginFrame(InputSnapshot s)
    {
        _previousHeld.Clear();
        _previousHeld.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(s.Held);
        _down.Clear();
        _up.Clear();
        foreach (var k in _held) if (!_previousHeld.Contains(k)) _down.Add(k);
        foreach (var k in _previousHeld) if (!_held.Contains(k)) _up.Add(k);
        _down.UnionWith(s.PressedEvents);
        _up.UnionWith(s.ReleasedEvents);

        for (int b = 0; b < 3; b++)
        {
            _previousButtons[b] = _buttons[b];
            _buttons[b] = s.Buttons[b];
            _buttonDown[b] = (_buttons[b] && !_previousButtons[b]) || s.ButtonPressEvents[b];
            _buttonUp[b] = (!_buttons[b] && _previousButtons[b]) || (s.ButtonPressEvents[b] && !_buttons[b]);
        }

        MousePosition = s.MousePosition;
        MousePresent = s.MousePresent;
        MouseX = s.MouseDelta.X * 0.1f;
        MouseY = s.MouseDelta.Y * 0.1f;
        ScrollWheel = s.WheelNotches * 0.1f;
        _typed = s.TypedText.Length == 0 ? "" : s.TypedText.ToString();

        _touches.Clear();
        _currentTouches.Clear();
        foreach (var p in s.TouchList)
        {
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (!_previousTouches.TryGetValue(p.FingerId, out var before)) phase = TouchPhase.Began;
            else
            {
                delta = p.Position - before;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            if (p.Canceled) phase = TouchPhase.Canceled;
            _touches.Add(new Touch(p.FingerId, p.Position, delta, phase));
            if (!p.Canceled) _currentTouches[p.FingerId] = p.Position;
        }
        foreach (var (id, pos) in _previousTouches)
            if (!_currentTouches.ContainsKey(id) && !ContainsTouch(id))
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        _previousTouches.Clear();
        foreach (var (id, pos) in _currentTouches) _previousTouches[id] = pos;
    }

    private bool ContainsTouch(int id)
    {
        foreach (var t in _touches) if (t.FingerId == id) return true;
        return false;
    }
}
