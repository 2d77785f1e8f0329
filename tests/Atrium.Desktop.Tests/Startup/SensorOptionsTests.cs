/*
 * Checks how startup options choose the platform and bring the simulated phone, trace replay and
 * recording into a SceneRunner. PlatformFor is tested as a plain mapping, while the other tests
 * call Apply on a runner made for Android and look at its state, the recorded file or the
 * StartupException. Traces and recordings live in a temporary folder made for each test instance,
 * which Dispose removes after the test's own runner has been disposed.
 */
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;

namespace Atrium.Desktop.Tests.Startup;

public sealed class SensorOptionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-sensor-options-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Simulation turns Desktop into Android and a trace does the same for Web, but IOS, a phone
    /// already, is kept.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, false, false, PlatformKind.Desktop)]
    [InlineData(PlatformKind.Desktop, true, false, PlatformKind.Android)]
    [InlineData(PlatformKind.Web, false, true, PlatformKind.Android)]
    [InlineData(PlatformKind.IOS, true, false, PlatformKind.IOS)]
    public void A_simulated_or_replayed_phone_runs_as_a_phone(PlatformKind asked, bool simulate, bool trace, PlatformKind expected)
    {
        var options = new ProgramOptions { Platform = asked, SimulatePhone = simulate, SensorTrace = trace ? "walk.csv" : null };
        Assert.Equal(expected, SensorOptions.PlatformFor(options));
    }

    [Fact]
    public void The_simulated_phone_is_held_in_portrait_and_recorded()
    {
        string recording = Path.Combine(_folder, "rec.csv");
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, _folder));
        SensorOptions.Apply(runner, new ProgramOptions { SimulatePhone = true, RecordSensors = recording });
        Assert.IsType<SimulatedPhone>(runner.Sensors.Source);
        Assert.Equal(ScreenOrientation.Portrait, runner.Screen.Orientation);
        runner.Start(new Scene("Empty"));
        runner.RunFor(0.2f, 0.02f);
        // 0.2 s in steps of 0.02 s is 10 frames, with one sample each. The file is loaded while
        // the runner is still alive, so the rows must have been written out by then.
        Assert.Equal(10, SensorTrace.Load(recording).Samples.Count);
    }

    [Fact]
    public void A_malformed_trace_stops_the_start_with_its_line()
    {
        string trace = Path.Combine(_folder, "bad.csv");
        File.WriteAllText(trace, SensorTrace.HeaderLine + "\n0,0,0,0,0,0,0,0,0,0,1,0,0,zero\n");
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, _folder));
        var e = Assert.Throws<StartupException>(() => SensorOptions.Apply(runner, new ProgramOptions { SensorTrace = trace }));
        Assert.Contains("line 2", e.Message);
    }

    [Theory]
    [InlineData("trace", "is the trace being replayed")]
    [InlineData("earlier", "exists already")]
    [InlineData("folder", "is a folder")]
    public void A_recording_never_replaces_a_file(string target, string problem)
    {
        string trace = Path.Combine(_folder, "walk.csv"), earlier = Path.Combine(_folder, "earlier.csv");
        File.Copy(WriteTrace(trace), earlier);
        string path = target switch { "trace" => trace, "earlier" => earlier, _ => _folder };
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, _folder));
        var e = Assert.Throws<StartupException>(() => SensorOptions.Apply(runner, new ProgramOptions { SensorTrace = trace, RecordSensors = path }));
        Assert.Contains(problem, e.Message);
        // The earlier file began as a copy of the trace, so overwriting either one would make the
        // two texts differ.
        Assert.Equal(File.ReadAllText(trace), File.ReadAllText(earlier));
    }

    private static string WriteTrace(string path)
    {
        // A header and one well-formed row, so that the trace itself gives Apply no reason to
        // fail.
        File.WriteAllText(path, SensorTrace.HeaderLine + "\n0,0,0,0,0,0,9.81,0,0,0,1,0,0,0\n");
        return path;
    }
}
