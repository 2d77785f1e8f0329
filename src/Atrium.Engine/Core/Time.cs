namespace Atrium.Engine.Core;

/// <summary>The clock of one runner. Nothing below the desktop program reads the wall clock.</summary>
public sealed class Time
{
    /// <summary>The longest frame the scene is allowed to see, so a stall does not launch bodies.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _frameDelta;
    private float _unscaledFrameDelta;

    /// <summary>Seconds of the current frame, scaled; inside a fixed step it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime => _unscaledFrameDelta;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the runner started.</summary>
    public float TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since the runner started.</summary>
    public float RealTimeSinceStart { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public float FixedTime { get; internal set; }

    internal float Accumulator { get; set; }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        _unscaledFrameDelta = MathF.Min(realDelta, MaximumDeltaTime);
        _frameDelta = _unscaledFrameDelta * TimeScale;
        TimeSinceStart += _frameDelta;
        RealTimeSinceStart += realDelta;
        Accumulator += _frameDelta;
        FrameCount++;
    }
}
