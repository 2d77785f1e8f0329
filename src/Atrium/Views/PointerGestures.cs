using System.Numerics;
using Atrium.Engine.UserInput;

namespace Atrium.Views;

/// <summary>
/// The pointer memory that the orbit and map cameras share: the press dead zone, the last
/// frame's movement and its decay after a release, the two-finger decision between zooming and
/// moving, and whether the current gesture must not count as a tap. Each camera decides when to
/// call which step and what a movement does.
/// </summary>
public sealed class PointerGestures
{
    public enum TwoFingerAction
    {
        NoAction = 0,
        Zooming = 1,
        Moving = 2,
    }

    /// <summary>A decaying spin below this many pixels a frame stops.</summary>
    private const float StopBelowPixels = 0.5f;

    /// <summary>A pinch must change the finger distance by this many dead zones to zoom.</summary>
    private const float ZoomThresholdFactor = 1.2f;

    // Starts past the clearing frames, so that nothing is cleared before the first release.
    public int frameCount = 10;
    public bool blockCasting;
    public Vector2 initialPointerPosition;
    public Vector2 lastDelta;
    public Vector2 lastPointerPosition;
    public float lastTouchesDistance;
    public Vector2 lastCenterPoint;

    /// <summary>The press dead zone in pixels (given in centimetres until the camera converts it at creation).</summary>
    public float isMovingThreshold = 0.2f;

    public bool was2FingersTouch;
    public bool wasOverGuiElement;
    public Vector2 initTwoFingerCenter;
    public float initTwoFingerDistance;
    public TwoFingerAction twoFingerAction = TwoFingerAction.NoAction;

    public bool IsCameraMoving => lastDelta.LengthSquared() > 0.0001f;

    public bool BlockCasting => blockCasting || wasOverGuiElement;

    // A reported density of 0 enters these unchanged: there is no substitute density here.
    public static float pixelsToCentimeters(float pixels, float dotsPerInch) => pixels / dotsPerInch * 2.54f;

    public static float centimetersToPixels(float cm, float dotsPerInch) => cm / 2.54f * dotsPerInch;

    public void BeginFrame() => frameCount++;

    /// <summary>
    /// The pointer was released: a tap stops the spin; after a drag the spin goes on unless
    /// the movement button was the one released.
    /// </summary>
    public void Release(bool movementButtonUp)
    {
        frameCount = 0;
        if (!blockCasting || movementButtonUp) lastDelta = Vector2.Zero;
    }

    /// <summary>
    /// One frame of a one-pointer drag. Returns false when the press began over an on-screen
    /// control, and then the drag does nothing for the whole press.
    /// </summary>
    public bool Drag(Vector2 position, bool pressBegins, Func<bool> pointerOverControl)
    {
        if (pressBegins)
        {
            initialPointerPosition = position;
            wasOverGuiElement = pointerOverControl();
        }
        if (wasOverGuiElement) return false;
        if (Vector2.Distance(position, initialPointerPosition) > isMovingThreshold) blockCasting = true;

        // No jump when a press begins or one of two fingers lifts.
        Vector2 previous = lastPointerPosition;
        if (pressBegins || was2FingersTouch)
        {
            was2FingersTouch = false;
            previous = position;
        }
        lastDelta = position - previous;
        lastPointerPosition = position;
        return true;
    }

    /// <summary>After a release: the last movement decays by <paramref name="inertia"/>, is applied, and stops below half a pixel.</summary>
    public void Coast(float inertia, Action<Vector2>? apply)
    {
        lastDelta *= inertia;
        apply?.Invoke(lastDelta);
        if (lastDelta.Length() < StopBelowPixels) lastDelta = Vector2.Zero;
    }

    /// <summary>
    /// The common start of a two-finger frame: records a new gesture and decides, zoom first,
    /// what it does. False when there are not exactly two fingers down on a touch device, or a
    /// finger came down over an on-screen control. <paramref name="mayMove"/> says whether an
    /// undecided gesture may become a movement.
    /// </summary>
    public bool TwoFingers(Input input, bool touchDevice, bool mayMove, out float distance, out Vector2 centre, out bool began)
    {
        distance = 0f;
        centre = Vector2.Zero;
        began = false;
        wasOverGuiElement = IsNewFingerOverGuiElement(input, wasOverGuiElement);
        if (input.TouchCount != 2 || !touchDevice || wasOverGuiElement) return false;

        was2FingersTouch = true;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        distance = Vector2.Distance(a.Position, b.Position);
        centre = (a.Position + b.Position) / 2f;
        began = a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began;
        if (began)
        {
            lastTouchesDistance = distance;
            lastCenterPoint = centre;
            initTwoFingerCenter = centre;
            initTwoFingerDistance = distance;
            twoFingerAction = TwoFingerAction.NoAction;
        }
        else if (a.Phase == TouchPhase.Ended || b.Phase == TouchPhase.Ended)
        {
            blockCasting = true;
        }

        if (twoFingerAction == TwoFingerAction.NoAction)
        {
            if (MathF.Abs(distance - initTwoFingerDistance) > isMovingThreshold * ZoomThresholdFactor)
                twoFingerAction = TwoFingerAction.Zooming;
            else if (mayMove && Vector2.Distance(centre, initTwoFingerCenter) > isMovingThreshold)
                twoFingerAction = TwoFingerAction.Moving;
        }
        return true;
    }

    /// <summary>The end of a two-finger frame that <see cref="TwoFingers"/> let through.</summary>
    public void EndTwoFingers(float distance, Vector2 centre)
    {
        lastTouchesDistance = distance;
        lastCenterPoint = centre;
    }

    /// <summary>In the second to fourth frame after a release the drag stops blocking taps.</summary>
    public void EndFrame(bool clearOverGui)
    {
        if (frameCount < 2 || frameCount > 4) return;
        blockCasting = false;
        if (clearOverGui) wasOverGuiElement = false;
    }

    /// <summary>The pointer of a one-pointer drag: the first finger when one is down, else the mouse.</summary>
    public static (Vector2 Position, int PointerId, bool FingerBegan) Primary(Input input)
    {
        if (input.TouchCount == 0) return (input.MousePosition, Input.MousePointerId, false);
        var first = input.GetTouch(0);
        return (first.Position, first.FingerId, first.Phase == TouchPhase.Began);
    }

    /// <summary>A lone finger was lifted (touch devices release by fingers, not buttons).</summary>
    public static bool FingerReleased(Input input) => input.TouchCount >= 1 && input.GetTouch(0).Phase == TouchPhase.Ended;

    /// <summary>The only finger on the screen left it this frame.</summary>
    public static bool LoneFingerLifted(Input input) =>
        input.TouchCount == 1 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>
    /// The keyboard's movement this frame: W or Up forwards, S or Down back, A or Left to the
    /// left, D or Right to the right, by <paramref name="step"/>; opposite keys cancel.
    /// </summary>
    public static Vector2 ArrowsDelta(Input input, float step)
    {
        var delta = Vector2.Zero;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) delta.Y -= step;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) delta.Y += step;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) delta.X += step;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) delta.X -= step;
        return delta;
    }

    // Only the platform's three buttons exist: the keyboard and "no action" are never held.
    public static bool Held(Input input, int button) => button is >= 0 and <= 2 && input.GetMouseButton(button);
    public static bool Down(Input input, int button) => button is >= 0 and <= 2 && input.GetMouseButtonDown(button);
    public static bool Up(Input input, int button) => button is >= 0 and <= 2 && input.GetMouseButtonUp(button);

    private static bool IsNewFingerOverGuiElement(Input input, bool oldValue)
    {
        foreach (var touch in input.Touches)
            if (touch.Phase == TouchPhase.Began && input.IsPointerOverControl(touch.FingerId)) return true;
        return oldValue;
    }
}
