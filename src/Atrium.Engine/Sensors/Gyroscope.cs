using System.Numerics;

namespace Atrium.Engine.Sensors;

/// <summary>The engine's gyroscope: on only where the device has motion sensors.</summary>
public sealed class Gyroscope
{
    private readonly DeviceSensors _sensors;
    private bool _enabled;

    internal Gyroscope(DeviceSensors sensors) => _sensors = sensors;

    /// <summary>Switching it on has no effect on a device without motion sensors.</summary>
    public bool Enabled
    {
        get => _enabled && _sensors.HasMotionSensors;
        set => _enabled = value;
    }

    /// <summary>Gravity in the phone's axes, unit length, pointing towards the earth.</summary>
    public Vector3 Gravity { get; internal set; } = new(0, -1, 0);

    /// <summary>Acceleration of the device without gravity, in units of g.</summary>
    public Vector3 UserAcceleration { get; internal set; }
}
