/*
 * Runs argument lists through CommandLineOptions and compares the ProgramOptions, or the joined
 * parse errors, with what is expected. Parse is the shared way in: it gives back either options or
 * error text, so a test looks at one of the two. The last two tests turn to DisplayCheck, first
 * with an invented environment and then with a display that answers.
 */
using Atrium.Desktop.Startup;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.Tests.Session;

public sealed class CommandLineTests
{
    /// <summary>
    /// ToOptions is called only when the parse found no errors, so a refused value never reaches
    /// the conversion; the caller gets null options and the messages joined by "; ".
    /// </summary>
    private static (ProgramOptions? Options, string Errors) Parse(params string[] args)
    {
        var line = new CommandLineOptions();
        var result = line.Command.Parse(args);
        return result.Errors.Count > 0 ? (null, string.Join("; ", result.Errors.Select(e => e.Message))) : (line.ToOptions(result), "");
    }

    [Fact]
    public void Options_reach_the_run()
    {
        var (o, errors) = Parse("--platform", "android", "--size", "800x600", "--data-dir", "/tmp/a", "--language", "sk-SK",
            "--scene", "Demo", "--frames", "5", "--screenshot", "s.png", "--report", "r.json", "--fixed-dt", "0.02",
            "--input-script", "in.txt", "--no-batching", "--no-facing-culling", "--no-occlusion", "--sensor-trace", "t.csv", "--record-sensors", "rec.csv");
        Assert.Equal("", errors);
        Assert.Equal(PlatformKind.Android, o!.Platform);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(("/tmp/a", "sk-SK", "Demo", 5), (o.DataDir, o.Language, o.Scene, o.Frames));
        Assert.Equal(("s.png", "r.json", 0.02f, "in.txt"), (o.Screenshot, o.Report, o.FixedDeltaTime, o.InputScript));
        Assert.True(o.NoBatching);
        // These two switches are negative on the command line but positive in the options:
        // --no-facing-culling sets FacingCulling to false, while NoBatching keeps the sense of its
        // switch.
        Assert.False(o.FacingCulling);
        Assert.False(o.Occlusion);
        Assert.Equal(("t.csv", "rec.csv", false), (o.SensorTrace, o.RecordSensors, o.SimulatePhone));
    }

    [Fact]
    public void Fullscreen_and_the_interface_scale_reach_the_run()
    {
        var (o, errors) = Parse("--fullscreen", "--ui-scale", "1.5");
        Assert.Equal("", errors);
        Assert.Equal((true, 1.5f), (o!.Fullscreen, o.UiScale));
        var (plain, _) = Parse();
        // Without --ui-scale the value stays null instead of becoming 1, so an unset scale can be
        // told from a chosen one. The cast gives the tuple element the type float?.
        Assert.Equal((false, (float?)null), (plain!.Fullscreen, plain.UiScale));
    }

    [Fact]
    public void Defaults_are_a_desktop_window_of_1280_by_720()
    {
        var (o, _) = Parse();
        Assert.Equal((PlatformKind.Desktop, 1280, 720, null, false), (o!.Platform, o.Width, o.Height, o.Frames, o.NoBatching));
        Assert.True(o.FacingCulling);
        Assert.True(o.Occlusion);
    }

    [Theory]
    [InlineData("--size", "1280*720", "--size must look like 1280x720")]
    [InlineData("--size", "10x10", "--size must look like 1280x720")]
    [InlineData("--frames", "0", "--frames must be a whole number from 1")]
    [InlineData("--fixed-dt", "-1", "--fixed-dt must be")]
    [InlineData("--platform", "amiga", "amiga")]
    [InlineData("--frames", "abc", "--frames must be a whole number")]
    [InlineData("--frames", "1e3", "not \"1e3\"")]
    [InlineData("--frames", "99999999999", "not \"99999999999\"")]
    [InlineData("--fixed-dt", "abc", "--fixed-dt must be")]
    [InlineData("--data-dir", "", "--data-dir needs a path")]
    [InlineData("--report", " ", "--report needs a path")]
    [InlineData("--ui-scale", "0.2", "--ui-scale must be a number from 0.5 to 3")]
    [InlineData("--ui-scale", "big", "not \"big\"")]
    public void Bad_values_are_refused_with_the_reason(string option, string value, string message)
    {
        // Each row needs only a fragment of the message. 99999999999 is all digits but larger than
        // an int can hold, and it must be refused with the value quoted, just like 1e3.
        var (o, errors) = Parse(option, value);
        Assert.Null(o);
        Assert.Contains(message, errors);
    }

    [Theory]
    [InlineData(null, null, "no display (DISPLAY is not set)")]
    [InlineData(":59000", null, "no display answers at DISPLAY=:59000")]
    [InlineData("not-a-display", null, "is not of the form :NUMBER")]
    [InlineData(null, "wayland-404", "no socket")]
    public void Without_a_display_the_program_says_how_to_run_it(string? display, string? wayland, string problem)
    {
        // The expected advice is for Linux; elsewhere the rows return early and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup keeps the machine's own display settings out of the result. The runtime
        // folder does not exist, so wayland-404 can have no socket in it.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/nonexistent" };
        string? message = DisplayCheck.Problem(name => env.GetValueOrDefault(name));
        Assert.StartsWith("no window could be opened: ", message);
        Assert.Contains(problem, message);
        Assert.EndsWith("xvfb-run -a dotnet run --project src/Atrium.Desktop -c Release", message);
    }

    [WindowFact]
    public void A_display_that_answers_passes_the_check()
    {
        VirtualScreen.Ensure();
        Assert.Null(DisplayCheck.Problem());
    }
}
