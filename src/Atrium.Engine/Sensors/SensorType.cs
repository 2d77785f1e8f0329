namespace Atrium.Engine.Sensors;

/// <summary>The motion sensors of the package, numbered as Android numbers its sensor types.</summary>
public enum SensorType
{
    Orientation = 3,
    Gravity = 9,
    LinearAcceleration = 10,
    RotationVector = 11,
}

/// <summary>Sampling rates as Android offers them; every source here delivers one sample per fixed step.</summary>
public enum SensorDelay
{
    Fastest = 0,
    Game = 1,
    UI = 2,
    Normal = 3,
}
