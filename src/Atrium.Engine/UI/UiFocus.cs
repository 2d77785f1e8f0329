using Atrium.Engine.Mathematics;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.UI;

/// <summary>
/// The keyboard's focus on the screen layer. Tab and Shift+Tab go through every control a
/// pointer could reach now, in reading order; the first Tab only shows the ring, on the focused
/// control or on the first one. While the ring is shown, Enter, Space, the arrows, Home and End
/// go to the focused control and no further; an arrow the control has no use for moves the
/// focus (down or right to the next control, up or left to the one before). A pointer press
/// hides the ring. A text field being edited and an open dropdown list take the keys whether or
/// not the ring is shown. Escape that closes nothing hides the ring.
/// </summary>
/// <remarks>
/// When the focused control goes away, the focus goes back to the control focused before it that
/// is still there (a page closed); when something covers it, to the first control that came with
/// the cover (a dialog, a page over a page). A dialog that opens takes the focus.
/// </remarks>
internal sealed class UiFocus
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.06f;
    private const int HistoryLength = 16;

    private static readonly Key[] ControlKeys =
        { Key.Enter, Key.KeypadEnter, Key.Space, Key.Up, Key.Down, Key.Left, Key.Right, Key.Home, Key.End };

    private static readonly Key[] ListKeys =
        { Key.Enter, Key.KeypadEnter, Key.Space, Key.Up, Key.Down, Key.Home, Key.End, Key.Escape, Key.Tab };

    private readonly UiSystem _ui;
    private readonly List<Selectable> _history = new();
    private readonly List<Selectable> _order = new();
    private readonly HashSet<Selectable> _previousOrder = new();
    private Key _repeating;
    private float _repeatTimer;
    private int _escapeActivity = -1;

    public UiFocus(UiSystem ui) => _ui = ui;

    public Selectable? Focused { get; private set; }
    public bool RingShown { get; private set; }

    /// <summary>The controls Tab goes through now, in reading order (a fresh list).</summary>
    public List<Selectable> Order()
    {
        var list = new List<Selectable>();
        _ui.CollectFocusable(list);
        return list;
    }

    /// <param name="byKey">Tab or an arrow moved it: a text field starts its edit.</param>
    public void FocusOn(Selectable? control, bool showRing, bool byKey = false)
    {
        if (control != Focused)
        {
            Focused?.FocusLeft();
            if (Focused != null) Remember(Focused);
            Focused = control;
            _repeating = Key.None;
            if (byKey && control != null)
            {
                _ui.Reveal(control);
                control.FocusArrived();
            }
        }
        if (showRing) RingShown = control != null;
    }

    /// <summary>A pointer went down on <paramref name="handler"/> (null: on nothing that takes it).</summary>
    public void PointerPressed(Widget? handler)
    {
        RingShown = false;
        if (handler is Selectable { Focusable: true } control) FocusOn(control, showRing: false);
        else if (Focused != null)
        {
            Focused.FocusLeft();
            Remember(Focused);
            Focused = null;
        }
    }

    public void ProcessKeys(Input input, float deltaTime)
    {
        bool back = input.KeyHeldUnclaimed(Key.LeftShift) || input.KeyHeldUnclaimed(Key.RightShift);
        bool tab = input.KeyDownUnclaimed(Key.Tab);

        // A text field being edited holds every key; Tab goes on from it.
        if (_ui.FocusedInputField is { } field)
        {
            input.ClaimAllKeys();
            if (!tab) return;
            if (Focused != field) FocusOn(field, showRing: false);
            field.Unfocus();
            Step(back ? -1 : 1);
            return;
        }

        // An open list takes the keys that move in it, wherever it was opened from.
        if (_ui.OpenDropdown is { } list)
        {
            foreach (var key in ListKeys) input.ClaimKey(key);
            if (tab)
            {
                list.Close();
                if (Focused != list) FocusOn(list, showRing: false);
                Step(back ? -1 : 1);
                return;
            }
            foreach (var key in ListKeys)
                if (key != Key.Tab && Pressed(input, key, deltaTime)) list.KeyPressed(key);
            return;
        }

        if (tab)
        {
            input.ClaimKey(Key.Tab);
            if (RingShown) Step(back ? -1 : 1);
            else ShowRing(back);
        }
        if (!RingShown || Focused == null) return;

        if (input.KeyDownUnclaimed(Key.Escape)) _escapeActivity = _ui.Scene.ActivityVersion;
        foreach (var key in ControlKeys)
        {
            input.ClaimKey(key);
            if (input.KeyUpUnclaimed(key)) Focused?.KeyReleased(key);
            if (Focused == null || !Pressed(input, key, deltaTime)) continue;
            if (Focused.KeyPressed(key)) continue;
            if (key is Key.Up or Key.Left) Step(-1);
            else if (key is Key.Down or Key.Right) Step(1);
        }
    }

    /// <summary>After the screen is laid out: the focus follows what is on it now.</summary>
    public void AfterLayout()
    {
        bool modal = _ui.HasOpenModal;
        if (Focused == null && !modal)
        {
            _previousOrder.Clear();
            _escapeActivity = -1;
            return;
        }
        _ui.CollectFocusable(_order);
        // While nothing can be reached (a dialog fading out), wait for what comes next.
        if (_order.Count > 0)
        {
            if (Focused == null || Focused.IsDestroyed || !_order.Contains(Focused))
            {
                // A dialog takes the focus also from a user of the pointer; anything else moves it only when it had one.
                if (Focused != null || modal) FocusOn(Replacement(), showRing: false);
            }
        }
        _previousOrder.Clear();
        foreach (var c in _order) _previousOrder.Add(c);

        if (_escapeActivity >= 0)
        {
            // An Escape that closed nothing hides the ring.
            if (_ui.Scene.ActivityVersion == _escapeActivity) RingShown = false;
            _escapeActivity = -1;
        }
    }

    private Selectable Replacement()
    {
        bool covered = Focused != null && !Focused.IsDestroyed && _ui.IsLaidOutForPointers(Focused);
        if (!covered)
        {
            for (int i = _history.Count - 1; i >= 0; i--)
                if (_order.Contains(_history[i])) return _history[i];
        }
        foreach (var c in _order)
            if (!_previousOrder.Contains(c)) return c;
        return _order[0];
    }

    private void ShowRing(bool fromTheEnd)
    {
        _ui.CollectFocusable(_order);
        if (_order.Count == 0) return;
        if (Focused != null && _order.Contains(Focused)) FocusOn(Focused, showRing: true);
        else FocusOn(fromTheEnd ? _order[^1] : _order[0], showRing: true, byKey: true);
    }

    private void Step(int direction)
    {
        _ui.CollectFocusable(_order);
        if (_order.Count == 0) return;
        int at = Focused == null ? -1 : _order.IndexOf(Focused);
        int next = at < 0
            ? (direction > 0 ? 0 : _order.Count - 1)
            : ((at + direction) % _order.Count + _order.Count) % _order.Count;
        FocusOn(_order[next], showRing: true, byKey: true);
    }

    // Down once, then again after a short delay for as long as it is held, as a text box repeats.
    private bool Pressed(Input input, Key key, float deltaTime)
    {
        if (input.KeyDownUnclaimed(key))
        {
            _repeating = key;
            _repeatTimer = -RepeatDelay;
            return true;
        }
        if (key != _repeating || key is Key.Enter or Key.KeypadEnter or Key.Space) return false;
        if (!input.KeyHeldUnclaimed(key))
        {
            _repeating = Key.None;
            return false;
        }
        _repeatTimer += deltaTime;
        if (_repeatTimer < RepeatInterval) return false;
        _repeatTimer -= RepeatInterval;
        return true;
    }

    private void Remember(Selectable control)
    {
        _history.Remove(control);
        _history.Add(control);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
        _history.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>The focused control's rectangle on the screen while the ring is shown.</summary>
    public bool TryGetRing(out UiDrawItem item)
    {
        item = default;
        return RingShown && Focused != null && _ui.TryGetLaidOut(Focused, out item);
    }
}
