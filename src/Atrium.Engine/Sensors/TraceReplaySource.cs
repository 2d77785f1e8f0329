namespace Atrium.Engine.Sensors;

/// <summary>Replays a recorded trace, one row per fixed step; after the last row the phone lies still.</summary>
public sealed class TraceReplaySource : ISensorSource
{
    private readonly SensorTrace _trace;
    private int _next;

    public TraceReplaySource(SensorTrace trace) => _trace = trace;

    public bool HasMotionSensors => true;
    public Platform.ScreenOrientation NaturalOrientation => Platform.ScreenOrientation.Portrait;

    public bool Finished => _next >= _trace.Samples.Count;

    public SensorSample? NextSample(SensorSampleContext context)
    {
        if (Finished) return _trace.Samples.Count == 0 ? null : _trace.Samples[^1] with { LinearAcceleration = default };
        return _trace.Samples[_next++];
    }
}
