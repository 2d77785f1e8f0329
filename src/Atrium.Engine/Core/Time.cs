namespace Atrium.Engine.Core;

/// <summary>The clock of one runner. Nothing below the desktop program reads the wall clock.</summary>
public sealed class Time
{
    /// <summary>The longest frame the scene is allowed to see, in seconds, so a stall does not launch bodies.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>
    /// Frame lengths in float do not add up exactly (fifty of 0.02f make 0.99999998): a wait or
    /// a run this close to its end counts as over, so it ends on its last frame, not one later.
    /// </summary>
    internal const double RoundingTolerance = 1e-5;

    private float _frameDelta;
    private float _unscaledFrameDelta;
    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Seconds of the current frame, scaled; inside a fixed step it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of the current frame before the time scale, at most <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime => _unscaledFrameDelta;

    /// <summary>Seconds of one fixed step: 0.02 (50 steps a second) by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite or not above zero (a frame would never end).</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a fixed step lasts a finite time above zero");
    }

    /// <summary>Scaled seconds since the runner started.</summary>
    public float TimeSinceStart => (float)PreciseTimeSinceStart;

    /// <summary>Unscaled seconds since the runner started.</summary>
    public float RealTimeSinceStart => (float)_realTimeSinceStart;

    // Summed in double: a float sum of frame lengths drifts, and after hours it cannot
    // even hold a frame's length.
    internal double PreciseTimeSinceStart { get; private set; }
    private double _realTimeSinceStart;

    /// <summary>How fast scaled time runs against real time: 1 by default; 0 stops the frames' time and the fixed steps.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite (time would run back or be lost).</exception>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite factor of zero or more");
    }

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
        PreciseTimeSinceStart += _frameDelta;
        _realTimeSinceStart += realDelta;
        Accumulator += _frameDelta;
        FrameCount++;
    }
}
