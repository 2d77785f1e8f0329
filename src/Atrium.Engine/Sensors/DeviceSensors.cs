using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Sensors;

/// <summary>
/// The device's motion sensors: activation per sensor type, the latest values, the natural
/// orientation, and the engine's gyroscope and compass. The samples come from a source: none
/// (the desktop), a replayed trace or a simulated phone; one sample per fixed step.
/// </summary>
public sealed class DeviceSensors : IDisposable
{
    private readonly SceneRunner _runner;
    private readonly HashSet<SensorType> _active = new();
    private ISensorSource _source = new NoSensorSource();
    private SensorRecorder? _recorder;
    private int _recordedSteps;

    public DeviceSensors(SceneRunner runner)
    {
        _runner = runner;
        Gyroscope = new Gyroscope(this);
        Compass = new Compass(this);
    }

    public Gyroscope Gyroscope { get; }
    public Compass Compass { get; }

    public ISensorSource Source => _source;
    public bool HasMotionSensors => _source.HasMotionSensors;

    /// <summary>The phone's attitude in the scene frame (see <see cref="PhonePose.SceneRotation"/>).</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>m/s², phone axes.</summary>
    public Vector3 LinearAcceleration { get; private set; }

    /// <summary>m/s², pointing up, in the package's axes (<see cref="PackageGravity"/>); on iOS in units of g as iOS reports it.</summary>
    public Vector3 Gravity { get; private set; }

    /// <summary>Azimuth, pitch and roll in degrees.</summary>
    public Vector3 Orientation { get; private set; }

    /// <summary>The latest sample as the source gave it, before any conversion.</summary>
    public SensorSample? LatestSample { get; private set; }

    /// <summary>Samples dropped because no phone could report them.</summary>
    public int SkippedSamples { get; private set; }

    /// <summary>Portrait for phones; the desktop's screen is landscape.</summary>
    public ScreenOrientation NaturalOrientation => _source.NaturalOrientation;

    /// <summary>Switches a sensor on; false when the device has no such sensor.</summary>
    public bool ActivateSensor(SensorType type, SensorDelay delay = SensorDelay.Game)
    {
        _ = delay; // every source delivers one sample per fixed step, the game rate
        if (!HasMotionSensors) return false;
        _active.Add(type);
        return true;
    }

    public void DeactivateSensor(SensorType type) => _active.Remove(type);

    public bool IsActive(SensorType type) => _active.Contains(type);

    public void UseSource(ISensorSource source) => _source = source;

    /// <summary>Replays a trace file; throws <see cref="SensorTraceException"/> naming the bad line.</summary>
    public void UseTraceReplay(string path) => _source = new TraceReplaySource(SensorTrace.Load(path));

    public SimulatedPhone UseSimulatedPhone()
    {
        var phone = new SimulatedPhone();
        _source = phone;
        return phone;
    }

    /// <summary>Writes every fixed step's sample to a trace file from now on, from any source.</summary>
    /// <exception cref="IOException">The file exists already, or cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void StartRecording(string path)
    {
        StopRecording();
        _recorder = new SensorRecorder(path);
        _recordedSteps = _source is SimulatedPhone phone ? phone.Walker.Steps.Count : 0;
    }

    public void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    /// <summary>Takes the sample of the coming fixed step; the runner calls it before the components' fixed steps.</summary>
    public void AdvanceFixedStep()
    {
        var time = _runner.Time;
        var sample = _source.NextSample(new SensorSampleContext(_runner.InputState, time.FrameCount, time.FixedDeltaTime));
        if (sample is not { } s) return;
        // One reading no phone could give would poison every filter downstream for good:
        // it is dropped, and the last good values stay.
        if (s.Implausibility() is { } why)
        {
            SkippedSamples++;
            if (SkippedSamples == 1 || SkippedSamples % 1000 == 0)
                _runner.Log.Warning($"sensor sample at {s.Time} s skipped: {why} ({SkippedSamples} skipped so far)");
            return;
        }
        LatestSample = s;
        if (_recorder != null)
        {
            _recorder.Write(s);
            // A simulated walk knows its steps: the recording carries them as labels.
            if (_source is SimulatedPhone phone)
                for (; _recordedSteps < phone.Walker.Steps.Count; _recordedSteps++)
                {
                    var (t, d) = phone.Walker.Steps[_recordedSteps];
                    _recorder.WriteStep(t, d);
                }
        }
        Deliver(s);
    }

    private void Deliver(SensorSample s)
    {
        bool ios = _runner.Platform.Kind == PlatformKind.IOS;
        var screen = _runner.Screen.Orientation;
        var sceneRotation = PhonePose.SceneRotation(s.RotationVector, screen);
        if (_active.Contains(SensorType.RotationVector))
            Rotation = ios ? ToIosAttitude(sceneRotation) : sceneRotation;
        if (_active.Contains(SensorType.LinearAcceleration)) LinearAcceleration = s.LinearAcceleration;
        if (_active.Contains(SensorType.Gravity))
            Gravity = ios
                ? new Vector3(s.Gravity.X, s.Gravity.Y, -s.Gravity.Z) / SensorSample.StandardGravity
                : PackageGravity(s.Gravity);
        if (_active.Contains(SensorType.Orientation)) Orientation = s.Orientation;

        float g = s.Gravity.Length();
        if (Gyroscope.Enabled)
        {
            Gyroscope.Gravity = g > 1e-6f ? -s.Gravity / g : new Vector3(0, -1, 0);
            Gyroscope.UserAcceleration = -s.LinearAcceleration / SensorSample.StandardGravity;
        }
        if (Compass.Enabled) Compass.MagneticHeading = PhonePose.CompassHeading(s.RotationVector);
    }

    /// <summary>
    /// The package delivers gravity a quarter turn about the screen normal from the phone's axes
    /// (x from −y, y from x), the axes in which the step detector's attitude remapping splits off
    /// the turn about gravity; linear acceleration comes in the phone's own axes.
    /// </summary>
    public static Vector3 PackageGravity(Vector3 phoneGravity) => new(-phoneGravity.Y, phoneGravity.X, phoneGravity.Z);

    // iOS reports its attitude in its own frame; this is the inverse of the remapping the
    // system applies there, so the same physical attitude reaches the scene.
    private static Quaternion ToIosAttitude(Quaternion scene)
    {
        var q = new Quaternion(-scene.X, -scene.Y, scene.Z, scene.W);
        var c = new Quaternion(-0.5f, 0.5f, 0.5f, 0.5f);
        return Quaternion.Normalize(Quaternion.Conjugate(c) * q);
    }

    public void Dispose() => StopRecording();
}
