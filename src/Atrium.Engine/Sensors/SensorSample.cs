using System.Numerics;

namespace Atrium.Engine.Sensors;

/// <summary>
/// What a phone's sensors report at one moment, in the phone's own axes (x to the right of the
/// screen, y up along it, z out of it).
/// </summary>
/// <param name="Time">Seconds since the start of the recording.</param>
/// <param name="LinearAcceleration">m/s², gravity removed.</param>
/// <param name="Gravity">m/s², pointing up: lying flat screen up gives (0, 0, +9.81).</param>
/// <param name="RotationVector">Unit quaternion taking phone axes to an east-north-up world.</param>
/// <param name="Orientation">Azimuth, pitch and roll in degrees, as Android's orientation values.</param>
public readonly record struct SensorSample(
    float Time,
    Vector3 LinearAcceleration,
    Vector3 Gravity,
    Quaternion RotationVector,
    Vector3 Orientation)
{
    /// <summary>m/s².</summary>
    public const float StandardGravity = 9.81f;

    /// <summary>m/s² per axis, with or without gravity: well beyond the 32 g of the widest phone accelerometers.</summary>
    public const float MaxAcceleration = 32 * StandardGravity;

    /// <summary>How far the rotation vector's length may stray from 1 in a real reading.</summary>
    public const float UnitTolerance = 0.05f;

    /// <summary>Orientation angles are azimuth 0..360, pitch −180..180, roll −90..90 degrees; anything past a turn is not a reading.</summary>
    public const float MaxAngle = 360f;

    /// <summary>Why no phone reports this sample (a value not finite or out of range, a rotation that is no unit quaternion), or null.</summary>
    public string? Implausibility()
    {
        if (!float.IsFinite(Time)) return "the time is not finite";
        if (!Within(LinearAcceleration, MaxAcceleration)) return $"the linear acceleration {LinearAcceleration} is beyond ±{MaxAcceleration} m/s²";
        if (!Within(Gravity, MaxAcceleration)) return $"the gravity {Gravity} is beyond ±{MaxAcceleration} m/s²";
        if (!Within(Orientation, MaxAngle)) return $"the orientation {Orientation} is beyond ±{MaxAngle} degrees";
        var q = RotationVector;
        float length = MathF.Sqrt(Math.Min(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W, float.MaxValue));
        if (!(MathF.Abs(length - 1f) <= UnitTolerance)) return $"the rotation vector {q} is not a unit quaternion (length {length})";
        return null;
    }

    private static bool Within(Vector3 v, float limit) =>
        MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    /// <summary>A phone lying still, flat and screen up, its top towards north.</summary>
    public static SensorSample AtRest(float time) =>
        new(time, Vector3.Zero, new Vector3(0, 0, StandardGravity), Quaternion.Identity, Vector3.Zero);
}
