using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// The screen layer of a scene: which widgets are on the screen and in what order, and where the
/// pointers go. Each frame, before the components run, the mouse (left button) and every finger
/// are routed to the topmost widget under them: down, drag, up, and a click when the release
/// comes over the widget that was pressed. Escape closes an open dropdown list.
/// </summary>
/// <remarks>
/// The screen is laid out once, at the end of each frame's update: that layout is what is drawn,
/// and the pointers of the next frame hit what was drawn. Widgets added, removed, shown or hidden
/// since (or a new screen size) lay it out again when it is next read.
/// </remarks>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _layout = new();
    private (int Activity, int Width, int Height, float Scale)? _laidOutFor;
    private readonly List<Canvas> _rootCanvases = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<Vector2> _caughtThisFrame = new();
    private int _caughtFrame = -1;
    private Widget? _hovered;
    private Vector2 _lastHoverPoint;

    private readonly UiFocus _focus;

    public UiSystem(Scene scene)
    {
        Scene = scene;
        _focus = new UiFocus(this);
    }

    public Scene Scene { get; }

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>The input field being edited, if any (keys then belong to the text).</summary>
    public InputField? FocusedInputField { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// The width in pixels of a text at a pixel size, as the drawer measures it (for placing the
    /// caret where a field is pressed); null where nothing draws.
    /// </summary>
    public Func<string, float, float>? TextMeasurer { get; set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    // ----- what is on the screen -----

    /// <summary>Everything on the screen now, in drawing order (later items on top).</summary>
    public List<UiDrawItem> CollectDrawItems()
    {
        var list = new List<UiDrawItem>();
        CollectDrawItems(list);
        return list;
    }

    /// <summary>The frame's layout, in drawing order, into a list the caller keeps; changes nothing on the screen.</summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        into.Clear();
        into.AddRange(Layout);
    }

    /// <summary>What a world-space canvas shows, in drawing order, in its own pixels (from its bottom-left corner).</summary>
    public void CollectWorldDrawItems(Canvas canvas, List<UiDrawItem> into)
    {
        into.Clear();
        if (!canvas.WorldSpace || !canvas.IsActiveAndEnabled) return;
        Visit(canvas.SceneObject, canvas.ScreenRect, canvas, canvas.ScaleFactor, Affine.Identity, 1f, false, into);
    }

    /// <summary>
    /// The frame's step of the screen layer: an open list whose dropdown went away closes, the
    /// screen is laid out, and the focus follows what is on it.
    /// </summary>
    internal void EndFrame()
    {
        if (OpenDropdown is { IsActiveAndEnabled: false } gone) gone.Close();
        LayOut();
        _focus.AfterLayout();
    }

    private List<UiDrawItem> Layout
    {
        get
        {
            if (_laidOutFor != LayoutKey) LayOut();
            return _layout;
        }
    }

    private (int, int, int, float) LayoutKey =>
        (Scene.ActivityVersion, Scene.Runner?.Screen.Width ?? 0, Scene.Runner?.Screen.Height ?? 0, Scene.Runner?.Screen.InterfaceScale ?? 1f);

    private void LayOut()
    {
        var into = _layout;
        into.Clear();
        _laidOutFor = LayoutKey;
        // Stable by sort order, then by when they appeared; a kept list, as this runs every frame.
        var roots = _rootCanvases;
        roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || c.WorldSpace || c.SceneObject.Parent?.GetComponentInParent<Canvas>() != null) continue;
            int at = roots.Count;
            while (at > 0 && roots[at - 1].SortOrder > c.SortOrder) at--;
            roots.Insert(at, c);
        }
        foreach (var canvas in roots)
        {
            if (canvas.KeepsBlocksApart) BlockArrangement.Arrange(canvas);
            Visit(canvas.SceneObject, canvas.ScreenRect, canvas, canvas.ScaleFactor, Affine.Identity, 1f, true, into);
        }

        if (OpenDropdown is { IsActiveAndEnabled: true } dd)
            into.Add(new UiDrawItem(UiDrawKind.DropdownList, dd, dd.ListRect, dd.ScaleFactor, 1f, true));
    }

    private readonly record struct Affine(float Scale, Vector2 Offset)
    {
        public static Affine Identity => new(1f, Vector2.Zero);
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;
        public Rect Apply(Rect r) => Rect.FromMinMax(Apply(r.Min), Apply(r.Max));

        /// <summary>This transform after a scaling about a centre.</summary>
        public Affine Then(Vector2 centre, float s) => new(Scale * s, Scale * (centre - centre * s) + Offset);
    }

    // Lays out top-down: each rectangle inside the one of its parent, once per visit; a block the
    // screen's arrangement drew smaller makes everything in it smaller with it.
    private static void Visit(SceneObject obj, Rect parentRect, Canvas canvas, float scale, Affine transform, float opacity, bool takesPointers, List<UiDrawItem> into,
        Rect? clip = null)
    {
        if (!obj.ActiveInScene) return;
        // A widget without a rect transform has no area; its children lay out in the parent's rectangle.
        Rect rect = default;
        bool placed = true;
        if (obj.GetComponent<Canvas>() is { } own) rect = own.ScreenRect;
        else if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.LayoutIn(parentRect, scale);
            scale *= rt.ArrangedScale;
        }
        else placed = false;
        float contentScale = scale;
        var childRect = placed ? rect : parentRect;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            switch (w)
            {
                case ScrollView scroll:
                    into.Add(new UiDrawItem(UiDrawKind.Widget, scroll, transform.Apply(rect), contentScale * transform.Scale, opacity, takesPointers, clip));
                    MeasureContent(scroll, obj, rect, contentScale);
                    childRect = scroll.ContentRect(rect, contentScale);
                    clip = Intersect(clip, transform.Apply(rect));
                    break;
                case DialogBox dialog:
                    if (!dialog.IsShown) return; // a closed dialog hides everything under it
                    into.Add(new UiDrawItem(UiDrawKind.DialogDim, dialog, canvas.ScreenRect, contentScale, opacity * dialog.Openness, true));
                    transform = transform.Then(rect.Center, dialog.AnimationScale);
                    opacity *= dialog.Openness;
                    takesPointers &= dialog.IsOpen;
                    into.Add(new UiDrawItem(UiDrawKind.Widget, dialog, transform.Apply(rect), contentScale * transform.Scale, opacity, takesPointers));
                    break;
                case Toast toast:
                    if (!toast.IsVisible) return; // what it carries (a button) comes and goes with it
                    opacity *= toast.Opacity;
                    into.Add(new UiDrawItem(UiDrawKind.Widget, toast, transform.Apply(rect), contentScale * transform.Scale, opacity, false, clip));
                    break;
                default:
                    into.Add(new UiDrawItem(UiDrawKind.Widget, w, transform.Apply(rect), contentScale * transform.Scale, opacity, takesPointers, clip));
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], childRect, canvas, scale, transform, opacity, takesPointers, into, clip);
    }

    // How far the scroll view's children reach below its top, and how much of that it shows.
    private static void MeasureContent(ScrollView scroll, SceneObject obj, Rect viewport, float scale)
    {
        float lowest = viewport.YMax;
        foreach (var child in obj.Children)
            if (child.ActiveInScene && child.GetComponent<RectTransform>() is { } rt)
                lowest = MathF.Min(lowest, rt.LayoutIn(viewport, scale).Y);
        scroll.ViewportHeight = viewport.Height / scale;
        scroll.ContentHeight = (viewport.YMax - lowest) / scale;
        scroll.ScrollOffset = scroll.ScrollOffset; // within the new limits
    }

    private static Rect Intersect(Rect? clip, Rect r)
    {
        if (clip is not { } c) return r;
        var min = Vector2.Max(c.Min, r.Min);
        var max = Vector2.Min(c.Max, r.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    // ----- hit testing -----

    private readonly record struct Hit(bool Caught, Widget? Handler);

    private Hit HitTest(Vector2 point, bool underOpenList = false)
    {
        if (OpenDropdown != null && !underOpenList) return new Hit(true, OpenDropdown);
        var items = Layout;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.DialogDim) return new Hit(true, null);
            if (item.Kind != UiDrawKind.Widget || !item.Widget.RaycastTarget || !item.Rect.Contains(point)) continue;
            if (item.Clip is { } clip && !clip.Contains(point)) continue; // scrolled out of its window
            return new Hit(true, item.TakesPointers ? HandlerFor(item.Widget) : null);
        }
        return new Hit(false, null);
    }

    // The pointer goes to the widget itself or the nearest one above it that handles pointers.
    private static Widget? HandlerFor(Widget hit)
    {
        for (var o = hit.SceneObject; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is Widget w && w.HandlesPointers && w.IsActiveAndEnabled) return w;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Whether a screen point (pixels from the bottom-left) lies over an on-screen control: any
    /// raycast target, an open dialog's dim background, or anywhere while a dropdown list is open.
    /// A press the screen layer caught in this frame counts too, even if what caught it closed.
    /// </summary>
    public bool IsOverControl(Vector2 screenPoint)
    {
        if (_caughtFrame == CurrentFrame && _caughtThisFrame.Contains(screenPoint)) return true;
        return HitTest(screenPoint).Caught;
    }

    private int CurrentFrame => Scene.Runner?.Time.FrameCount ?? -1;

    /// <summary>
    /// The screen rectangles of the controls and panels on the screen now (and an open list), for
    /// something drawn in the scene that must stay clear of them. Texts are inside their panels;
    /// anything taking more than <paramref name="largestShare"/> of the screen (a dialog's dim, a
    /// fade, a page of settings) is not a place to keep clear of, as nothing would be left.
    /// </summary>
    public void CollectOccupiedRects(List<Rect> into, float largestShare = 0.5f)
    {
        into.Clear();
        var screen = Scene.Runner?.Screen;
        float screenArea = screen == null ? float.MaxValue : (float)screen.Width * screen.Height;
        foreach (var item in Layout)
        {
            bool occupies = item.Kind == UiDrawKind.DropdownList
                || (item.Kind == UiDrawKind.Widget && item.Opacity > 0f && item.Widget is Selectable or Image);
            if (occupies && item.Rect.Width * item.Rect.Height <= largestShare * screenArea) into.Add(item.Rect);
        }
    }

    // ----- routing -----

    private sealed class PointerState
    {
        public Widget? Pressed;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        public int Option = -1;
    }

    internal void ProcessPointers(Input input)
    {
        // Closed by the key, the list takes no press of its own: the next one reaches what it lands on;
        // and the key closes nothing else (a page of settings).
        if (OpenDropdown != null && input.KeyDownUnclaimed(Key.Escape))
        {
            OpenDropdown.Close();
            input.ClaimKey(Key.Escape);
        }
        UpdateHover(input);
        ScrollWithWheel(input);

        // A locked cursor looks around; it does not point at the controls.
        bool mouse = !input.Cursor.Locked;
        if (mouse && input.GetMouseButtonDown(0)) Down(Input.MousePointerId, input.MousePosition);
        else if (input.GetMouseButton(0)) Move(Input.MousePointerId, input.MousePosition);
        if (input.GetMouseButtonUp(0)) Up(Input.MousePointerId, input.MousePosition, canceled: false);

        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Up(t.FingerId, t.Position, canceled: false); break;
                case TouchPhase.Canceled: Up(t.FingerId, t.Position, canceled: true); break;
            }
        }
    }

    private void UpdateHover(Input input)
    {
        Widget? now = null;
        if (input.MousePresent && input.TouchCount == 0 && !input.Cursor.Locked)
        {
            var hit = HitTest(input.MousePosition);
            if (hit.Handler is { } h && h != OpenDropdown && h.AcceptsPointers) now = h;
            // The keys move the highlight too: a mouse that stands still leaves theirs.
            if (OpenDropdown is { } dd)
            {
                int underMouse = dd.OptionAt(input.MousePosition);
                if (input.MousePosition != _lastHoverPoint || (underMouse >= 0 && dd.HoveredOption < 0)) dd.HoveredOption = underMouse;
            }
        }
        _lastHoverPoint = input.MousePosition;
        if (_hovered != null && _hovered != now) _hovered.IsHovered = false;
        _hovered = now;
        if (now != null) now.IsHovered = true; // again after a disable cleared it
    }

    private void Down(int id, Vector2 position)
    {
        if (_pointers.TryGetValue(id, out var stale)) Release(stale, id, position, canceled: true);
        var state = new PointerState { PressPosition = position, LastPosition = position };
        _pointers[id] = state;

        if (OpenDropdown is { } dd)
        {
            NoteCaught(position);
            _focus.PointerPressed(dd);
            int option = dd.OptionAt(position);
            if (option >= 0) { state.Pressed = dd; state.Option = option; }
            else dd.Close();
            return;
        }

        var hit = HitTest(position);
        if (hit.Caught) NoteCaught(position);
        var handler = hit.Handler is { AcceptsPointers: true } h ? h : null;
        _focus.PointerPressed(handler);
        if (FocusedInputField is { } field && field != handler) field.Unfocus();
        if (handler == null) return;
        state.Pressed = handler;
        handler.PressCount++;
        handler.PointerDown(new PointerEvent(id, position, position));
    }

    private void Move(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var state) || state.Pressed == null) return;
        if (position == state.LastPosition) return;
        state.LastPosition = position;
        if (state.Option >= 0) return;
        if (BecomesScroll(state, id, position) is { } scroll)
        {
            // The scroll follows from where the move stopped being a press.
            state.Pressed = scroll;
            state.PressPosition += new Vector2(0f, MathF.CopySign(ScrollDragThreshold, position.Y - state.PressPosition.Y));
            scroll.BeginDrag();
        }
        if (state.Pressed.AcceptsPointers) state.Pressed.Drag(new PointerEvent(id, position, state.PressPosition));
    }

    /// <summary>Pixels a press on a control in a scroll view may move up or down before it scrolls instead.</summary>
    private const float ScrollDragThreshold = 10f;

    // A press on a button of a scrolled list that moves up or down is a scroll, not a press.
    private static ScrollView? BecomesScroll(PointerState state, int id, Vector2 position)
    {
        if (state.Pressed is ScrollView or Slider or null) return null;
        var d = position - state.PressPosition;
        if (MathF.Abs(d.Y) < ScrollDragThreshold || MathF.Abs(d.Y) < MathF.Abs(d.X)) return null;
        if (ScrollViewAbove(state.Pressed) is not { CanScroll: true } scroll) return null;
        var w = state.Pressed;
        w.PressCount = Math.Max(0, w.PressCount - 1);
        w.PointerUp(new PointerEvent(id, position, state.PressPosition));
        return scroll;
    }

    private static ScrollView? ScrollViewAbove(Widget widget)
    {
        for (var o = widget.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll) return scroll;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void ScrollWithWheel(Input input)
    {
        float notches = input.ScrollWheelUnclaimed * 10f;
        if (notches == 0f || !input.MousePresent || input.Cursor.Locked) return;
        if (TopmostAt(input.MousePosition) is not { } hit || ScrollViewAbove(hit) is not { CanScroll: true } scroll) return;
        scroll.ScrollOffset -= notches * scroll.WheelStep;
        input.ClaimWheel();
    }

    /// <summary>The widget that takes a pointer at the point: the topmost raycast target there, or null.</summary>
    private Widget? TopmostAt(Vector2 point)
    {
        var items = Layout;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.DialogDim) return null;
            if (item.Kind != UiDrawKind.Widget || !item.Widget.RaycastTarget || !item.Rect.Contains(point)) continue;
            if (item.Clip is { } clip && !clip.Contains(point)) continue;
            return item.TakesPointers ? item.Widget : null;
        }
        return null;
    }

    /// <summary>Scrolls the scroll view a control sits in, if any, so that the control shows.</summary>
    internal void Reveal(Widget control)
    {
        if (ScrollViewAbove(control) is not { } scroll) return;
        if (!TryGetLaidOut(control, out var shown) || !TryGetLaidOut(scroll, out var window)) return;
        scroll.Reveal(shown.Rect, window.Rect, window.Scale);
        LayOut();
    }

    private void Up(int id, Vector2 position, bool canceled)
    {
        if (!_pointers.Remove(id, out var state)) return;
        Release(state, id, position, canceled);
    }

    private void Release(PointerState state, int id, Vector2 position, bool canceled)
    {
        var w = state.Pressed;
        if (w == null) return;
        var e = new PointerEvent(id, position, state.PressPosition);
        if (state.Option >= 0)
        {
            if (!canceled && w is Dropdown dd && dd.IsOpen && dd.OptionAt(position) == state.Option) dd.Choose(state.Option);
            return;
        }
        if (position != state.LastPosition && w.AcceptsPointers) w.Drag(e);
        w.PressCount = Math.Max(0, w.PressCount - 1);
        if (w.IsDestroyed) return;
        w.PointerUp(e);
        if (canceled || !w.AcceptsPointers) return;
        if (HitTest(position).Handler == w) w.Click(e);
    }

    private void NoteCaught(Vector2 position)
    {
        int frame = CurrentFrame;
        if (_caughtFrame != frame)
        {
            _caughtFrame = frame;
            _caughtThisFrame.Clear();
        }
        _caughtThisFrame.Add(position);
    }

    // ----- the keyboard's focus -----

    /// <summary>The control that has the keyboard's focus, or null.</summary>
    public Selectable? FocusedControl => _focus.Focused;

    /// <summary>Whether the focus ring is shown: from the first Tab until a pointer is pressed.</summary>
    public bool FocusRingShown => _focus.RingShown;

    /// <summary>The controls Tab goes through now, in reading order: those a pointer could reach.</summary>
    public List<Selectable> FocusOrder() => _focus.Order();

    /// <summary>Gives the focus to a control (null takes it away), showing the ring or leaving it as it is.</summary>
    public void Focus(Selectable? control, bool showRing = true) => _focus.FocusOn(control, showRing);

    /// <summary>The focused control as laid out this frame, while the ring is shown; false when there is no ring to draw.</summary>
    public bool TryGetFocusRing(out UiDrawItem item) => _focus.TryGetRing(out item);

    /// <summary>The keys of this frame, after the pointers: to a text field, an open list or the focused control first.</summary>
    internal void ProcessKeys(Input input) => _focus.ProcessKeys(input, Scene.Runner?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>An open dialog covers the screen below it.</summary>
    internal bool HasOpenModal
    {
        get
        {
            foreach (var item in Layout)
                if (item.Kind == UiDrawKind.DialogDim && item.TakesPointers) return true;
            return false;
        }
    }

    /// <summary>
    /// The controls a pointer could reach now, in reading order: on the screen, interactable,
    /// taking pointers, and the ones a press on their middle would go to.
    /// </summary>
    internal void CollectFocusable(List<Selectable> into)
    {
        into.Clear();
        var items = Layout;
        var screen = new Rect(0, 0, Scene.Runner?.Screen.Width ?? 0, Scene.Runner?.Screen.Height ?? 0);
        var rects = new Dictionary<Selectable, Rect>();
        foreach (var item in items)
        {
            if (item.Kind != UiDrawKind.Widget || !item.TakesPointers) continue;
            if (item.Widget is not Selectable { Focusable: true, AcceptsPointers: true } control) continue;
            var r = item.Rect;
            if (r.Width <= 0 || r.Height <= 0 || rects.ContainsKey(control)) continue;
            if (!Reachable(control, item, screen)) continue;
            rects[control] = r;
            into.Add(control);
        }
        ReadingOrder.Sort(into, c => rects[c]);
    }

    // A press on its middle would go to it; in a scroll view, a control scrolled out of the window
    // counts when the window itself can be reached, as scrolling brings it in.
    private bool Reachable(Selectable control, UiDrawItem item, Rect screen)
    {
        var r = item.Rect;
        if (item.Clip is not { } clip) return screen.Contains(r.Center) && HitTest(r.Center, underOpenList: true).Handler == control;
        var shown = Intersect(clip, r);
        if (shown.Width > 0.5f && shown.Height > 0.5f)
            return screen.Contains(shown.Center) && HitTest(shown.Center, underOpenList: true).Handler == control;
        return screen.Contains(clip.Center) && ScrollViewAbove(control) is { } scroll
            && TopmostAt(clip.Center) is { } there && ScrollViewAbove(there) == scroll
            && TopmostInScrollView(scroll, r.Center) is { } hit && HandlerFor(hit) == control;
    }

    /// <summary>What a press at the point would reach among a scroll view's content, scrolled or not.</summary>
    private Widget? TopmostInScrollView(ScrollView scroll, Vector2 point)
    {
        var items = Layout;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Kind != UiDrawKind.Widget || !item.Widget.RaycastTarget || !item.Rect.Contains(point)) continue;
            if (item.Widget == scroll || ScrollViewAbove(item.Widget) != scroll) continue;
            return item.TakesPointers ? item.Widget : null;
        }
        return null;
    }

    /// <summary>Whether the widget is laid out this frame where pointers could reach it, covered or not.</summary>
    internal bool IsLaidOutForPointers(Widget widget)
    {
        foreach (var item in Layout)
            if (item.Kind == UiDrawKind.Widget && item.Widget == widget) return item.TakesPointers;
        return false;
    }

    internal bool TryGetLaidOut(Widget widget, out UiDrawItem laidOut)
    {
        foreach (var item in Layout)
            if (item.Kind == UiDrawKind.Widget && item.Widget == widget) { laidOut = item; return true; }
        laidOut = default;
        return false;
    }

    // ----- focus and open lists -----

    internal void OpenDropdownList(Dropdown dropdown)
    {
        if (OpenDropdown != null && OpenDropdown != dropdown) OpenDropdown.Close();
        OpenDropdown = dropdown;
    }

    internal void DropdownClosed(Dropdown dropdown)
    {
        if (OpenDropdown == dropdown) OpenDropdown = null;
    }

    internal void FocusInputField(InputField field)
    {
        if (FocusedInputField != null && FocusedInputField != field) FocusedInputField.Unfocus();
        FocusedInputField = field;
    }

    internal void InputFieldUnfocused(InputField field)
    {
        if (FocusedInputField == field) FocusedInputField = null;
    }
}
