/*
 * Checks the path from a sensor source to the values a game reads, using sources that need no
 * device: replayed traces and a simulated phone driven by keys and mouse. A test makes a runner,
 * picks the source, activates what it wants to read and then runs frames, since values arrive only
 * as time advances. Other tests cover the rotation from phone to scene axes and a recording that
 * is loaded back.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;

namespace Atrium.Engine.Tests.Sensors;

public sealed class DeviceSensorsTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps recordings of tests running at the same time apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atrium-sensor-tests", Guid.NewGuid().ToString("N"));

    public DeviceSensorsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed; exceptions other
        // than IOException still get through.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Portrait is set before the scene starts, so phone and screen axes agree from the first
    /// frame. The caller disposes the runner.
    /// </summary>
    private SceneRunner Runner(PlatformKind kind = PlatformKind.Android)
    {
        var runner = new SceneRunner(PlatformInfo.ForTests(kind, _folder));
        runner.Screen.Orientation = ScreenOrientation.Portrait;
        runner.Start(new Scene("Sensors"));
        return runner;
    }

    /// <summary>
    /// The row function gets the index from 0 to rows - 1; tests put that index into the sample to
    /// see which row was delivered last.
    /// </summary>
    private static SensorTrace Trace(int rows, Func<int, SensorSample> row) =>
        new(Enumerable.Range(0, rows).Select(row).ToArray());

    [Fact]
    public void The_desktop_has_no_sensors_and_its_gyroscope_and_compass_stay_off()
    {
        using var runner = Runner(PlatformKind.Desktop);
        var sensors = runner.Sensors;
        Assert.False(sensors.ActivateSensor(SensorType.LinearAcceleration, SensorDelay.Game));
        // Setting Enabled does not throw where there is no sensor; it simply reads back as false.
        sensors.Gyroscope.Enabled = true;
        sensors.Compass.Enabled = true;
        Assert.False(sensors.Gyroscope.Enabled);
        Assert.False(sensors.Compass.Enabled);
        Assert.Equal(ScreenOrientation.LandscapeLeft, sensors.NaturalOrientation);
        runner.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, sensors.LinearAcceleration);
    }

    [Fact]
    public void A_trace_replays_one_row_per_fixed_step_whatever_the_frame_rate()
    {
        using var runner = Runner();
        // Time and X both equal the row index, so either tells how far the replay has come.
        runner.Sensors.UseSource(new TraceReplaySource(Trace(200, i => new SensorSample(i, new Vector3(i, 0, 0), new Vector3(0, 9.81f, 0), Quaternion.Identity, default))));
        runner.Sensors.ActivateSensor(SensorType.LinearAcceleration);
        runner.RunFor(1f, 1f / 60f);
        // One second holds 50 fixed steps of 0.02 s, which deliver rows 0 to 49, although only
        // about 60 frames of another length were run.
        Assert.Equal(49f, runner.Sensors.LinearAcceleration.X, 0);
        // Derives the last row from the fixed time actually reached: 50 steps end on row 49.
        Assert.Equal(Math.Round(runner.Time.FixedTime / 0.02f) - 1, runner.Sensors.LatestSample!.Value.Time);
    }

    [Fact]
    public void Only_active_sensors_deliver_and_a_deactivated_one_keeps_its_last_value()
    {
        using var runner = Runner();
        var attitude = PhonePose.Attitude(0, 90, 0);
        runner.Sensors.UseSource(new TraceReplaySource(Trace(100, i => PhonePose.Sample(i, attitude, new Vector3(0, 0, i)))));
        runner.Sensors.ActivateSensor(SensorType.LinearAcceleration);
        runner.RunFrames(5, 0.02f);
        // Five frames of one fixed step each deliver rows 0 to 4, and Z carries the row index.
        Assert.Equal(4f, runner.Sensors.LinearAcceleration.Z, 3);
        // The trace has gravity in its rows, but that sensor was not activated.
        Assert.Equal(Vector3.Zero, runner.Sensors.Gravity);
        runner.Sensors.DeactivateSensor(SensorType.LinearAcceleration);
        runner.RunFrames(5, 0.02f);
        // Another five rows would have brought Z to 9; it stays at the value from before the
        // deactivation.
        Assert.Equal(4f, runner.Sensors.LinearAcceleration.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 10f)]
    [InlineData(215f, -30f)]
    [InlineData(330f, 60f)]
    public void The_scene_rotation_looks_out_of_the_back_of_the_phone_and_its_yaw_is_the_heading(float heading, float tilt)
    {
        var attitude = PhonePose.Attitude(heading, tilt, 0f);
        var rotation = PhonePose.SceneRotation(attitude, ScreenOrientation.Portrait);
        // The back of the phone in east-north-up, then in the scene's (east, up, north).
        var back = Vector3.Transform(-Vector3.UnitZ, attitude);
        // Swapping the last two components turns east-north-up into the scene's axes: north (0, 1,
        // 0) becomes forward (0, 0, 1).
        var expected = new Vector3(back.X, back.Z, back.Y);
        var look = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(expected, look) < 1e-4f, $"{look} vs {expected}");
        // The look direction alone leaves roll open, so the top edge of the phone is compared as
        // well.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var top = Vector3.Transform(Vector3.UnitY, attitude);
        Assert.True(Vector3.Distance(new Vector3(top.X, top.Z, top.Y), up) < 1e-4f);
        Assert.Equal(heading, Rotations.ToEuler(rotation).Y, 2);
        // A positive tilt back looks down: a positive pitch.
        Assert.Equal(Rotations.Normalize360(tilt), Rotations.ToEuler(rotation).X, 2);
    }

    /// <summary>
    /// Expected directions are on the phone's axes. Upright, gravity runs down its Y; tilted by 90
    /// it leaves through the back, -Z, and tilted by -90 through the screen. The heading of 40 is a
    /// turn about the vertical and must not show.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, -1, 0)]
    [InlineData(90f, 0, 0, -1)]
    [InlineData(-90f, 0, 0, 1)]
    public void The_gyroscope_gravity_is_unit_length_towards_the_earth(float tilt, float x, float y, float z)
    {
        using var runner = Runner();
        runner.Sensors.UseSource(new TraceReplaySource(Trace(10, i => PhonePose.Sample(i, PhonePose.Attitude(40f, tilt, 0f), Vector3.Zero))));
        runner.Sensors.Gyroscope.Enabled = true;
        runner.RunFrames(2, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), runner.Sensors.Gyroscope.Gravity) < 1e-4f);
    }

    [Fact]
    public void The_simulated_phone_walks_on_its_keys_and_turns_with_a_right_drag()
    {
        using var runner = Runner();
        var phone = runner.Sensors.UseSimulatedPhone();
        runner.Input.SetKey(SimulatedPhone.ForwardKey, true);
        runner.RunFor(3f);
        runner.Input.SetKey(SimulatedPhone.ForwardKey, false);
        // Time after the release lets a step already begun come to its end before the count is
        // taken.
        runner.RunFor(1f);
        int forward = phone.Walker.Steps.Count;
        // Three seconds at about 1.8 steps a second; a step under way at the release is finished.
        Assert.InRange(forward, 5, 6);
        Assert.All(phone.Walker.Steps, s => Assert.Equal(StepDirection.Forward, s.Direction));

        runner.Input.SetKey(SimulatedPhone.BackwardKey, true);
        runner.RunFor(2f);
        runner.Input.SetKey(SimulatedPhone.BackwardKey, false);
        runner.RunFor(1f);
        // Skips the steps of the first walk, so only those made since the backward key was pressed
        // are searched.
        Assert.Contains(phone.Walker.Steps.Skip(forward), s => s.Direction == StepDirection.Backward);

        // The pointer is placed and the button held for two frames before the move, so the drag
        // starts at 100. The 200 pixels to the right then make 30 degrees, 0.15 per pixel.
        runner.Input.MousePosition = new Vector2(100, 100);
        runner.Input.SetMouseButton(1, true);
        runner.RunFrames(2);
        runner.Input.MousePosition = new Vector2(300, 100);
        runner.RunFrames(3);
        runner.Input.SetMouseButton(1, false);
        runner.RunFrames(2);
        Assert.Equal(30f, phone.Walker.HeadingDegrees, 1);
    }

    [Fact]
    public void A_recording_of_the_simulated_phone_carries_its_steps()
    {
        string path = Path.Combine(_folder, "walk.csv");
        // Recording is stopped and the runner disposed before the file is read.
        using (var runner = Runner())
        {
            runner.Sensors.UseSimulatedPhone();
            runner.Sensors.StartRecording(path);
            runner.Input.SetKey(SimulatedPhone.ForwardKey, true);
            runner.RunFor(2f, 0.02f);
            runner.Sensors.StopRecording();
        }
        var trace = SensorTrace.Load(path);
        // Two seconds in frames of 0.02 s write one row each.
        Assert.Equal(100, trace.Samples.Count);
        Assert.NotEmpty(trace.Steps);
        // Rows are 0.02 s apart, so a step within the recording is at most 0.01 s from the
        // nearest; the rest is for rounding.
        Assert.All(trace.Steps, s => Assert.Contains(trace.Samples, x => MathF.Abs(x.Time - s.Time) < 0.011f));
    }
}
