using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Views;

/// <summary>
/// The map view's orthographic camera over the site. It does not turn: dragging with the
/// movement button (or one or two fingers, as configured) pans, the wheel or a pinch zooms, the
/// keyboard moves it when so configured, and the camera stays inside a rectangle or an ellipse
/// around where it started.
/// </summary>
public sealed class CameraOrthographicUniversal : Component, IReportsState
{
    /// <summary>
    /// Held, Down and Up cast these values to int and pass them on as button numbers, so
    /// renumbering a member changes which button is read.
    /// </summary>
    public enum MouseButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
        Arrows = 3,
        No_action = 4,
    }

    /// <summary>
    /// Chooses the axis that vertical pointer movement acts on: Z for Forward, Y for Up. Horizontal
    /// movement acts on X in both cases, before the camera's heading is applied.
    /// </summary>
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

    /// <summary>The keyboard moves the camera five times the speed factor in units per second.</summary>
    private const float ArrowsScale = -5f;

    // ----- set in the scene -----
    public float ortographicSize = 40f;
    /// <summary>
    /// The range is applied only where a zoom is computed. With mouse and keyboard that is each
    /// frame, so a start size of 40 drops to 25 in the first one; on Android and iOS it waits for a
    /// pinch. minSize must not exceed maxSize, or Math.Clamp throws.
    /// </summary>
    public float minSize = 5f;
    public float maxSize = 25f;
    public float wheelZoomSpeed = 20f;
    public float inertia = 0.8f;
    public MouseButton rotationMouseButton = MouseButton.No_action;
    public bool allowCameraMove;
    public float cameraMovementSpeedPC = 3.5f;
    public bool moveCameraWithOneFinger;
    public MouseButton movementMouseButton = MouseButton.Arrows;
    public MouseForwardMovement mouseForwardMovement = MouseForwardMovement.Forward;
    public bool allowVerticalMovement = true;
    public bool allowHorizontalMovement = true;
    public Vector2 orthographicSizeLimit = new(30f, 30f);
    public LimitShape shapeOfLimit = LimitShape.Rectangle;

    /// <summary>
    /// These three are static, so all instances share them, and they hold false until OnCreated has
    /// read the platform.
    /// </summary>
    public static bool RUNNING_ON_ANDROID;
    public static bool RUNNING_ON_IOS;
    public static bool RUNNING_ON_MOBILE;

    // ----- state -----
    public Camera? cameraComponent;
    /// <summary>
    /// Camera size when the current pinch began; the zoom is computed from it, not from the
    /// preceding frame.
    /// </summary>
    public float startOrthoSize = 1f;
    public Vector3 initCameraPosition;

    /// <summary>The operating-system profile and the wheel's factor.</summary>
    public WheelProfile Wheel { get; } = new();

    /// <summary>The pointer memory shared in form with the orbit camera.</summary>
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

        Gestures.isMovingThreshold = centimetersToPixels(Gestures.isMovingThreshold, Runner.Screen);
        Wheel.Load(IsWebBuild);
        initCameraPosition = SceneObject.Position;
        cameraComponent = SceneObject.GetComponent<Camera>();
    }

    /// <summary>Moves the camera there (keeping its height unless <paramref name="changeYValue"/>) and makes it the centre of the limit.</summary>
    public void SetCameraPosition(Vector3 position, bool changeYValue)
    {
        if (!changeYValue) position.Y = SceneObject.Position.Y;
        SceneObject.Position = position;
        initCameraPosition = position;
    }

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
        // A pan is held either by the movement button, if camera movement is allowed, or on mobile
        // by a single finger. The second way does not depend on allowCameraMove.
        bool moveHeld = (allowCameraMove && movementIsButton && Held(movementMouseButton))
            || (Runner.Platform.IsMobile && moveCameraWithOneFinger && (input.GetMouseButton(0) || input.TouchCount == 1));

        bool movementUp = movementIsButton && Up(movementMouseButton);
        bool released = RUNNING_ON_MOBILE ? PointerGestures.FingerReleased(input) : Up(rotationMouseButton) || movementUp;
        if (released) g.Release(movementUp);

        bool drag = input.TouchCount == 1 || (!RUNNING_ON_MOBILE && (moveHeld || Held(rotationMouseButton)));
        bool coast = RUNNING_ON_MOBILE ? input.TouchCount == 0 : !Held(rotationMouseButton);
        // Coasting gets no turn callback, because this camera does not rotate.
        if (drag) Drag(input, moveHeld);
        else if (coast) g.Coast(inertia, null);

        if (RUNNING_ON_MOBILE) ManageTwoFingersTouch();
        else
        {
            if (allowCameraMove && movementMouseButton == MouseButton.Arrows) ArrowsMove();
            SetCameraOrthographicSizeForPC();
        }

        // Written after panning, so MoveCamera converts pixels with the size that was on the
        // camera when the frame began. A size set directly on the component is overwritten here.
        if (cameraComponent != null) cameraComponent.OrthographicSize = ortographicSize;
        // The press over a control keeps blocking until the next press begins.
        g.EndFrame(clearOverGui: false);
    }

    private void Drag(Input input, bool moveHeld)
    {
        var (position, pointerId, fingerBegan) = PointerGestures.Primary(input);
        bool pressBegins = RUNNING_ON_MOBILE ? fingerBegan : Down(rotationMouseButton) || (allowCameraMove && Down(movementMouseButton));
        if (!Gestures.Drag(position, pressBegins, () => input.IsPointerOverControl(pointerId))) return;
        // A drag with only the rotation button still updates the gesture memory, but moves
        // nothing.
        if (moveHeld) MoveCamera(Gestures.lastDelta);
    }

    private void MoveCamera(Vector2 delta)
    {
        float screenHeight = Math.Max(1, Runner.Screen.Height);
        // Twice the size is the visible height, so the ground keeps up with the pointer: at size
        // 20 on a screen 1000 pixels high, one pixel is 0.04 units, and dragging 100 pixels right
        // moves the camera 4 units left. The minimum height of 1 prevents division by zero.
        var v = -delta * (2f * CurrentSize / screenHeight);
        // Keyboard input arrives already multiplied by speed and frame time, so the pixel scale
        // must not be applied to it.
        if (!Runner.Platform.IsMobile && movementMouseButton == MouseButton.Arrows) v = delta * ArrowsScale;
        float h = allowHorizontalMovement ? v.X : 0f;
        float u = allowVerticalMovement ? v.Y : 0f;
        var offset = mouseForwardMovement == MouseForwardMovement.Forward ? new Vector3(h, 0f, u) : new Vector3(h, u, 0f);
        // Only the heading is taken from the rotation, so the camera's downward tilt does not leak
        // into the pan.
        var heading = Rotations.Heading(Rotations.HeadingOf(SceneObject.Rotation));
        var position = SceneObject.Position + Vector3.Transform(offset, heading);

        // The limit acts on the whole offset from the centre, not on the single step, so repeated
        // small pans cannot add up past it.
        if (MovementLimit.IsLimited(orthographicSizeLimit))
        {
            var limited = MovementLimit.Apply(position - initCameraPosition, orthographicSizeLimit,
                ellipse: shapeOfLimit == LimitShape.Ellipse, up: mouseForwardMovement == MouseForwardMovement.Up, clampXFirst: true);
            position = initCameraPosition + limited;
        }
        SceneObject.Position = position;
    }

    private float CurrentSize => cameraComponent?.OrthographicSize ?? ortographicSize;

    private void ManageTwoFingersTouch()
    {
        var g = Gestures;
        // When one finger already pans, two fingers are left for zooming.
        bool mayMove = !moveCameraWithOneFinger && allowCameraMove;
        if (!g.TwoFingers(Input, RUNNING_ON_MOBILE, mayMove, out float distance, out var centre, out bool began)) return;
        if (began)
        {
            startOrthoSize = CurrentSize;
            Log.Info($"start {startOrthoSize} {g.initTwoFingerDistance}");
        }
        switch (g.twoFingerAction)
        {
            // Relative to where the pinch began: twice the finger distance halves the size.
            case PointerGestures.TwoFingerAction.Zooming when distance > 0f:
                // With size 20 and fingers 100 pixels apart at the start, 200 pixels gives 10,
                // while 50 gives 40, which is cut to a maxSize of 25. A distance of zero skips
                // this case, since it would divide by zero.
                ortographicSize = Math.Clamp(startOrthoSize * g.initTwoFingerDistance / distance, minSize, maxSize);
                Log.Info($"zooming {startOrthoSize} {g.initTwoFingerDistance} {distance} minmax {minSize} {maxSize}");
                break;
            case PointerGestures.TwoFingerAction.Moving:
                MoveCamera(centre - g.lastCenterPoint);
                break;
        }
        // Comes after the switch, because the Moving case still needs the preceding centre to get
        // its step.
        g.EndTwoFingers(distance, centre);
    }

    private void ArrowsMove()
    {
        var delta = PointerGestures.ArrowsDelta(Input, cameraMovementSpeedPC * Time.DeltaTime);
        if (delta != Vector2.Zero) MoveCamera(delta);
    }

    /// <summary>Scrolling forward zooms in.</summary>
    private void SetCameraOrthographicSizeForPC() =>
        ortographicSize = Math.Clamp(ortographicSize - Input.ScrollWheel * wheelZoomSpeed * Wheel.scrollMultiplier, minSize, maxSize);

    private bool Held(MouseButton button) => PointerGestures.Held(Input, (int)button);
    private bool Down(MouseButton button) => PointerGestures.Down(Input, (int)button);
    private bool Up(MouseButton button) => PointerGestures.Up(Input, (int)button);

    public void ReportState(IDictionary<string, object?> state)
    {
        var p = SceneObject.Position;
        var map = StateSections.Section(state, "map");
        map["position"] = new double[] { p.X, p.Y, p.Z };
        map["size"] = (double)ortographicSize;
    }
}
