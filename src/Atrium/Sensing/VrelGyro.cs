/*
 * Turns sensor readings into a view attitude and a heading on each fixed step. Rotation follows
 * the phone, while ParentRotation holds an extra yaw that AddHeadingOffset changes, ResetOffset
 * glides back to identity and, on iOS, a task started on enabling aligns with the compass. Heading
 * is normally the sum of both yaws. headingOffset remembers the added degrees apart from
 * ParentRotation, so that enabling the component again can restore them.
 */
using System.Collections;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;

namespace Atrium.Sensing;

/// <summary>
/// The phone's attitude as the walk's view attitude, its pitch, roll and heading for the step
/// detector, and a heading offset about the vertical axis that turns the body without turning
/// the phone.
/// </summary>
public sealed class VrelGyro : Component
{
    /// <summary>
    /// In the time unit of Time.TimeSinceStart; at 0 or less the glide ends on its first pass.
    /// </summary>
    public float offsetResetDuration = 0.5f;

    private Gyroscope? gyroSensor;
    private Compass? compassSensor;

    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public float Pitch { get; set; }
    public float Roll { get; set; }
    public float Heading { get; set; }
    public Quaternion ParentRotation { get; set; } = Quaternion.Identity;

    public bool useOldGyro;

    private FrameTask? waitCoroutine;
    private FrameTask? resetCoroutine;
    private float headingOffset;
    private int defaultDeviceOrientation;
    private int PORTRAIT;

    public float HeadingOffset => headingOffset;

    private DeviceSensors Sensors => Runner.Sensors;
    private bool IsMobile => Runner.Platform.IsMobile;
    private bool IsIos => Runner.Platform.Kind == PlatformKind.IOS;

    protected override void OnCreated()
    {
        gyroSensor = Sensors.Gyroscope;
        compassSensor = Sensors.Compass;
        defaultDeviceOrientation = (int)Sensors.NaturalOrientation;
        PORTRAIT = 1;
    }

    protected override void OnEnabled()
    {
        ActivateGyro();
        if (IsIos)
        {
            // The earlier wait is stopped first, so that two tasks never write ParentRotation in
            // turn.
            StopTask(waitCoroutine);
            waitCoroutine = StartTask(WaitForSensorFirstValue());
        }
        else
        {
            ParentRotation = YawRotation(headingOffset);
        }
    }

    protected override void OnDisabled() => DeactivateGyro();

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused) DeactivateGyro();
        else ActivateGyro();
    }

    public void ActivateGyro()
    {
        if (IsMobile) Sensors.ActivateSensor(SensorType.RotationVector, SensorDelay.Game);
    }

    public void DeactivateGyro()
    {
        if (IsMobile) Sensors.DeactivateSensor(SensorType.RotationVector);
    }

    /// <summary>
    /// The order matters: Heading needs the new Rotation, and Pitch decides which source Heading
    /// comes from.
    /// </summary>
    protected override void OnFixedStep()
    {
        useOldGyro = true;
        var s = Sensors.Rotation;
        if (IsIos)
        {
            // The constant has length 1, so it only turns the attitude (by 120°); negating X and Y
            // then mirrors the result along the Z axis.
            var q = new Quaternion(-0.5f, 0.5f, 0.5f, 0.5f) * s;
            Rotation = new Quaternion(-q.X, -q.Y, q.Z, q.W);
        }
        else
        {
            Rotation = s;
        }
        Pitch = getPitchFromGravity();
        Roll = Sensors.Orientation.Z;
        // Yaw becomes ill-defined as the pitch nears 90°, so from 80° on the heading is read from
        // the compass or the orientation sensor. The sum is not wrapped: yaws of 170 and 30 give
        // 200.
        if (MathF.Abs(Pitch) < 80f)
            Heading = Yaw(Rotation) + Yaw(ParentRotation);
        else if (defaultDeviceOrientation == PORTRAIT)
            Heading = compassSensor!.MagneticHeading;
        else
            Heading = Sensors.Orientation.X;
    }

    /// <summary>0 upright in portrait, 90 flat screen up, −90 flat screen down, −180 upright upside down.</summary>
    public float getPitchFromGravity()
    {
        var g = gyroSensor!.Gravity;
        // The clamp keeps Asin from returning NaN when noise pushes Z past 1. Here a lies in
        // −180..0, and the sign of Y then tells the upright half from the upside-down one. For Y =
        // 0.5, Z = −0.866, a goes from −30 to 30 and the result is 120.
        float a = -MathF.Asin(Math.Clamp(g.Z, -1f, 1f)) * 57.29578f - 90f;
        if (g.Y > 0f) a = -a;
        return a >= -180f && a < 90f ? a + 90f : a - 270f;
    }

    public void AddHeadingOffset(float offset)
    {
        // Rebuilt from the yaw alone, so ParentRotation stays a turn about the vertical axis.
        ParentRotation = YawRotation(Yaw(ParentRotation) + offset);
        headingOffset += offset;
    }

    public void ResetOffset(bool immediateReset)
    {
        if (!immediateReset && IsActiveAndEnabled)
        {
            // A running glide would overwrite ParentRotation on its next step, so both branches
            // stop it first.
            StopTask(resetCoroutine);
            resetCoroutine = StartTask(ResetParentRotationCoroutine(Quaternion.Identity, offsetResetDuration));
        }
        else
        {
            StopTask(resetCoroutine);
            ParentRotation = Quaternion.Identity;
            headingOffset = 0f;
        }
    }

    public IEnumerator ResetParentRotationCoroutine(Quaternion headingOrigin, float duration)
    {
        _ = headingOrigin;
        float startTime = Time.TimeSinceStart;
        var start = ParentRotation;
        var end = Quaternion.Identity;
        // A turn of 3° or less skips the glide and snaps to identity below.
        bool turn = AngleBetween(start, end) > 3f;
        while (turn)
        {
            // The fraction comes from elapsed time, not from a count of frames: 0.25 into a
            // duration of 0.5 gives f = 0.5, halfway.
            float f = duration > float.Epsilon ? (Time.TimeSinceStart - startTime) / duration : 1f;
            ParentRotation = Quaternion.Slerp(start, end, Math.Clamp(f, 0f, 1f));
            if (f >= 1f) break;
            yield return null;
        }
        ParentRotation = Quaternion.Identity;
        headingOffset = 0f;
    }

    public IEnumerator WaitForSensorFirstValue()
    {
        int changeCount = 0;
        float lastHeading = compassSensor!.MagneticHeading;
        float startTime = Time.TimeSinceStart;
        while (true)
        {
            float now = Time.TimeSinceStart;
            // Waits until the compass value has changed three times, the phone is held within 60°
            // of upright and the clock has advanced by 1, so a first stale reading is not used.
            if (changeCount >= 3 && MathF.Abs(Pitch) <= 60f && now - startTime >= 1f)
            {
                // Chosen so that both yaws add up to the compass heading; the remembered offset
                // then goes on top. With compass 90, yaw 30 and offset 10, ParentRotation becomes
                // 60, then 70, and Heading 100.
                ParentRotation = YawRotation(compassSensor.MagneticHeading - Yaw(Rotation));
                ParentRotation = YawRotation(Yaw(ParentRotation) + headingOffset);
                yield break;
            }
            float heading = compassSensor.MagneticHeading;
            if (heading != lastHeading) changeCount++;
            lastHeading = heading;
            yield return null;
        }
    }

    private static float Yaw(Quaternion q) => Rotations.ToEuler(q).Y;

    private static Quaternion YawRotation(float degrees) => Rotations.FromEuler(0f, degrees, 0f);

    /// <summary>The angle in degrees between two rotations.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence Abs; Min keeps rounding above
        // 1 from making Acos return NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
    }
}
