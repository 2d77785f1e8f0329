using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;

namespace Atrium.Views;

/// <summary>
/// Keeps its camera on a sphere around a target and looks at it. Dragging turns the camera
/// around the target, the wheel or a pinch zooms, and where allowed a second button, two fingers
/// or the keyboard move the target inside a rectangle or an ellipse around its start. A released
/// drag keeps turning and slows down by <see cref="inertia"/> each frame.
/// </summary>
public sealed class CameraOrbitUniversal : Component
{
    public enum MouseButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
        Arrows = 3,
    }

    public enum MouseForwardMovement
    {
        Forward = 0,
        Up = 1,
    }

    public enum LimitShape
    {
        Rectangle = 0,
        Ellipse = 1,
    }

    /// <summary>A drag turns the camera by this many degrees per pixel for each unit of speed.</summary>
    private const float DegreesPerPixelAndSpeed = 0.02f;

    /// <summary>Mouse and finger movement of the target: units per pixel for each unit of speed.</summary>
    private const float TargetUnitsPerPixelAndSpeed = -0.02f;

    /// <summary>The keyboard moves the target five times the speed factor in units per second.</summary>
    private const float ArrowsScale = -5f;

    // ----- set in the scene -----
    public SceneObject? target;
    public float distance = 40f;
    public float initialHorizontalAngle = 25f;
    public float initialVerticalAngle = 20f;
    public float minVerticalAngle = 5f;
    public float maxVerticalAngle = 90f;
    public float minDistance = 15f;
    public float maxDistance = 45f;
    public float horizontalSpeed = 10f;
    public float verticalSpeed = 10f;
    public float wheelZoomSpeed = 20f;
    public float touchZoomSpeed = 0.1f;
    public float inertia = 0.8f;
    public MouseButton rotationMouseButton = MouseButton.Left;
    public bool allowTargetMove;
    public float targetMovementSpeedPC = 3.5f;
    public float targetMovementSpeedTouch = 1f;
    public MouseButton movementMouseButton = MouseButton.Right;
    public MouseForwardMovement mouseForwardMovement = MouseForwardMovement.Forward;
    public bool allowVerticalMovement = true;
    public bool allowHorizontalMovement = true;
    public Vector2 targetDistanceLimit = new(30f, 30f);
    public LimitShape shapeOfLimit = LimitShape.Rectangle;

    public static bool RUNNING_ON_ANDROID;
    public static bool RUNNING_ON_IOS;
    public static bool RUNNING_ON_MOBILE;

    // ----- state -----
    public float xPosition;
    public float yPosition;
    public Vector3 initTargetPosition;

    /// <summary>The operating-system profile and the wheel's factor.</summary>
    public WheelProfile Wheel { get; } = new();

    /// <summary>The pointer memory shared in form with the map camera.</summary>
    public PointerGestures Gestures { get; } = new();

    public bool IsCameraMoving => Gestures.IsCameraMoving;

    /// <summary>The current or just-ended pointer gesture was a drag, or began over an on-screen control.</summary>
    public bool BlockCasting => Gestures.BlockCasting;

    private bool IsWebBuild => Runner.Platform.Kind == PlatformKind.Web;

    protected override void OnCreated()
    {
        var kind = Runner.Platform.Kind;
        RUNNING_ON_ANDROID = kind == PlatformKind.Android;
        RUNNING_ON_IOS = kind == PlatformKind.IOS;
        RUNNING_ON_MOBILE = RUNNING_ON_ANDROID || RUNNING_ON_IOS;

        xPosition = initialHorizontalAngle;
        yPosition = initialVerticalAngle;
        Gestures.isMovingThreshold = centimetersToPixels(Gestures.isMovingThreshold, Runner.Screen);
        initTargetPosition = target?.Position ?? Vector3.Zero;
        Wheel.Load(IsWebBuild);
    }

    /// <summary>Moves the target there and makes that point the centre of its limit.</summary>
    public void SetCameraTargetPosition(Vector3 position)
    {
        if (target != null) target.Position = position;
        initTargetPosition = position;
    }

    public Vector3 GetCameraTargetPosition() => target?.Position ?? initTargetPosition;

    public Vector3 GetCameraInitPosition() => initTargetPosition;

    /// <summary>The wheel profile: 0 or 1.</summary>
    public void SetOperatingSystem(int systemIndex) => Wheel.Set(systemIndex, IsWebBuild);

    /// <summary>Pixels on this screen in centimetres; a screen that reports no density enters as 0.</summary>
    public static float pixelsToCentimeters(float pixels, Screen screen) => PointerGestures.pixelsToCentimeters(pixels, screen.Dpi);

    /// <summary>Centimetres on this screen in pixels; a screen that reports no density gives 0.</summary>
    public static float centimetersToPixels(float cm, Screen screen) => PointerGestures.centimetersToPixels(cm, screen.Dpi);

    protected override void OnFrame()
    {
        var input = Input;
        var g = Gestures;
        g.BeginFrame();

        bool movementIsButton = movementMouseButton != MouseButton.Arrows;
        bool moveHeld = allowTargetMove && movementIsButton && Held(movementMouseButton);

        bool movementUp = movementIsButton && Up(movementMouseButton);
        bool released = RUNNING_ON_MOBILE ? PointerGestures.FingerReleased(input) : Up(rotationMouseButton) || movementUp;
        if (released) g.Release(movementUp);

        // A lifted finger is no longer dragging: its frame coasts, as the mouse's release frame does,
        // instead of taking the lift's standstill as the last movement and stopping the spin dead.
        bool lifted = PointerGestures.LoneFingerLifted(input);
        bool drag = (input.TouchCount == 1 && !lifted) || (!RUNNING_ON_MOBILE && (moveHeld || Held(rotationMouseButton)));
        bool coast = RUNNING_ON_MOBILE ? input.TouchCount == 0 || lifted : !Held(rotationMouseButton);
        if (drag) Drag(input, moveHeld);
        else if (coast) g.Coast(inertia, Turn);

        if (RUNNING_ON_MOBILE) ManageTwoFingersTouch();
        else
        {
            if (allowTargetMove && movementMouseButton == MouseButton.Arrows) ArrowsMove();
            SetCameraTargetDistanceForPC();
        }

        yPosition = Angles.ClampAngle(yPosition, minVerticalAngle, maxVerticalAngle);
        Place();
        g.EndFrame(clearOverGui: true);
    }

    /// <summary>Sits <see cref="distance"/> behind the target along its own view, tilted by the elevation and turned by the heading.</summary>
    private void Place()
    {
        var rotation = Rotations.FromEuler(yPosition, xPosition, 0f);
        SceneObject.Rotation = rotation;
        SceneObject.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + GetCameraTargetPosition();
    }

    private void Drag(Input input, bool moveHeld)
    {
        var (position, pointerId, fingerBegan) = PointerGestures.Primary(input);
        bool pressBegins = RUNNING_ON_MOBILE ? fingerBegan : Down(rotationMouseButton) || (allowTargetMove && Down(movementMouseButton));
        if (!Gestures.Drag(position, pressBegins, () => input.IsPointerOverControl(pointerId))) return;
        if (moveHeld) MoveTarget(Gestures.lastDelta);
        // Movement inside the dead zone is never applied.
        else if (Gestures.blockCasting) Turn(Gestures.lastDelta);
    }

    private void Turn(Vector2 delta)
    {
        xPosition += delta.X * horizontalSpeed * DegreesPerPixelAndSpeed;
        yPosition = Math.Clamp(yPosition - delta.Y * verticalSpeed * DegreesPerPixelAndSpeed, minVerticalAngle, maxVerticalAngle);
    }

    private void MoveTarget(Vector2 delta)
    {
        if (target == null) return;
        Vector2 v;
        if (Runner.Platform.IsMobile) v = delta * targetMovementSpeedTouch * TargetUnitsPerPixelAndSpeed;
        else if (movementMouseButton == MouseButton.Arrows) v = delta * ArrowsScale;
        else v = delta * targetMovementSpeedPC * TargetUnitsPerPixelAndSpeed;
        float h = allowHorizontalMovement ? v.X : 0f;
        float u = allowVerticalMovement ? v.Y : 0f;
        var offset = mouseForwardMovement == MouseForwardMovement.Forward ? new Vector3(h, 0f, u) : new Vector3(h, u, 0f);
        var heading = Rotations.Heading(Rotations.HeadingOf(SceneObject.Rotation));
        var position = target.Position + Vector3.Transform(offset, heading);

        if (MovementLimit.IsLimited(targetDistanceLimit))
        {
            var limited = MovementLimit.Apply(position - initTargetPosition, targetDistanceLimit,
                ellipse: shapeOfLimit == LimitShape.Ellipse, up: mouseForwardMovement == MouseForwardMovement.Up);
            position = initTargetPosition + limited;
        }
        target.Position = position;
    }

    private void ManageTwoFingersTouch()
    {
        var g = Gestures;
        if (!g.TwoFingers(Input, RUNNING_ON_MOBILE, allowTargetMove, out float d, out var centre, out _)) return;
        switch (g.twoFingerAction)
        {
            // Spreading the fingers brings the camera closer.
            case PointerGestures.TwoFingerAction.Zooming:
                distance = Math.Clamp(distance - (d - g.lastTouchesDistance) * touchZoomSpeed, minDistance, maxDistance);
                break;
            case PointerGestures.TwoFingerAction.Moving:
                MoveTarget(centre - g.lastCenterPoint);
                break;
        }
        g.EndTwoFingers(d, centre);
    }

    private void ArrowsMove()
    {
        var delta = PointerGestures.ArrowsDelta(Input, targetMovementSpeedPC * Time.DeltaTime);
        if (delta != Vector2.Zero) MoveTarget(delta);
    }

    /// <summary>Scrolling forward brings the camera closer.</summary>
    private void SetCameraTargetDistanceForPC() =>
        distance = Math.Clamp(distance - Input.ScrollWheel * wheelZoomSpeed * Wheel.scrollMultiplier, minDistance, maxDistance);

    private bool Held(MouseButton button) => PointerGestures.Held(Input, (int)button);
    private bool Down(MouseButton button) => PointerGestures.Down(Input, (int)button);
    private bool Up(MouseButton button) => PointerGestures.Up(Input, (int)button);
}
