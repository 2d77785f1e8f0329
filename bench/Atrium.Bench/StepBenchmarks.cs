using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Sensing;
using BenchmarkDotNet.Attributes;

namespace Atrium.Bench;

/// <summary>
/// The step detector's fixed step with both trained networks, against the same fixed step with
/// no components, and one run of the forward network (32-24-12-1).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StepBenchmarks
{
    private string _folder = "";
    private SceneRunner _detector = null!, _empty = null!;
    private NeuralNet _network = null!;
    private double[] _pattern = null!;

    /// <summary>A phone walking in place for ever, so every fixed step classifies a real window.</summary>
    private sealed class EndlessWalk : ISensorSource
    {
        private readonly WalkingInPlace _walker = new(WalkStyle.Typical, 3) { Wanted = StepDirection.Forward };
        public bool HasMotionSensors => true;
        public ScreenOrientation NaturalOrientation => ScreenOrientation.Portrait;
        public SensorSample? NextSample(SensorSampleContext context) => _walker.Next(context.StepSeconds);
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("atrium-bench-").FullName;
        _detector = Runner(withDetector: true);
        _empty = Runner(withDetector: false);
        _network = new NeuralNet(StepNetworkWeights.Forward());
        var random = new Random(5);
        _pattern = Enumerable.Range(0, 33).Select(_ => random.NextDouble()).ToArray();
    }

    private SceneRunner Runner(bool withDetector)
    {
        var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, _folder));
        runner.Screen.Orientation = ScreenOrientation.Portrait;
        runner.Sensors.UseSource(new EndlessWalk());
        var scene = new Scene("Bench");
        var body = scene.CreateObject("Body");
        if (withDetector)
        {
            var gyro = body.AddComponent<VrelGyro>();
            var krokomer = body.AddComponent<Krokomer>();
            krokomer.gyroController = gyro;
            krokomer.nnWeightsForward = StepNetworkWeights.Forward();
            krokomer.nnWeightsBackward = StepNetworkWeights.Backward();
        }
        runner.Start(scene);
        // Past the counting gate: both networks run with counting from here on.
        for (int i = 0; i < 200; i++) runner.Tick(0.02f);
        return runner;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _detector.Dispose();
        _empty.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One fixed step of the step detector and the device orientation, sensors included.</summary>
    [Benchmark]
    public void DetectorFixedStep() => _detector.Tick(0.02f);

    /// <summary>The same fixed step without the components: subtract it from the one above.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFixedStep() => _empty.Tick(0.02f);

    [Benchmark]
    public double NetworkRun() => _network.Run(_pattern);
}
