using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

/// <summary>A phone whose next sample the test chooses.</summary>
public sealed class ScriptedPhone : ISensorSource
{
    public Func<int, SensorSample> Sample { get; set; } = i => PhonePose.Sample(i * 0.02f, PhonePose.Attitude(0, 0, 0), Vector3.Zero);
    public ScreenOrientation NaturalOrientation { get; set; } = ScreenOrientation.Portrait;
    public bool HasMotionSensors => true;
    public int Index { get; private set; }
    public SensorSample? NextSample(SensorSampleContext context) => Sample(Index++);

    /// <summary>An upright phone facing <paramref name="heading"/> whose holder bobs gently: a plausible window.</summary>
    public static Func<int, SensorSample> Bobbing(float heading = 0f) => i =>
        PhonePose.Sample(i * 0.02f, PhonePose.Attitude(heading, 0f, 0f),
            new Vector3(0f, 0f, 0.6f * MathF.Sin(2f * MathF.PI * i * 0.02f / 0.6f)) + Forward(heading) * 0.2f);

    public static Vector3 Forward(float heading) =>
        new(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f), 0f);
}

/// <summary>
/// A body with the step detector and the device orientation on a phone, stepped one fixed
/// step per tick.
/// </summary>
public sealed class DetectorRig : IDisposable
{
    public DetectorRig(string? forwardWeights = null, string? backwardWeights = null, PlatformKind platform = PlatformKind.Android, Action<SceneRunner, Scene, SceneObject>? assemble = null)
    {
        Folder = TestRunners.NewFolder();
        Runner = TestRunners.Create(platform, Folder);
        Runner.Screen.Orientation = ScreenOrientation.Portrait;
        Runner.Sensors.UseSource(Phone);
        Scene = new Scene("Detector");
        Body = Scene.CreateObject("Body");
        Gyro = Body.AddComponent<VrelGyro>();
        Krokomer = Body.AddComponent<Krokomer>();
        Krokomer.gyroController = Gyro;
        Krokomer.nnWeightsForward = forwardWeights ?? ConstantNetwork(0.1);
        Krokomer.nnWeightsBackward = backwardWeights ?? ConstantNetwork(0.1);
        assemble?.Invoke(Runner, Scene, Body);
        Runner.Start(Scene);
    }

    public string Folder { get; }
    public SceneRunner Runner { get; }
    public ScriptedPhone Phone { get; } = new();
    public Scene Scene { get; }
    public SceneObject Body { get; }
    public VrelGyro Gyro { get; }
    public Krokomer Krokomer { get; }

    /// <summary>Fixed steps run since the runner started.</summary>
    public int FixedSteps { get; private set; }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runner.Tick(0.02f);
            FixedSteps++;
        }
    }

    public void SetOutputs(double forward, double backward)
    {
        Krokomer.neuralNetForward = new NeuralNet(ConstantNetwork(forward));
        Krokomer.neuralNetBackward = new NeuralNet(ConstantNetwork(backward));
    }

    /// <summary>A 32-1-1 network whose output is always <paramref name="output"/>.</summary>
    public static string ConstantNetwork(double output)
    {
        double logit = Math.Log(output / (1 - output));
        // The hidden unit reads 0.5 whatever the inputs; the output unit adds the logit.
        return "32,1,0,1\nconstant\n*****\n*** 0\n" + string.Join(",", Enumerable.Repeat("0", 33)) + "\n*****\n*** 0\n0.000000," +
               logit.ToString("F9", CultureInfo.InvariantCulture) + "\n";
    }

    public void Dispose()
    {
        Runner.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
