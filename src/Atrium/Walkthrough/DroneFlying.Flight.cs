/*
 * Finds the viewer's eye height with rays cast down, places body and camera by it, and moves the
 * viewer unsteered in two ways, a reset and a timed flight. A smooth reset turns the view in a
 * task, then gives the body a constant velocity until OnFixedStep sees the shared timer pass
 * resetDuration. A flight runs in its own task, holds that timer still and finishes in Land. Both
 * set resetting, which keeps PlaceBodyAndCamera from driving the body. The cursor code stands
 * apart and decides which presses lock the pointer.
 */
using System.Collections;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;

namespace Atrium.Walkthrough;

/// <summary>Placing the viewer: camera elevation, body and camera pose, the smooth reset, the flight to a pose, cursor locking.</summary>
public partial class DroneFlying
{
    private FrameTask? flightCoroutine;

    // Kept apart from the task: a task stopped with its object no longer says it was running.
    private bool flying;

    /// <summary>True while <see cref="FlyTo"/> carries the viewer.</summary>
    public bool IsFlying => flying;

    protected override void OnFirstRun()
    {
        if (hasDirectControl && elevationSlider != null)
        {
            elevationSlider.MaxValue = maximumElevation;
            elevationSlider.MinValue = minimumElevation;
        }
        // With gravity the setting is the camera's height above the body; without it, the body's
        // own height above the ground.
        elevationSetting = useGravity
            ? cameraTransform?.LocalPosition.Y ?? 0f
            : SceneObject.Position.Y - GetElevationOfGround();
        // Resets return to this height, so it is recorded before anything can change the setting.
        initialElevation = elevationSetting;
        cameraElevation = elevationSetting;
        lastElevationSetting = elevationSetting;

        // The smoothed heights start at the measured ones.
        float damping = dampingParameter;
        // A factor of 1 covers the whole difference in one call; the configured factor comes back
        // right after.
        dampingParameter = 1f;
        UpdateCameraElevation();
        dampingParameter = damping;

        if (playerRigidbody != null) playerRigidbody.UseGravity = useGravity;
        if (physicsCollider != null) physicsCollider.Enabled = enableCollisions;
        // The configured time is halved once, here: a value of 2 gives a body glide of 1 s and a
        // view turn of 0.6 s.
        resetDuration *= 0.5f;
    }

    protected override void OnFixedStep()
    {
        // A flight to a pose is no reset: its own task ends it.
        if (IsFlying) return;
        // This is the only place the timer advances, so the view turn in ResetRotationCoroutine
        // moves on with the fixed steps too.
        timer += Time.FixedDeltaTime;
        if (!(timer > resetDuration) || !resetting) return;

        resetting = false;
        isResettingPosition = false;
        Velocity = Vector3.Zero;
        if (hasDirectControl)
        {
            if (playerRigidbody != null) playerRigidbody.Velocity = Vector3.Zero;
            // The glide ends by time, not by arrival, so an immediate reset puts the body exactly
            // on the default pose. It does not set resetting again, so this block is not entered a
            // second time.
            Reset(true, true, true);
        }
        if (physicsCollider != null && enableCollisions) physicsCollider.Enabled = true;
        if (playerRigidbody != null && useGravity) playerRigidbody.UseGravity = true;
    }

    // ----- elevation -----

    private float GetElevationOfSurface() => ProbeDown(DefaultRaycastLayers);
    private float GetElevationOfGround() => ProbeDown(terrainMask);

    /// <summary>
    /// Height of the first solid surface within 500 units below the body, triggers ignored. A miss
    /// gives negative infinity, which UpdateCameraElevation takes as "keep the last smoothed
    /// height".
    /// </summary>
    private float ProbeDown(int layerMask)
    {
        var hit = Scene.Physics.Raycast(SceneObject.Position, -Vector3.UnitY, 500f, layerMask, QueryTriggers.Ignore);
        return hit?.Point.Y ?? float.NegativeInfinity;
    }

    public override void UpdateCameraElevation()
    {
        if (useElevationASL) cameraElevation = elevationSetting;
        else
        {
            float surface = GetElevationOfSurface();
            float ground = GetElevationOfGround();
            // Each call closes the same fraction of the gap: with a factor of 0.1, a smoothed 2
            // and a measured 3 give 2.1.
            if (!float.IsNegativeInfinity(surface)) elevationOfSurface += (surface - elevationOfSurface) * dampingParameter;
            if (!float.IsNegativeInfinity(ground)) elevationOfGround += (ground - elevationOfGround) * dampingParameter;
            // Holds the eye's absolute height while the ground changes, yet lets a change of the
            // setting through. With the eye at 10, the ground now at 3 and the setting still 8,
            // the new setting is 10 - 3 + 8 - 8 = 7 and the eye stays at 10; had the setting been
            // raised to 9, the result would be 8 and the eye at 11. The inner Max keeps the upper
            // limit from falling below the lower one, on which Math.Clamp throws.
            if (holdElevationASL)
                elevationSetting = Math.Clamp(cameraElevation - elevationOfGround + elevationSetting - lastElevationSetting,
                    minimumElevation, MathF.Max(minimumElevation, elevationMaxSetting));
            float chosen = elevationSetting;
            // The slider's lowest value lies above the first surface below the body, not above the ground.
            if (hasDirectControl && elevationSlider != null)
                elevationSlider.MinValue = minimumElevation + elevationOfSurface - elevationOfGround;
            cameraElevation = elevationOfGround + chosen;
            lastElevationSetting = elevationSetting;
        }
        if (!hasDirectControl) return;

        // The clamp above has already run, so a new maximum limits the held height from the next
        // call on.
        if (adaptMaximumElevation) elevationMaxSetting = GetElevationMaxSetting(useGravity, useElevationASL, elevationOfGround);
        if (elevationSlider != null)
        {
            elevationSlider.Value = elevationSetting;
            elevationSlider.MaxValue = elevationMaxSetting;
        }
        RequireElevationText().Text = FormatElevationText(elevationSetting);
    }

    private void PlaceBodyAndCamera()
    {
        if (!hasDirectControl)
        {
            UpdateCameraElevation();
            return;
        }
        // During a reset or a flight the velocity or position they set must stand, so the body is
        // not driven.
        if (!resetting)
        {
            Velocity = DriveBody(Velocity, IsMoving);
        }
        UpdateCameraElevation();

        var body = SceneObject;
        // Pitch goes to the camera alone and heading to the body, so looking up or down does not
        // tilt the body.
        if (cameraTransform != null) cameraTransform.LocalRotation = Quaternion.Normalize(RotationView);
        body.Rotation = Quaternion.Normalize(RotationHeading);
        if (useGravity)
        {
            PlaceEyeAtCameraElevation();
        }
        else
        {
            // Without gravity the body itself is lifted to the eye height; x and z stay as the
            // movement left them.
            var p = body.Position;
            body.Position = new Vector3(p.X, cameraElevation, p.Z);
        }
    }

    // ----- resets -----

    /// <summary>For the on-screen reset button.</summary>
    public void ResetFromGui() => Reset(false, true, true);

    public void ResetRotationView() => RotationView = Pitch(defaultRotation.X);

    /// <summary>
    /// Back to the default view and position: smoothly (the view turns first, then the body
    /// glides) or at once. An inactive viewer gets its elevation and view back, not its position.
    /// </summary>
    public void Reset(bool immediateReset, bool resetPosition, bool resetRotation)
    {
        glide = null;
        turnTowards = null;
        easedVelocity = Vector3.Zero;
        // Has to come before the new task starts: landing clears resetting, which a smooth reset
        // then sets for itself.
        EndFlight();
        if (resetCoroutine != null) StopTask(resetCoroutine);
        // The view turn is a task of its own, so it is stopped separately from the reset that
        // waits for it.
        if (resetViewCoroutine != null) StopTask(resetViewCoroutine);
        if (SceneObject.ActiveInScene && RunnerOrNull != null)
        {
            resetCoroutine = StartTask(ResetCoroutine(immediateReset, resetPosition, resetRotation));
            return;
        }
        elevationSetting = initialElevation;
        UpdateCameraElevation();
        RotationHeading = Turn(defaultRotation.Y);
        RotationView = Pitch(defaultRotation.X);
    }

    private IEnumerator ResetCoroutine(bool immediateReset, bool resetPosition, bool resetRotation)
    {
        if (!immediateReset)
        {
            isResettingPosition = false;
            resetting = true;
        }
        if (resetRotation)
        {
            // The turn must end before the timer passes resetDuration, or OnFixedStep would end
            // the reset in the middle of it; 0.6 leaves that margin.
            float duration = immediateReset ? 0f : 0.6f * resetDuration;
            resetViewCoroutine = StartTask(ResetRotationCoroutine(CopyQuaternion(RotationHeading), CopyQuaternion(RotationView), duration));
            // A turn of zero duration can already be over here, and then the position follows
            // without a wait.
            if (resetViewCoroutine.IsRunning) yield return resetViewCoroutine;
        }
        if (resetPosition) ResetPosition(immediateReset);
    }

    private IEnumerator ResetRotationCoroutine(Quaternion headingOrigin, Quaternion viewOrigin, float duration)
    {
        timer = 0f;
        var headingTarget = Turn(defaultRotation.Y);
        var viewTarget = Pitch(defaultRotation.X);
        while (true)
        {
            float frac = duration > float.Epsilon ? timer / duration : 1f;
            // Compares the starting angles with the default ones. A start at heading 88 and pitch
            // 11 with defaults of 90 and 10 is about 2.2 off, within 3, so the view jumps to the
            // target instead of turning.
            var diff = defaultRotation - (Rotations.ToEuler(headingOrigin) + Rotations.ToEuler(viewOrigin));
            if (diff.Length() > 3f)
            {
                RotationHeading = Rotations.Slerp(headingOrigin, headingTarget, frac);
                RotationView = Rotations.Slerp(viewOrigin, viewTarget, frac);
            }
            else
            {
                frac = 1f;
                RotationHeading = headingTarget;
                RotationView = viewTarget;
            }

            // Works from the current value, so the gap shrinks faster than frac grows: a gap of 1
            // is 0.5 after frac 0.5 and 0.2 after a following 0.6. The clamp prevents overshoot
            // when the timer has run past the duration.
            elevationSetting += (initialElevation - elevationSetting) * Math.Clamp(frac, 0f, 1f);
            UpdateCameraElevation();

            if (frac >= 1f)
            {
                // The last frac may lie above 1, so the exact targets are written once more.
                elevationSetting = initialElevation;
                UpdateCameraElevation();
                RotationHeading = headingTarget;
                RotationView = viewTarget;
                headingOffset = 0f;
                yield break;
            }
            yield return null;
        }
    }

    private void ResetPosition(bool immediateReset)
    {
        Position = defaultPosition;
        var body = SceneObject;
        // From half a unit away the body glides at constant speed: 6 units in a resetDuration of
        // 1.5 s give 4 units per second. Collider and gravity are off meanwhile, so that walls and
        // falling do not disturb the straight line; OnFixedStep turns them back on.
        if (!immediateReset && Vector3.Distance(body.Position, defaultPosition) >= 0.5f)
        {
            isResettingPosition = true;
            timer = 0f;
            if (useGravity && playerRigidbody != null) playerRigidbody.UseGravity = false;
            if (physicsCollider != null && enableCollisions) physicsCollider.Enabled = false;
            Velocity = (Position - body.Position) / resetDuration;
            if (hasDirectControl && playerRigidbody != null)
            {
                playerRigidbody.IsKinematic = false;
                playerRigidbody.Velocity = Velocity;
            }
        }
        else
        {
            // Close enough: the next fixed step ends the reset.
            timer = resetDuration + 1f;
            // If this immediate reset cut off a smooth one, resetting is still set, and the
            // expired timer lets the next fixed step restore collider and gravity.
            if (hasDirectControl) body.Position = defaultPosition;
        }
    }

    // ----- flight to a pose -----

    /// <summary>
    /// Carries the viewer in <paramref name="duration"/> seconds, easing in and out, until its eye
    /// stands at <paramref name="eye"/> looking along <paramref name="heading"/> and down by
    /// <paramref name="pitch"/> (degrees). The body passes through everything on the way and the
    /// controls do not steer it; the eye's height is kept within the elevation limits. A reset or
    /// another flight takes over from wherever it is.
    /// </summary>
    public void FlyTo(Vector3 eye, float heading, float pitch, float duration)
    {
        EndFlight();
        if (resetCoroutine != null) StopTask(resetCoroutine);
        if (resetViewCoroutine != null) StopTask(resetViewCoroutine);
        // An inactive viewer does not fly and keeps its pose, though an earlier flight or reset
        // has been stopped by now.
        if (!SceneObject.ActiveInScene || RunnerOrNull == null) return;
        flightCoroutine = StartTask(FlightCoroutine(eye, heading, pitch, duration));
    }

    private IEnumerator FlightCoroutine(Vector3 eye, float heading, float pitch, float duration)
    {
        var body = SceneObject;
        // Set first, because OnFixedStep leaves a viewer with this flag alone; otherwise an
        // expired timer would end the flight as if it were a reset.
        flying = true;
        resetting = true;
        isResettingPosition = true;
        if (physicsCollider != null) physicsCollider.Enabled = false;
        if (playerRigidbody != null) playerRigidbody.UseGravity = false;

        var fromPosition = body.Position;
        // Only x and z are interpolated here; the height comes from elevationSetting through
        // PlaceBodyAndCamera.
        var toPosition = new Vector3(eye.X, fromPosition.Y, eye.Z);
        var fromHeading = RotationHeading;
        var fromView = RotationView;
        var toHeading = Turn(heading);
        var toView = Pitch(pitch);
        float fromElevation = elevationSetting;
        // Turns the eye's height into the setting's own terms: above the ground, an eye at 4.6
        // over ground at 3 gives 1.6.
        float toElevation = Math.Clamp(useElevationASL ? eye.Y : eye.Y - GetElevationOfGround(), minimumElevation, MathF.Max(minimumElevation, maximumElevation));
        float start = Time.TimeSinceStart;
        while (true)
        {
            float t = duration > float.Epsilon ? Math.Clamp((Time.TimeSinceStart - start) / duration, 0f, 1f) : 1f;
            // Smoothstep, with no speed at either end: a quarter of the time covers about 0.16 of
            // the way, half the time exactly half.
            float s = t * t * (3f - 2f * t);
            body.Position = Vector3.Lerp(fromPosition, toPosition, s);
            if (playerRigidbody != null) playerRigidbody.Velocity = Vector3.Zero;
            RotationHeading = Rotations.Slerp(fromHeading, toHeading, s);
            RotationView = Rotations.Slerp(fromView, toView, s);
            elevationSetting = fromElevation + (toElevation - fromElevation) * s;
            PlaceBodyAndCamera();
            // Tested after placing, so the final pose at s = 1 is applied before landing.
            if (t >= 1f) break;
            yield return null;
        }
        Land();
    }

    /// <summary>Stops a flight where it is and gives the body back to the physics and the controls.</summary>
    private void EndFlight()
    {
        // Without a flight nothing may be touched, since Land would clear the flags of a reset
        // under way. A flight whose task stopped along with its object still has the flag set and
        // is landed here.
        if (!flying) return;
        if (flightCoroutine != null) StopTask(flightCoroutine);
        Land();
    }

    private void Land()
    {
        flightCoroutine = null;
        flying = false;
        resetting = false;
        isResettingPosition = false;
        Velocity = Vector3.Zero;
        if (playerRigidbody != null) playerRigidbody.Velocity = Vector3.Zero;
        // Collider and gravity go back to their configured settings, not simply on, so a viewer
        // set up without them stays without them.
        if (physicsCollider != null) physicsCollider.Enabled = enableCollisions;
        if (playerRigidbody != null) playerRigidbody.UseGravity = useGravity;
    }

    // ----- cursor locking -----

    private void CursorLocking()
    {
        var cursor = Input.Cursor;
        int button = (int)cameraActionButton;
        if (cursor.Locked)
        {
            if ((Input.GetMouseButtonDown(1) && !pointerMovingBlock) || Input.GetKeyDown(Key.Escape))
            {
                blockOnRelease = true;
                UnlockCursor();
            }
        }
        else if (!Input.IsPointerOverControl())
        {
            // A press on a floor point a click would go to is a click to go, not a look: it
            // locks the cursor only once it drags.
            bool goes = clickToGo is { ShowsGoal: true };
            // Remembered for the whole press, because the goal can vanish as the pointer moves
            // away from it.
            if (goes && Input.GetMouseButtonDown(button)) pressWentForGoal = true;
            bool lookDrag = pressWentForGoal && Input.GetMouseButton(button) && !wasOverGuiElement
                && Vector2.Distance(Input.MousePosition, initialPointerPosition) > isMovingThreshold;
            // Two ways to lock: a plain press at once, or a press on a goal after it drags past
            // the threshold. With a threshold of 10, a move of 8 remains a click and one of 12
            // starts the look.
            if ((Input.GetMouseButtonDown(button) && !goes && !wasOverGuiElement && !pointerMovingBlock) || lookDrag)
            {
                pressWentForGoal = false;
                cursor.Locked = true;
                cursor.Visible = false;
                blockOnRelease = true;
                crosshair?.SetActive(true);
            }
        }
        // Runs wherever the pointer is, so a release over a control also ends the remembered
        // press.
        if (Input.GetMouseButtonUp(button)) pressWentForGoal = false;
        // The release of the click that locked or unlocked is not a tap.
        if (blockOnRelease && Input.GetMouseButtonUp(button))
        {
            blockOnRelease = false;
            frameCount = 0;
            cursorLockingBlock = true;
            mouseTravelled = Vector2.Zero;
        }
        CheckLockingAuxes();
    }

    public void UnlockCursor()
    {
        Input.Cursor.Locked = false;
        Input.Cursor.Visible = true;
        crosshair?.SetActive(false);
    }

    /// <summary>
    /// Makes cursor and crosshair follow the lock state, whatever changed it: a locked cursor is
    /// hidden with the crosshair shown, an unlocked one the reverse. Values are written only when
    /// they differ.
    /// </summary>
    private void CheckLockingAuxes()
    {
        var cursor = Input.Cursor;
        bool locked = cursor.Locked;
        if (cursor.Visible == locked) cursor.Visible = !locked;
        if (crosshair != null && crosshair.ActiveSelf != locked) crosshair.SetActive(locked);
    }
}
