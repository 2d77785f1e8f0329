using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Engine.Tests.Sensors;

public class SensorTraceTests
{
    [Fact]
    public void Columns_in_any_order_extra_columns_and_comments_are_read()
    {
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
        Assert.Equal(new Vector3(0.5f, -1.25f, 0.3f), s.LinearAcceleration);
        Assert.Equal(new Vector3(0, 9.81f, 0), s.Gravity);
        Assert.Equal(Quaternion.Identity, s.RotationVector);
        Assert.Equal(new Vector3(10, -90, 2), s.Orientation);
        Assert.Equal(350.5f, trace.Samples[1].Orientation.X);
        Assert.Equal(new[] { (0.04f, StepDirection.Forward) }, trace.Steps);
    }

    [Theory]
    [InlineData("t_s,lin_x\n1,2\n", "line 1", "lin_y")]
    [InlineData("HEADER\n0,0,0,0,0,0,0,0,0,0,0,1,0,0\n0,0,0,0,0,0,0,0,0,0,0,1,0,x\n", "line 3", "\"x\"")]
    [InlineData("HEADER\n0,0,0,0,0,0,0,0,0,0,0,1,0\n", "line 2", "roll_deg")]
    [InlineData("# only comments\n", "no header", "")]
    public void Errors_name_the_line(string text, string where, string what)
    {
        text = text.Replace("HEADER", SensorTrace.HeaderLine);
        var e = Assert.Throws<SensorTraceException>(() => SensorTrace.Parse(text, "walk.csv"));
        Assert.Contains("walk.csv", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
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
            new SensorTrace(samples, new[] { (0.03f, StepDirection.Backward) }).Save(path);
            var back = SensorTrace.Load(path);
            Assert.Equal(new[] { (0.03f, StepDirection.Backward) }, back.Steps);
            for (int i = 0; i < samples.Length; i++)
            {
                Assert.Equal(samples[i].Time, back.Samples[i].Time, 5);
                Assert.True(Vector3.Distance(samples[i].LinearAcceleration, back.Samples[i].LinearAcceleration) < 1e-5f);
                Assert.True(Vector3.Distance(samples[i].Gravity, back.Samples[i].Gravity) < 1e-4f);
                Assert.True(MathF.Abs(Quaternion.Dot(samples[i].RotationVector, back.Samples[i].RotationVector)) > 0.99999f);
            }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var e = Assert.Throws<SensorTraceException>(() => SensorTrace.Load("/nonexistent/walk.csv"));
        Assert.Contains("/nonexistent/walk.csv", e.Message);
    }
}
