/*
 * Checks how InputScript turns text into timed events and how it refuses what it cannot read. One
 * script holds a line of each kind and is compared event by event after sorting; malformed lines
 * and unreadable files must end in a StartupException that says where the trouble is.
 */
using System.Numerics;
using Atrium.Desktop.InputSources;
using Atrium.Desktop.Startup;
using Atrium.Engine.UserInput;

namespace Atrium.Desktop.Tests.Session;

public sealed class InputScriptTests
{
    [Fact]
    public void Every_kind_of_line_is_read_in_time_order()
    {
        var script = InputScript.Parse("""
            # a comment, then a blank line

            1.5 key W down    # a comment after the event
            0.25 mouse move 100 200
            0.5 mouse delta -3 4
            0.75 mouse down left
            0.75 mouse up 1
            2 wheel -2#down
            3 touch 1 move 10.5 20
            4 click Dialog yes
            5 select View dropdown 2
            6 screenshot out/My picture.png
            """);
        var e = script.Events;
        // The key line is written first but sorts to index 4 by its time. The two events at 0.75
        // keep their written order, so the press still comes before the release.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0.75f, 1.5f, 2f, 3f, 4f, 5f, 6f }, e.Select(x => x.Time));
        Assert.Equal(new Vector2(100, 200), e[0].Point);
        Assert.Equal(new Vector2(-3, 4), e[1].Point);
        // A button may be given by name or number: "left" is 0, and the release below uses 1.
        Assert.Equal((0, true), (e[2].Button, e[2].Down));
        Assert.Equal((1, false), (e[3].Button, e[3].Down));
        Assert.Equal((Key.W, true), (e[4].Key, e[4].Down));
        // The # directly after -2 already begins a comment, without a space before it.
        Assert.Equal(-2f, e[5].Notches);
        Assert.Equal((1, TouchStep.Move, new Vector2(10.5f, 20)), (e[6].FingerId, e[6].TouchStep, e[6].Point));
        Assert.Equal((ScriptAction.Click, "Dialog yes"), (e[7].Action, e[7].Text));
        Assert.Equal((ScriptAction.Select, "View dropdown", 2), (e[8].Action, e[8].Text, e[8].Index));
        Assert.Equal("out/My picture.png", e[9].Text);
        // Line numbers start at 1 and count comments and blank lines, so sorting does not change
        // them.
        Assert.Equal(3, e[4].Line);
    }

    /// <summary>
    /// 1e30 and -3e38 fit in a float and are refused for their distance, while 1e39 exceeds the
    /// float range and is refused as not a number.
    /// </summary>
    [Theory]
    [InlineData("x key W down", "not a number")]
    [InlineData("1 key Wheel down", "unknown key")]
    [InlineData("1 key W sideways", "down or up")]
    [InlineData("1 mouse move 10", "expected 3 words")]
    [InlineData("1 mouse down 7", "unknown mouse button")]
    [InlineData("1 touch 0 tap 1 2", "down, move or up")]
    [InlineData("1 select Only", "object name and an option index")]
    [InlineData("1 jump", "unknown action")]
    [InlineData("-1 wheel 1", "negative")]
    [InlineData("1 key 65 down", "unknown key \"65\"")]
    [InlineData("1 key A,B down", "unknown key \"A,B\"")]
    [InlineData("1 key None down", "unknown key")]
    [InlineData("1 touch 0 down 1e30 5", "far outside")]
    [InlineData("1 touch 0 move 5 -3e38", "far outside")]
    [InlineData("1 touch 0 down NaN 5", "not a number")]
    [InlineData("1 mouse move 1e39 5", "not a number")]
    public void A_malformed_line_is_an_error_naming_the_line(string line, string why)
    {
        var e = Assert.Throws<StartupException>(() => InputScript.Parse("0 key A down\n\n" + line, "test.txt"));
        Assert.Contains("test.txt line 3", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_error()
    {
        var e = Assert.Throws<StartupException>(() => InputScript.Load("/nonexistent/script.txt"));
        Assert.Contains("/nonexistent/script.txt", e.Message);
        // Endless and without line breaks: refused at the first line instead of read whole.
        if (!File.Exists("/dev/zero")) return;
        var endless = Assert.Throws<StartupException>(() => InputScript.Load("/dev/zero"));
        Assert.Contains("/dev/zero line 1: a line longer than", endless.Message);
    }
}
