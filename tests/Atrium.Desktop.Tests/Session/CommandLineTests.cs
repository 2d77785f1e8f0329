using Atrium.Desktop.Startup;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Tests.Session;

public sealed class CommandLineTests
{
    private static (ProgramOptions? Options, string Errors) Parse(params string[] args)
    {
        var line = new CommandLineOptions();
        var result = line.Command.Parse(args);
        return result.Errors.Count > 0 ? (null, string.Join("; ", result.Errors.Select(e => e.Message))) : (line.ToOptions(result), "");
    }

    [Fact]
    public void OptionsReachTheRun()
    {
        var (o, errors) = Parse("--platform", "android", "--size", "800x600", "--data-dir", "/tmp/a", "--language", "sk-SK",
            "--scene", "Demo", "--frames", "5", "--screenshot", "s.png", "--report", "r.json", "--fixed-dt", "0.02",
            "--input-script", "in.txt", "--no-batching", "--no-facing-culling", "--sensor-trace", "t.csv", "--record-sensors", "rec.csv");
        Assert.Equal("", errors);
        Assert.Equal(PlatformKind.Android, o!.Platform);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(("/tmp/a", "sk-SK", "Demo", 5), (o.DataDir, o.Language, o.Scene, o.Frames));
        Assert.Equal(("s.png", "r.json", 0.02f, "in.txt"), (o.Screenshot, o.Report, o.FixedDeltaTime, o.InputScript));
        Assert.True(o.NoBatching);
        Assert.False(o.FacingCulling);
        Assert.Equal(("t.csv", "rec.csv", false), (o.SensorTrace, o.RecordSensors, o.SimulatePhone));
    }

    [Fact]
    public void DefaultsAreADesktopWindowOf1280By720()
    {
        var (o, _) = Parse();
        Assert.Equal((PlatformKind.Desktop, 1280, 720, null, false), (o!.Platform, o.Width, o.Height, o.Frames, o.NoBatching));
        Assert.True(o.FacingCulling);
    }

    [Theory]
    [InlineData("--size", "1280*720", "--size must look like 1280x720")]
    [InlineData("--size", "10x10", "--size must look like 1280x720")]
    [InlineData("--frames", "0", "--frames must be at least 1")]
    [InlineData("--fixed-dt", "-1", "--fixed-dt must be")]
    [InlineData("--platform", "amiga", "amiga")]
    public void BadValuesAreRefusedWithTheReason(string option, string value, string message)
    {
        var (o, errors) = Parse(option, value);
        Assert.Null(o);
        Assert.Contains(message, errors);
    }
}
