using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Sensors;

/// <summary>
/// Turns a phone's attitude and motion in an east-north-up world into what its sensors report.
/// </summary>
public static class PhonePose
{
    /// <summary>
    /// The attitude (phone axes to east-north-up) of a phone held in portrait whose back looks
    /// towards <paramref name="headingDegrees"/> (clockwise from north), tilted back by
    /// <paramref name="tiltDegrees"/> (0 upright, 90 flat screen up) and turned about its own
    /// screen normal by <paramref name="rollDegrees"/> (positive: top edge to the right).
    /// </summary>
    public static Quaternion Attitude(float headingDegrees, float tiltDegrees, float rollDegrees)
    {
        // Upright facing north is +90° about east; heading turns clockwise about up.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -headingDegrees * Rotations.Deg2Rad);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * Rotations.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rollDegrees * Rotations.Deg2Rad);
        // Applied right to left, in the phone's frame: roll about the screen normal, then upright, tilt, heading in the world.
        return Quaternion.Normalize(heading * tilt * upright * roll);
    }

    /// <summary>The sensor values of a phone with this attitude and world acceleration (gravity excluded).</summary>
    public static SensorSample Sample(float time, Quaternion attitude, Vector3 worldLinearAcceleration)
    {
        var toPhone = Quaternion.Conjugate(attitude);
        var lin = Vector3.Transform(worldLinearAcceleration, toPhone);
        var grav = Vector3.Transform(new Vector3(0, 0, SensorSample.StandardGravity), toPhone);
        return new SensorSample(time, lin, grav, attitude, OrientationValues(attitude));
    }

    /// <summary>Azimuth (0 to 360), pitch and roll in degrees, from the rotation matrix as Android computes them.</summary>
    public static Vector3 OrientationValues(Quaternion attitude)
    {
        var y = Vector3.Transform(Vector3.UnitY, attitude);
        var x = Vector3.Transform(Vector3.UnitX, attitude);
        var z = Vector3.Transform(Vector3.UnitZ, attitude);
        float azimuth = Rotations.Normalize360(MathF.Atan2(y.X, y.Y) * Rotations.Rad2Deg);
        float pitch = MathF.Asin(Math.Clamp(-y.Z, -1f, 1f)) * Rotations.Rad2Deg;
        float roll = MathF.Atan2(-x.Z, z.Z) * Rotations.Rad2Deg;
        return new Vector3(azimuth, pitch, roll);
    }

    /// <summary>
    /// Where a compass says the phone points, degrees clockwise from north: the direction of its
    /// top edge while it lies nearer flat, of its back while it stands nearer upright.
    /// </summary>
    public static float CompassHeading(Quaternion attitude)
    {
        var top = Vector3.Transform(Vector3.UnitY, attitude);
        var back = -Vector3.Transform(Vector3.UnitZ, attitude);
        var pointer = MathF.Abs(top.Z) < MathF.Abs(back.Z) ? top : back;
        return Rotations.Normalize360(MathF.Atan2(pointer.X, pointer.Y) * Rotations.Rad2Deg);
    }

    /// <summary>
    /// The scene-frame rotation of an attitude: its yaw is the phone's heading and, applied as a
    /// camera's local rotation, the camera looks out of the back of the phone with its up along
    /// the screen's up for the given screen orientation.
    /// </summary>
    public static Quaternion SceneRotation(Quaternion attitude, Platform.ScreenOrientation screen)
    {
        // East-north-up to the scene's x-y-z (east, up, north) is a mirror: axes swap, angles flip.
        var mirrored = new Quaternion(-attitude.X, -attitude.Z, -attitude.Y, attitude.W);
        // Camera axes to phone axes (back of the phone forward) mirrored into the scene frame.
        var cameraToPhone = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        float screenRoll = screen switch
        {
            Platform.ScreenOrientation.LandscapeLeft => -90f,
            Platform.ScreenOrientation.LandscapeRight => 90f,
            Platform.ScreenOrientation.PortraitUpsideDown => 180f,
            _ => 0f,
        };
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, screenRoll * Rotations.Deg2Rad);
        return Quaternion.Normalize(mirrored * cameraToPhone * roll);
    }
}
