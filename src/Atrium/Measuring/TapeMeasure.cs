using System.Numerics;
using Atrium.Apartments;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Walkthrough;

namespace Atrium.Measuring;

/// <summary>
/// The tape measure of the walk and the plan: while it is on, a click (or tap) puts one end on
/// the surface under the pointer, the next click the other, and the distance shows in metres to
/// the centimetre on the line between them; a third click starts a new measure. Until the second
/// end is down the line follows the pointer. On the plan both ends lie on the floor of the walk's
/// storey. Escape or the button ends it. A press that drags still looks round or pans the plan.
/// </summary>
public sealed class TapeMeasure : Component, IReportsState
{
    /// <summary>How far a click may move and still be a click, in centimetres on the screen.</summary>
    public const float ClickTravel = 0.2f;

    /// <summary>How far the tape reaches in the walk, in metres.</summary>
    public const float Reach = 60f;

    /// <summary>The line's thickness in the walk (metres), and on the plan as a share of the plan's half height.</summary>
    public const float WalkThickness = 0.012f, PlanThickness = 0.006f;

    // ----- set in the scene -----
    public Camera? walkCamera;
    public Camera? planCamera;
    public ZvPersonController? walk;

    /// <summary>The walk's manual controls: they do not lock the cursor on a click while measuring.</summary>
    public DroneFlying? manualControls;

    /// <summary>Switched off while measuring: what else a click in the walk would do (the click to go).</summary>
    public Component?[] pausedWhileMeasuring = Array.Empty<Component?>();

    /// <summary>Layers a measure's end may lie on: what is drawn and solid.</summary>
    public int surfaceMask = LayerMask.DefaultRaycastLayers;

    /// <summary>Layers of trigger boxes that stand for drawn things (the loose furniture).</summary>
    public int pieceMask;

    /// <summary>The line (a unit box along its z), the two ends, the distance's label with its text, and the button.</summary>
    public SceneObject? line;
    public SceneObject? startMark;
    public SceneObject? endMark;
    public RectTransform? label;
    public TextLabel? labelText;
    public Button? button;

    /// <summary>The hint shown while measuring.</summary>
    public SceneObject? hint;

    /// <summary>The walk's controls, which the tape belongs to: measuring ends when they go (the walk is left).</summary>
    public SceneObject? shownWith;

    private bool _measuring;
    private Vector3? _first;
    private Vector3? _second;
    private Vector3? _hover;
    private bool _pressed;
    private Vector2 _pressAt;
    private Camera? _measuredWith;
    private readonly Dictionary<Component, bool> _paused = new();
    private bool _lockingWas = true;

    public bool IsMeasuring => _measuring;

    /// <summary>The ends of the measure being made or last made, in the world.</summary>
    public Vector3? First => _first;
    public Vector3? Second => _second;

    /// <summary>The last measure finished, in metres.</summary>
    public float? LastMetres { get; private set; }

    public void Toggle() => SetMeasuring(!_measuring);

    public void SetMeasuring(bool on)
    {
        if (on == _measuring) return;
        _measuring = on;
        _first = _second = _hover = null;
        _pressed = false;
        if (manualControls != null)
        {
            if (on)
            {
                _lockingWas = manualControls.cursorLockingEnabled;
                manualControls.cursorLockingEnabled = false;
                // The pointer is the tape's: a locked cursor would hide it.
                if (RunnerOrNull != null && Input.Cursor.Locked) manualControls.UnlockCursor();
            }
            else manualControls.cursorLockingEnabled = _lockingWas;
        }
        foreach (var c in pausedWhileMeasuring)
        {
            if (c == null) continue;
            if (on)
            {
                _paused[c] = c.Enabled;
                c.Enabled = false;
            }
            else if (_paused.TryGetValue(c, out bool was)) c.Enabled = was;
        }
        if (!on) _paused.Clear();
        ShowButton();
        Draw();
    }

    protected override void OnDisabled() => SetMeasuring(false);

    protected override void OnFrame()
    {
        if (!_measuring) return;
        if (Input.GetKeyDown(Key.Escape) || shownWith is { ActiveInScene: false })
        {
            SetMeasuring(false);
            return;
        }
        var camera = ShownCamera();
        // The ends of the walk lie on walls and furniture, those of the plan on the floor: a switch between them starts anew.
        if (camera != _measuredWith)
        {
            _first = _second = null;
            _measuredWith = camera;
        }
        var (pointer, down, up, over) = ReadPointer();
        _hover = camera != null && !over ? PointOn(camera, pointer) : null;
        if (down && !over)
        {
            _pressed = true;
            _pressAt = pointer;
        }
        if (up && _pressed)
        {
            _pressed = false;
            bool click = Vector2.Distance(pointer, _pressAt) <= DroneFlying.centimetersToPixels(ClickTravel, Runner.Screen);
            if (click && _hover is { } p) Put(p);
        }
        Draw();
    }

    /// <summary>One end of a measure where a click fell: the first, the second, or the first of a new one.</summary>
    public void Put(Vector3 point)
    {
        if (_first == null || _second != null)
        {
            _first = point;
            _second = null;
        }
        else
        {
            _second = point;
            LastMetres = Vector3.Distance(_first.Value, point);
        }
        Draw();
    }

    /// <summary>The plan while it is shown, else the walk's camera.</summary>
    private Camera? ShownCamera() =>
        planCamera is { IsActiveAndEnabled: true } ? planCamera : walkCamera is { IsActiveAndEnabled: true } ? walkCamera : null;

    private bool OnPlan => ShownCamera() is { } c && c == planCamera;

    private (Vector2 Pointer, bool Down, bool Up, bool Over) ReadPointer()
    {
        var input = Input;
        if (Runner.Platform.IsMobile)
        {
            if (input.TouchCount == 0) return (_pressAt, false, false, true);
            var t = input.GetTouch(0);
            bool over = input.IsPointerOverControl(t.FingerId);
            return (t.Position, t.Phase == TouchPhase.Began, t.Phase is TouchPhase.Ended, over || input.TouchCount > 1);
        }
        return (input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.IsPointerOverControl());
    }

    /// <summary>The point a ray through the screen point meets: on the plan the floor of the walk's storey, in the walk the nearest surface.</summary>
    public Vector3? PointOn(Camera camera, Vector2 screenPoint)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        if (camera == planCamera)
        {
            float floor = FloorHeight();
            if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
            float t = (floor - ray.Origin.Y) / ray.Direction.Y;
            return t > 0 ? ray.Origin + ray.Direction * t : null;
        }
        var solid = Scene.Physics.Raycast(ray.Origin, ray.Direction, Reach, surfaceMask, QueryTriggers.Ignore);
        var piece = pieceMask != 0 ? Scene.Physics.Raycast(ray.Origin, ray.Direction, Reach, pieceMask, QueryTriggers.Collide) : null;
        var hit = piece is { } p && (solid is not { } s || p.Distance < s.Distance) ? piece : solid;
        return hit?.Point;
    }

    private float FloorHeight()
    {
        if (walk == null) return 0f;
        int i = walk.CurrentFloorIndex;
        return i >= 0 && i < walk.floorElevations.Length ? walk.floorElevations[i] : walk.SceneObject.Position.Y;
    }

    private void ShowButton()
    {
        if (button == null) return;
        button.Color = _measuring ? UiColors.AccentLight : UiColors.Accent;
        var caption = button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (caption != null) caption.Color = _measuring ? UiColors.Accent : UiColors.TextOnAccent;
    }

    /// <summary>The line from the first end to the second (or to the pointer), its ends and its label.</summary>
    private void Draw()
    {
        hint?.SetActive(_measuring);
        var end = _second ?? _hover;
        var camera = RunnerOrNull != null ? ShownCamera() : null;
        bool shown = _measuring && _first != null && camera != null;
        startMark?.SetActive(shown);
        endMark?.SetActive(shown && end != null);
        line?.SetActive(shown && end != null);
        label?.SceneObject.SetActive(shown && end != null);
        if (!shown || end == null || camera == null) return;

        // On the plan the tape lies over the furniture, just below the cut, so that it shows from above.
        bool plan = OnPlan;
        float lift = plan ? Generation.PlanCut.Height - 0.1f : 0f;
        var a = _first!.Value + new Vector3(0, lift, 0);
        var b = end.Value + new Vector3(0, lift, 0);
        float thickness = plan ? camera.OrthographicSize * PlanThickness * 2 : WalkThickness;
        Place(line!, a, b, thickness);
        foreach (var (mark, at) in new[] { (startMark, a), (endMark, b) })
            if (mark != null)
            {
                mark.Position = at;
                mark.LocalScale = new Vector3(thickness * 3.5f);
            }

        float metres = Vector3.Distance(_first.Value, end.Value);
        if (labelText != null) labelText.Text = new ApartmentTexts(Runner.Localization).Length(metres);
        if (label != null)
        {
            // On the line's middle; measuring across a room from inside it, that is where the eye is, so by the last end instead.
            var at = new[] { (a + b) / 2, b, a }.Select(camera.WorldToScreenPoint).FirstOrDefault(p => plan || OnScreen(camera, p), new Vector3(0, 0, -1));
            label.SceneObject.SetActive(at.Z > 0 || plan);
            float scale = label.ScaleFactor;
            label.AnchorMin = label.AnchorMax = Vector2.Zero;
            label.AnchoredPosition = new Vector2(at.X, at.Y) / (scale > 0 ? scale : 1f) + new Vector2(0, 18f);
        }
    }

    private static bool OnScreen(Camera camera, Vector3 p)
    {
        var r = camera.PixelRect;
        return p.Z > camera.NearClip + 0.2f && p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    private static void Place(SceneObject line, Vector3 a, Vector3 b, float thickness)
    {
        var d = b - a;
        float length = d.Length();
        line.Position = (a + b) / 2;
        line.Rotation = length > 1e-5f ? Rotations.LookRotation(d / length, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        line.LocalScale = new Vector3(thickness, thickness, MathF.Max(length, 1e-4f));
    }

    public void ReportState(IDictionary<string, object?> state) => state["measure"] = new Dictionary<string, object?>
    {
        ["active"] = _measuring,
        ["lastM"] = LastMetres is { } m ? Math.Round(m, 2) : null,
    };
}
