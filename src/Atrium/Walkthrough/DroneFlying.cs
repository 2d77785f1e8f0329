using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Walkthrough;

/// <summary>
/// Turns arrows, keys, mouse and touch into a velocity and a view rotation. With direct control
/// it is the free-flight drone and moves its own body; without, it is the walk's manual
/// controls and the walk controller applies what it computes. This file holds the input side
/// and the frame order; DroneFlying.Flight.cs places the viewer and runs the resets.
/// </summary>
public partial class DroneFlying : ZvPersonControllerBase, IMovementProvider, IReportsState
{
    public enum MouseButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    private const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    // ----- set in the scene -----
    public MouseButton cameraActionButton = MouseButton.Left;
    public SceneObject? arrowsGUI;
    public bool enableCollisions = true;
    public bool useGravity = true;
    public bool hasDirectControl = true;
    public bool cursorLockingEnabled = true;
    public bool useElevationASL = true;
    public bool holdElevationASL = false;
    public int terrainMask;
    public float elevationChangeSpeedMouseWheel = 5f;
    public float velocity = 4f;
    public float rotationSpeedTouch = 0.2f;
    public float turningSpeedButtons = 60f;
    public float rotationSpeedMouse = 1f;
    public float resetDuration = 1f;

    /// <summary>
    /// Seconds in which the speed comes most of the way to the pace when a key is pressed, and
    /// falls when it is let go; 0 starts and stops at once. A walk eases, so that a tap of a key
    /// moves a step and a stop does not jolt.
    /// </summary>
    public float easeTime;

    /// <summary>The walk's click to go, whose goal under the pointer a press does not lock the cursor on.</summary>
    public ClickToGo? clickToGo;

    // ----- what the controls ask for -----
    public Quaternion RotationHeading { get; set; } = Quaternion.Identity;
    public Quaternion RotationHeadingDelta { get; private set; } = Quaternion.Identity;
    public Quaternion RotationView { get; set; } = Quaternion.Identity;
    public bool IsMoving { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// Normally the body's position as of the last velocity update; once a reset has reached its
    /// position stage, the target of that reset, because updates pause until it ends.
    /// </summary>
    public Vector3 Position { get; private set; }

    public SceneObject? crosshair;

    // ----- state -----
    private FrameTask? resetCoroutine;
    private FrameTask? resetViewCoroutine;
    private bool pointerMovingBlock;
    private bool cursorLockingBlock;
    private int frameCount = 10;
    private Vector2 initialPointerPosition;
    private Vector2 mouseTravelled;
    private Vector2 lastSpeed;
    private bool wasOverGuiElement;
    private float isMovingThreshold = 0.15f;
    private float isMovingThreshold2 = 0.15f;
    private float lastElevationSetting;
    private float elevationOfSurface;
    private float elevationOfGround;
    private float headingOffset;
    private float timer;
    private float dampingParameter = 0.1f;
    private bool resetting;
    private bool isResettingPosition;
    private int lookFingerId = 0;
    public bool forward;
    public bool backward;
    public bool left;
    public bool right;
    private Vector2 lastTouchPosition;
    private bool blockOnRelease;
    private int indexKliknuti;
    private int indexKastenia;
    private Vector3 easedVelocity;
    private PathGlide? glide;
    // The glide turns the view towards where it goes until the user looks elsewhere.
    private bool glideTurns;
    // The current press began on a goal of the click to go (and so locked nothing).
    private bool pressWentForGoal;
    // A heading the view is turning to (after a stairway), until it is there or the user looks.
    private float? turnTowards;

    public bool IsResetting => resetting;

    /// <summary>A click's glide is under way.</summary>
    public bool IsGliding => glide != null;

    public bool IsResettingPosition => isResettingPosition;
    public bool IsPointerDragging => pointerMovingBlock;

    /// <summary>True in the frame a drag or a cursor-locking click ends and the frames right after it.</summary>
    public bool BlockCasting => pointerMovingBlock || cursorLockingBlock || wasOverGuiElement;

    /// <summary>Heading offsets added since the last rotation reset, in degrees.</summary>
    public float HeadingOffset => headingOffset;

    // ----- life cycle -----

    protected override void OnCreated()
    {
        // The threshold and the crosshair are set up for both uses; the start pose below is taken
        // only by a viewer that moves its own body.
        AwakeBase();
        crosshair?.SetActive(false);
        isMovingThreshold = centimetersToPixels(isMovingThreshold, Runner.Screen);
        if (!hasDirectControl) return;

        // Without a complete start pose in the scene, the present pose becomes entry 0, with the
        // pitch from the camera and the heading from the body. Both arrays are replaced together
        // so that they stay paired.
        if (startPosition.Length == 0 || startRotation.Length == 0)
        {
            float pitch = cameraTransform?.LocalEulerAngles.X ?? 0f;
            startPosition = new[] { SceneObject.Position };
            startRotation = new[] { new Vector3(pitch, SceneObject.EulerAngles.Y, 0f) };
        }
        // Has to come before the two rotations, which are built from the default rotation.
        SetDefaults(0);
        RotationHeading = Turn(defaultRotation.Y);
        RotationView = Pitch(defaultRotation.X);
        // Applies the scene's own value once more so that flags and widgets agree with it.
        SetAllowMovement(allowMovement);
    }

    protected override void OnEnabled() => UpdateControlsShown();

    protected override void OnDisabled()
    {
        // Its task stops with the object: the body is handed back to the physics here.
        EndFlight();
        Velocity = Vector3.Zero;
        easedVelocity = Vector3.Zero;
        glide = null;
        ClearDirectionFlags();
        UpdateControlsShown();
    }

    /// <summary>
    /// Shows this controller's widgets as its state asks: the on-screen arrows on a touch screen
    /// while it runs and may move (a keyboard has its own), and with direct control the reset
    /// button and the elevation slider while it runs. The crosshair follows the cursor lock while
    /// it runs and is hidden otherwise. The walk calls this after switching its manual controls,
    /// whose hooks do not run when they are switched off before they ever ran.
    /// </summary>
    public void UpdateControlsShown()
    {
        bool running = IsActiveAndEnabled;
        arrowsGUI?.SetActive(running && IsMobile && allowMovement);
        if (!running) crosshair?.SetActive(false);
        if (!hasDirectControl) return;
        resetButton?.SetActive(running);
        elevationSlider?.SceneObject.SetActive(running);
    }

    protected override void OnFrame()
    {
        frameCount++;
        if (!resetting) Velocity = Vector3.Zero;

        if (IsMobile)
        {
            if (allowRotation)
            {
                GetActionTouchId();
                int index = GetTouchIndexById(lookFingerId);
                if (index < 0 || Input.GetTouch(index).Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    lookFingerId = -1;
                    frameCount = 0;
                }
                RotateCamera();
            }
        }
        else
        {
            int button = (int)cameraActionButton;
            if (Input.GetMouseButtonDown(button))
            {
                initialPointerPosition = Input.MousePosition;
                wasOverGuiElement = Input.IsPointerOverControl();
                mouseTravelled = Vector2.Zero;
            }
            if (Input.GetMouseButtonUp(button)) frameCount = 0;
            if (allowRotation)
            {
                if (controlsMode == ControlsMode.ButtonsAndTouch && cursorLockingEnabled) CursorLocking();
                MouseControls();
            }
            if (allowMovement) KeyboardControls();
        }

        if (!resetting)
        {
            UpdateVelocityValue();
            float factor = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? 2f : 1f;
            var direction = Velocity == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(Velocity);
            bool keys = forward || backward || left || right;
            // A key takes over from a click's glide.
            if (keys) glide = null;
            var v = glide != null ? Glide() : Ease(direction * factor * velocity);
            Turn();
            v.Y = playerRigidbody?.Velocity.Y ?? 0f;
            Velocity = v;
        }

        PlaceBodyAndCamera();

        if (frameCount is 2 or 3)
        {
            pointerMovingBlock = false;
            cursorLockingBlock = false;
        }
        // Still moving while the speed eases off or a glide goes on: a body held still (kinematic)
        // with a speed would pass through walls.
        IsMoving = forward || backward || left || right || glide != null || easedVelocity != Vector3.Zero;
    }

    /// <summary>The horizontal velocity eased towards the one asked for, by <see cref="easeTime"/>.</summary>
    private Vector3 Ease(Vector3 wanted)
    {
        wanted.Y = 0f;
        if (!(easeTime > 0f)) return easedVelocity = wanted;
        float k = 1f - MathF.Exp(-Time.DeltaTime / easeTime);
        easedVelocity += (wanted - easedVelocity) * k;
        // Below a centimetre a second a stop is a stop.
        if (wanted == Vector3.Zero && easedVelocity.LengthSquared() < 1e-4f) easedVelocity = Vector3.Zero;
        return easedVelocity;
    }

    /// <summary>
    /// Glides along a walkable path to its goal, the view turning towards the direction of travel
    /// (until the user looks elsewhere); keys, a reset or a new glide end it.
    /// </summary>
    public void GlideAlong(IReadOnlyList<Vector3> corners)
    {
        if (!allowMovement || resetting || corners.Count == 0) return;
        glide = new PathGlide(SceneObject.Position, corners);
        glideTurns = true;
    }

    /// <summary>Turns the view smoothly to a heading (degrees), unless the user looks elsewhere first.</summary>
    public void TurnTowards(float heading) => turnTowards = heading;

    private void Turn()
    {
        if (turnTowards is not { } heading || glide != null) return;
        var target = Turn(heading);
        float k = 1f - MathF.Exp(-Time.DeltaTime / 0.2f);
        RotationHeading = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(RotationHeading), target, k));
        if (Rotations.Angle(RotationHeading, target) < 0.5f)
        {
            RotationHeading = target;
            turnTowards = null;
        }
    }

    private Vector3 Glide()
    {
        var (v, heading) = glide!.Step(SceneObject.Position, Time.DeltaTime);
        if (glideTurns)
        {
            float k = 1f - MathF.Exp(-Time.DeltaTime / 0.15f);
            RotationHeading = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(RotationHeading), Turn(heading), k));
        }
        if (glide.IsDone) glide = null;
        // The ease carries on from the glide's speed, so that a key pressed at once goes on smoothly.
        return easedVelocity = v;
    }

    // ----- entry points of the on-screen arrows -----

    /// <summary>0 forward, 1 backward, 2 left, 3 right; other codes do nothing.</summary>
    public void MoveStart(int keycode) => SetDirectionFlag(keycode, true);

    public void MoveStop(int keycode) => SetDirectionFlag(keycode, false);

    private void SetDirectionFlag(int keycode, bool on)
    {
        switch (keycode)
        {
            case 0: forward = on; break;
            case 1: backward = on; break;
            case 2: left = on; break;
            case 3: right = on; break;
        }
    }

    private void ClearDirectionFlags() => forward = backward = left = right = false;

    // ----- permissions and mode -----

    public void SetAllowMovement(bool allow)
    {
        allowMovement = allow;
        if (!allow)
        {
            if (IsMoving) Velocity = Vector3.Zero;
            easedVelocity = Vector3.Zero;
            glide = null;
            ClearDirectionFlags();
        }
        UpdateControlsShown();
    }

    public void SetAllowRotation(bool allow) => allowRotation = allow;

    /// <summary>
    /// Buttons mode has a fixed pitch, so the view goes back to the default one at once; the
    /// heading is kept.
    /// </summary>
    public override void SetControlsMode(ControlsMode mode)
    {
        if (mode is not (ControlsMode.Buttons or ControlsMode.ButtonsAndTouch))
            throw new ArgumentOutOfRangeException(nameof(mode), "ControlsMode.StepDetection is not supported in this class");
        controlsMode = mode;
        if (mode == ControlsMode.Buttons) RotationView = Pitch(defaultRotation.X);
    }

    /// <summary>
    /// Works on the Euler heading so that the other two angles stay as they are. The running total
    /// lets others tell this turn apart from the user's own, until a rotation reset clears it.
    /// </summary>
    public void AddHeadingOffset(float offset)
    {
        var euler = Rotations.ToEuler(RotationHeading);
        RotationHeading = Rotations.FromEuler(euler.X, euler.Y + offset, euler.Z);
        headingOffset += offset;
    }

    // ----- velocity -----

    private void UpdateVelocityValue()
    {
        var v = Velocity;
        var bodyForward = SceneObject.Forward;
        if (forward) v += velocity * bodyForward;
        if (backward) v -= velocity * bodyForward;
        // Left and right turn the body in this mode instead of moving it sideways: at 60 degrees
        // per second a quarter turn takes 1.5 s. Setting the pitch each frame undoes any tilt from
        // the mouse.
        if (controlsMode == ControlsMode.Buttons && allowRotation)
        {
            RotationView = Pitch(defaultRotation.X);
            if (right) RotationHeading *= Turn(turningSpeedButtons * Time.DeltaTime);
            if (left) RotationHeading *= Turn(-turningSpeedButtons * Time.DeltaTime);
        }
        // Sideways movement has the weight 0.7, which only bends the diagonal towards forward;
        // pure sideways movement is as fast as any other after OnFrame sets the length.
        if (controlsMode == ControlsMode.ButtonsAndTouch)
        {
            var bodyRight = SceneObject.Right;
            if (right) v += 0.7f * velocity * bodyRight;
            if (left) v -= 0.7f * velocity * bodyRight;
        }
        Velocity = v;
        Position = SceneObject.Position;
    }

    // ----- keyboard and mouse -----

    private void KeyboardControls()
    {
        forward = Input.GetKey(Key.W) || Input.GetKey(Key.Up);
        backward = Input.GetKey(Key.S) || Input.GetKey(Key.Down);
        left = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        right = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
    }

    private void MouseControls()
    {
        float mx = Input.MouseX, my = Input.MouseY, wheel = Input.ScrollWheel;
        if (allowElevationChange && hasDirectControl && wheel != 0f)
        {
            // The slider's lowest value, which follows the surface below the body.
            ChangeElevationSettingByWheel(wheel, elevationChangeSpeedMouseWheel, elevationSlider?.MinValue ?? minimumElevation);
        }

        // Runs before the readings are summed or used, so a dropped jump neither counts as a drag
        // nor turns the view.
        PreventCameraBouncing(ref mx, ref my, wheel);
        mouseTravelled += new Vector2(mx, my);

        bool locked = Input.Cursor.Locked;
        if (Input.GetMouseButton((int)cameraActionButton))
        {
            // A locked cursor does not travel over the screen, so its drag is measured by the
            // summed readings; a free one by its distance from the press.
            bool dragged = locked
                ? mouseTravelled.Length() > isMovingThreshold2
                : Vector2.Distance(Input.MousePosition, initialPointerPosition) > isMovingThreshold;
            if (dragged) pointerMovingBlock = true;
        }
        // With locking enabled, a free cursor does not turn the view. With locking disabled, a
        // drag does, unless it began over a control.
        if (locked || (!cursorLockingEnabled && !wasOverGuiElement && Input.GetMouseButton((int)cameraActionButton)))
            Look(mx * rotationSpeedMouse, -my * rotationSpeedMouse);

        // Keeps the raw reading, not the filtered one, so that a real fast movement loses only its
        // first frame.
        lastSpeed = new Vector2(Input.MouseX, Input.MouseY);
    }

    /// <summary>Drops a reading that jumps far from the last one: a pointer warp, not a hand.</summary>
    private void PreventCameraBouncing(ref float mx, ref float my, float wheel)
    {
        float m = new Vector2(mx, my).Length();
        float l = lastSpeed.Length();
        // Two cases count as a jump: more than 5 away from a nearly still mouse, or more than 10
        // above the last reading while the wheel turns. After 0.5 a reading of 8 is dropped, but a
        // 9 following that 8 passes.
        if ((l * l < 1f && MathF.Abs(m - l) > 5f) || (m - l > 10f && MathF.Abs(wheel) > 0.01f))
        {
            mx = 0f;
            my = 0f;
        }
    }

    private void Look(float headingDegrees, float pitchDegrees)
    {
        // Looking round during a glide or a turn: the view is the user's again.
        if (headingDegrees != 0f)
        {
            glideTurns = false;
            turnTowards = null;
        }
        RotationHeadingDelta = Turn(headingDegrees);
        RotationHeading *= RotationHeadingDelta;
        RotationView *= Pitch(pitchDegrees);
        RotationView = Quaternion.Normalize(ClampRotationAroundXAxis(RotationView));
    }

    // ----- touch -----

    /// <summary>A finger that touches down away from the controls takes over the look.</summary>
    private void GetActionTouchId()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            if (Input.IsPointerOverControl(touch.FingerId))
            {
                wasOverGuiElement = true;
                continue;
            }
            lookFingerId = touch.FingerId;
            // Starting from the touch-down point keeps the first difference at zero, so the view
            // does not leap from where the last finger was.
            lastTouchPosition = touch.Position;
            initialPointerPosition = touch.Position;
            wasOverGuiElement = false;
            break;
        }
    }

    private int GetTouchIndexById(int fingerId)
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == fingerId) return i;
        return -1;
    }

    private void RotateCamera()
    {
        int index = GetTouchIndexById(lookFingerId);
        if (index < 0) return;
        var position = Input.GetTouch(index).Position;
        var d = (position - lastTouchPosition) * rotationSpeedTouch;
        lastTouchPosition = position;
        // A finger has to pass the drag threshold before it turns the view, so a plain tap leaves
        // it still. The last position is updated regardless, so turning begins without a jump.
        if ((pointerMovingBlock || cursorLockingBlock || wasOverGuiElement) && controlsMode == ControlsMode.ButtonsAndTouch)
            Look(d.X, -d.Y);
        if (Vector2.Distance(initialPointerPosition, position) > isMovingThreshold) pointerMovingBlock = true;
    }

    // ----- helpers -----

    /// <summary>Keeps the pitch of a view rotation within straight up and straight down; not normalised.</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q) => Rotations.ClampPitch(q, -90f, 90f);

    public static Quaternion CopyQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Centimetres on this screen in pixels; a screen that reports no density counts as 96 dots per inch.</summary>
    public static float centimetersToPixels(float cm, Screen screen) => cm / 2.54f * UsableDpi(screen.Dpi);

    /// <summary>
    /// The inverse of centimetersToPixels: 96 pixels at 96 dots per inch are 2.54 cm. A missing
    /// density is logged, and the result then rests on the fallback.
    /// </summary>
    public static float pixelsToCentimeters(float pixels, Screen screen, Log log)
    {
        if (!(screen.Dpi > 0f)) log.Error("DroneFlying-centimetersToPixels- Screen.dpi = 0");
        return pixels / UsableDpi(screen.Dpi) * 2.54f;
    }

    /// <summary>
    /// The comparison rejects zero, negative values and NaN; the finite test rejects infinity.
    /// </summary>
    private static float UsableDpi(float dpi) => dpi > 0f && float.IsFinite(dpi) ? dpi : Screen.FallbackDpi;

    private static Quaternion Turn(float headingDegrees) => Rotations.Heading(headingDegrees);
    private static Quaternion Pitch(float pitchDegrees) => Rotations.Pitch(pitchDegrees);

    // ----- diagnostics -----

    public void ButtonClick()
    {
        indexKliknuti++;
        Log.Info("kliknute " + indexKliknuti);
    }

    /// <summary>
    /// On a release that did not end a drag, casts a ray from the main camera through the pointer,
    /// triggers included, and logs whether it hit. The counter rises for hits and misses alike, but
    /// not when there is no main camera.
    /// </summary>
    public void VykastitRay()
    {
        if (BlockCasting) return;
        bool released = Input.GetMouseButtonUp((int)cameraActionButton) || Input.GetMouseButtonUp(0)
            || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended);
        if (!released) return;
        var camera = Camera.FindMain(Scene);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var hit = Scene.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggers.Collide);
        indexKastenia++;
        Log.Info((hit != null ? "zasah" : "nic") + " " + indexKastenia);
    }

    // ----- run report -----

    public void ReportState(IDictionary<string, object?> state)
    {
        // The walk's manual controls add no entry of their own. The reported limits are the
        // configured ones, not the maximum adapted to the ground.
        if (!hasDirectControl) return;
        var p = SceneObject.Position;
        state["drone"] = new Dictionary<string, object?>
        {
            ["position"] = new double[] { p.X, p.Y, p.Z },
            ["elevationSetting"] = (double)elevationSetting,
            ["resetting"] = resetting,
            ["elevationLimits"] = new Dictionary<string, object?> { ["min"] = (double)minimumElevation, ["max"] = (double)maximumElevation },
        };
    }
}
