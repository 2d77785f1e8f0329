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
    public const float StandardGravity = 9.81f;

    /// <summary>A phone lying still, flat and screen up, its top towards north.</summary>
    public static SensorSample AtRest(float time) =>
        new(time, Vector3.Zero, new Vector3(0, 0, StandardGravity), Quaternion.Identity, Vector3.Zero);
}
