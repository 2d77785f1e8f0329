using Atrium.Engine.UserInput;

namespace Atrium.Engine.Sensors;

/// <summary>Where the device-sensor package gets its samples: a phone, a trace, a simulation.</summary>
public interface ISensorSource
{
    /// <summary>Whether the source has motion sensors at all (false on a desktop).</summary>
    bool HasMotionSensors { get; }

    /// <summary>The device's natural orientation: portrait for a phone, landscape for a tablet or a desktop.</summary>
    Platform.ScreenOrientation NaturalOrientation { get; }

    /// <summary>The sample of the next fixed step, or null when the source has nothing (more) to give.</summary>
    SensorSample? NextSample(SensorSampleContext context);
}

/// <summary>What a source may read while it makes the sample of one fixed step.</summary>
/// <param name="Input">The input of the current frame.</param>
/// <param name="FrameCount">The frame the fixed step belongs to.</param>
/// <param name="StepSeconds">The fixed-step duration.</param>
public readonly record struct SensorSampleContext(Input Input, int FrameCount, float StepSeconds);

/// <summary>No motion sensors: the desktop.</summary>
public sealed class NoSensorSource : ISensorSource
{
    public bool HasMotionSensors => false;
    public Platform.ScreenOrientation NaturalOrientation => Platform.ScreenOrientation.LandscapeLeft;
    public SensorSample? NextSample(SensorSampleContext context) => null;
}
