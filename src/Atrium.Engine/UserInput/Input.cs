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
    // Keys the screen layer took for this frame, and keys it keeps until they are let go.
    private readonly HashSet<Key> _claimed = new();
    private readonly HashSet<Key> _claimedUntilReleased = new();
    private readonly HashSet<Key> _releasedWhileClaimed = new();
    private bool _allKeysClaimed;
    private bool _wheelClaimed;

    internal Input(SceneRunner runner) => _runner = runner;

    public Cursor Cursor { get; } = new();

    /// <summary>
    /// Whether the key is held. This and the other key reads leave out the keys the screen layer
    /// took this frame: all of them while a text field is edited, and those that move the focus
    /// ring while it is shown.
    /// </summary>
    public bool GetKey(Key key) => !IsClaimed(key) && KeyHeldUnclaimed(key);
    public bool GetKeyDown(Key key) => !IsClaimed(key) && _down.Contains(key);
    public bool GetKeyUp(Key key) => !IsClaimed(key) && _up.Contains(key);

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in _down) if (!IsClaimed(k)) return true;
            return false;
        }
    }

    // ----- the keys the screen layer takes -----

    internal bool KeyHeldUnclaimed(Key key) => _held.Contains(key) || _down.Contains(key);
    internal bool KeyDownUnclaimed(Key key) => _down.Contains(key);
    internal bool KeyUpUnclaimed(Key key) => _up.Contains(key);

    internal void ClaimKey(Key key) => _claimed.Add(key);
    internal void ClaimAllKeys() => _allKeysClaimed = true;

    /// <summary>The keys held now stay hidden from the other readers until each is let go (a text field's edit ended while one was down).</summary>
    internal void ClaimHeldKeysUntilReleased()
    {
        foreach (var k in _held) _claimedUntilReleased.Add(k);
    }

    /// <summary>The wheel turned over a control that scrolled with it.</summary>
    internal void ClaimWheel() => _wheelClaimed = true;

    private bool IsClaimed(Key key) => _allKeysClaimed || _claimed.Contains(key) || _claimedUntilReleased.Contains(key);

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

    /// <summary>Wheel notches this frame × 0.1; 0 once a scrolling control has taken them.</summary>
    public float ScrollWheel => _wheelClaimed ? 0f : _wheel;

    /// <summary>The wheel as turned, for the control that scrolls with it.</summary>
    internal float ScrollWheelUnclaimed => _wheel;

    private float _wheel;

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
        // A finger that ended this frame is still listed and is tested at its last position; an
        // unknown id gives false.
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
        _wheel = s.WheelNotches * 0.1f;
        _wheelClaimed = false;
        _claimed.Clear();
        _allKeysClaimed = false;
        // A key let go stays hidden for the frame of its release too, as its press was not seen either.
        _claimedUntilReleased.ExceptWith(_releasedWhileClaimed);
        _releasedWhileClaimed.Clear();
        foreach (var k in _claimedUntilReleased) if (!_held.Contains(k)) _releasedWhileClaimed.Add(k);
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
