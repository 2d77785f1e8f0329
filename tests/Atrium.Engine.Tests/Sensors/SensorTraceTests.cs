/*
 * Checks the CSV format of sensor traces from both sides: what the parser accepts, how it reports
 * bad input, and whether a saved trace loads back the same. Parse works on text and Load on a
 * path, and both report failures as a SensorTraceException whose message says where the trouble
 * is. Steps travel in the same text as labelled comment lines, so not every line starting with #
 * can be ignored.
 */
using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Engine.Tests.Sensors;

public class SensorTraceTests
{
    [Fact]
    public void Columns_in_any_order_extra_columns_and_comments_are_read()
    {
        // Columns are found by name, so rv_w may come first and an unknown column may hold text.
        // Line endings are mixed, a blank line is skipped, and the step comment is read as data
        // while the other comment is not.
        var trace = SensorTrace.Parse(
            "# recorded on a phone\n" +
            "rv_w,extra,t_s,lin_x,lin_y,lin_z,grav_x,grav_y,grav_z,rv_x,rv_y,rv_z,azimuth_deg,pitch_deg,roll_deg\r\n" +
            "1,ignored,0.02,0.5,-1.25,3e-1,0,9.81,0,0,0,0,10,-90,2\r\n" +
            "# step 0.04 forward\n" +
            "\n" +
            "1,x,0.04,0,0,0,0,0,9.81,0,0,0,350.5,0,0\n");

        Assert.Equal(2, trace.Samples.Count);
        var s = trace.Samples[0];
        Assert.Equal(0.02f, s.Time);
        // Compared without tolerance: 3e-1 has to give the same float as 0.3f.
        Assert.Equal(new Vector3(0.5f, -1.25f, 0.3f), s.LinearAcceleration);
        Assert.Equal(new Vector3(0, 9.81f, 0), s.Gravity);
        Assert.Equal(Quaternion.Identity, s.RotationVector);
        Assert.Equal(new Vector3(10, -90, 2), s.Orientation);
        Assert.Equal(350.5f, trace.Samples[1].Orientation.X);
        // The time comes from the step line itself, not from the row after it.
        Assert.Equal(new[] { (0.04f, StepDirection.Forward) }, trace.Steps);
    }

    // Rows of t, lin xyz, grav xyz, rv xyzw, azimuth, pitch, roll; GOOD at t 0, ROW is GOOD at t 0.02.
    private const string Good = "0,0,0,0,0,0,9.81,0,0,0,1,10,0,0";

    /// <summary>
    /// Line numbers count from 1 and include comments. A row must match the header's 14 fields, so
    /// 9,81 for 9.81 makes 15 and gets its own message. Times must strictly increase: a second row
    /// at 0 s is refused as well as one that goes back from 0.04 s.
    /// </summary>
    [Theory]
    [InlineData("t_s,lin_x\n1,2\n", "line 1", "lin_y")]
    [InlineData("HEADER\nGOOD\n0.02,0,0,0,0,0,9.81,0,0,0,1,0,0,x\n", "line 3", "\"x\"")]
    [InlineData("HEADER\n0,0,0,0,0,0,9.81,0,0,0,1,0,0\n", "line 2", "13 fields where the header has 14")]
    [InlineData("HEADER\n0,0,0,0,0,0,9,81,0,0,0,1,0,0,0\n", "line 2", "comma used as the decimal point")]
    [InlineData("# only comments\n", "no header", "")]
    [InlineData("HEADER\n# a header and nothing more\n", "line 2", "no rows")]
    [InlineData("HEADER\n0,0,0,0,0,0,9.81,2e19,0,0,1,0,0,0\n", "line 2", "not a unit quaternion")]
    [InlineData("HEADER\n0,0,0,0,0,0,9.81,0,0,0,0,0,0,0\n", "line 2", "not a unit quaternion")]
    [InlineData("HEADER\n0,0,0,0,0,0,9.81,0,0,0,1.2,0,0,0\n", "line 2", "not a unit quaternion")]
    [InlineData("HEADER\nGOOD\n0.02,NaN,0,0,0,0,9.81,0,0,0,1,0,0,0\n", "line 3", "lin_x \"NaN\" is not a number")]
    [InlineData("HEADER\n0,0,5000,0,0,0,9.81,0,0,0,1,0,0,0\n", "line 2", "linear acceleration")]
    [InlineData("HEADER\n0,0,0,0,0,0,1e9,0,0,0,1,0,0,0\n", "line 2", "gravity")]
    [InlineData("HEADER\n0,0,0,0,0,0,9.81,0,0,0,1,1e5,0,0\n", "line 2", "orientation")]
    [InlineData("HEADER\nGOOD\nGOOD\n", "line 3", "does not follow 0 s")]
    [InlineData("HEADER\n0.04,0,0,0,0,0,9.81,0,0,0,1,0,0,0\nGOOD\n", "line 3", "does not follow 0.04 s")]
    [InlineData("HEADER\n# step NaN forward\nGOOD\n", "line 2", "\"NaN\" is not a time")]
    [InlineData("HEADER\n# step 0.5 sideways\nGOOD\n", "line 2", "\"sideways\"")]
    [InlineData("HEADER\n# step 0.5\nGOOD\n", "line 2", "step label")]
    public void Errors_name_the_line(string text, string where, string what)
    {
        text = text.Replace("HEADER", SensorTrace.HeaderLine).Replace("GOOD", Good);
        var e = Assert.Throws<SensorTraceException>(() => SensorTrace.Parse(text, "walk.csv"));
        Assert.Contains("walk.csv", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_file_without_line_breaks_ends_in_an_error_instead_of_being_read_whole()
    {
        // /dev/zero is endless; a file of NUL characters stands for it where there is none.
        string path = File.Exists("/dev/zero") ? "/dev/zero" : Path.GetTempFileName();
        // 100,000 bytes without a line break, enough to pass the length limit for one line.
        if (path != "/dev/zero") File.WriteAllBytes(path, new byte[100_000]);
        // The limit has to apply while reading; a reader that first waited for the end of the line
        // would never return from an endless file.
        var e = Assert.Throws<SensorTraceException>(() => SensorTrace.Load(path));
        Assert.Contains($"{path}, line 1", e.Message);
        Assert.Contains("longer than", e.Message);
    }

    [Fact]
    public void A_saved_trace_reads_back_the_same()
    {
        var attitude = PhonePose.Attitude(30f, 40f, 5f);
        var samples = new[]
        {
            PhonePose.Sample(0.02f, attitude, new Vector3(0.1f, -0.2f, 1.5f)),
            PhonePose.Sample(0.04f, attitude, Vector3.Zero),
        };
        string path = Path.Combine(Path.GetTempPath(), $"trace-{Guid.NewGuid():N}.csv");
        try
        {
            // The step lies between the two rows, so its time cannot be mistaken for that of a
            // sample.
            new SensorTrace(samples, new[] { (0.03f, StepDirection.Backward) }).Save(path);
            var back = SensorTrace.Load(path);
            Assert.Equal(new[] { (0.03f, StepDirection.Backward) }, back.Steps);
            for (int i = 0; i < samples.Length; i++)
            {
                Assert.Equal(samples[i].Time, back.Samples[i].Time, 5);
                Assert.True(Vector3.Distance(samples[i].LinearAcceleration, back.Samples[i].LinearAcceleration) < 1e-5f);
                // Gravity gets a wider tolerance than the acceleration because its values are
                // larger and lose more in rounding.
                Assert.True(Vector3.Distance(samples[i].Gravity, back.Samples[i].Gravity) < 1e-4f);
                // A quaternion and its negative are the same rotation, so the size of the dot
                // product is compared with 1 and its sign is ignored.
                Assert.True(MathF.Abs(Quaternion.Dot(samples[i].RotationVector, back.Samples[i].RotationVector)) > 0.99999f);
            }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        // Throws accepts only this exact type, so a plain FileNotFoundException from Load would
        // fail the test.
        var e = Assert.Throws<SensorTraceException>(() => SensorTrace.Load("/nonexistent/walk.csv"));
        Assert.Contains("/nonexistent/walk.csv", e.Message);
    }
}
