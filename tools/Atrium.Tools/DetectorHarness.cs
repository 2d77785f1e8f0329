using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tools;

/// <summary>
/// Runs the step detector of the system, with its device orientation, over a trace, one fixed
/// step per sample, as a phone held in portrait.
/// </summary>
public sealed class DetectorHarness : IDisposable
{
    private readonly SceneRunner _runner;
    private readonly Krokomer _krokomer;
    private readonly TraceReplaySource _source;
    private readonly string _folder;

    public DetectorHarness(SensorTrace trace, string? forwardWeights, string? backwardWeights)
    {
        _folder = Path.Combine(Path.GetTempPath(), "atrium-tools", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, _folder));
        _runner.Screen.Orientation = ScreenOrientation.Portrait;
        _source = new TraceReplaySource(trace);
        _runner.Sensors.UseSource(_source);
        var scene = new Scene("Harness");
        var body = scene.CreateObject("Body");
        var gyro = body.AddComponent<VrelGyro>();
        _krokomer = body.AddComponent<Krokomer>();
        _krokomer.gyroController = gyro;
        _krokomer.nnWeightsForward = forwardWeights;
        _krokomer.nnWeightsBackward = backwardWeights;
        _runner.Start(scene);
        SampleCount = trace.Samples.Count;
    }

    public int SampleCount { get; }
    public Krokomer Krokomer => _krokomer;

    /// <summary>
    /// Runs the whole trace; <paramref name="eachStep"/> sees the sample index after the
    /// detector's fixed step. Returns the steps taken (timer of the trace, direction).
    /// </summary>
    public List<(float Time, StepDirection Direction)> Run(Action<int, Krokomer>? eachStep = null)
    {
        var detected = new List<(float, StepDirection)>();
        int forward = 0, back = 0;
        for (int i = 0; i < SampleCount; i++)
        {
            // Exactly one fixed step per sample, whatever the float accumulator does.
            while (!StepOnce()) { }
            eachStep?.Invoke(i, _krokomer);
            var steps = _krokomer.GetSteps();
            float t = (i + 1) * TraceGenerator.Step;
            if (steps[0] > forward) detected.Add((t, StepDirection.Forward));
            if (steps[1] > back) detected.Add((t, StepDirection.Backward));
            forward = steps[0];
            back = steps[1];
        }
        return detected;
    }

    private bool StepOnce()
    {
        float before = _runner.Time.FixedTime;
        _runner.Tick(TraceGenerator.Step);
        return _runner.Time.FixedTime != before;
    }

    public void Dispose()
    {
        _runner.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
