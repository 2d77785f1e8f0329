using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>
/// The frame of the person holding the phone, in the phone's axes, from the sample's gravity: up,
/// ahead (the horizontal part of the phone's top edge, where a hand-held phone's holder faces) and
/// side (to the right of ahead).
/// </summary>
public readonly record struct HoldersFrame(Vector3 Up, Vector3 Ahead, Vector3 Side)
{
    public static HoldersFrame Of(SensorSample s)
    {
        var up = s.Gravity.LengthSquared() > 1e-6f ? Vector3.Normalize(s.Gravity) : Vector3.UnitZ;
        var top = Vector3.UnitY - up * up.Y;
        var ahead = top.LengthSquared() > 1e-6f ? Vector3.Normalize(top) : Vector3.UnitY;
        return new HoldersFrame(up, ahead, Vector3.Cross(ahead, up));
    }

    /// <summary>The sample's linear acceleration in this frame: vertical, ahead, side.</summary>
    public Vector3 Split(Vector3 linearAcceleration) =>
        new(Vector3.Dot(linearAcceleration, Up), Vector3.Dot(linearAcceleration, Ahead), Vector3.Dot(linearAcceleration, Side));
}
