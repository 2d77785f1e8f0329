namespace Atrium.Engine.Sensors;

/// <summary>The engine's compass: on only where the device has motion sensors.</summary>
public sealed class Compass
{
    private readonly DeviceSensors _sensors;
    private bool _enabled;

    internal Compass(DeviceSensors sensors) => _sensors = sensors;

    /// <summary>Switching it on has no effect on a device without motion sensors.</summary>
    public bool Enabled
    {
        get => _enabled && _sensors.HasMotionSensors;
        set => _enabled = value;
    }

    /// <summary>Degrees clockwise from magnetic north.</summary>
    public float MagneticHeading { get; internal set; }
}
