/*
 * Checks pitch, heading and heading offset of the rig's gyro against scripted phone poses.
 * `Holding` builds a rig whose phone stays in one attitude, and the tests step it, then read
 * `Pitch`, `Heading` or `ParentRotation`. Offsets live in `ParentRotation` and `HeadingOffset`,
 * and the reset tests follow how both return to zero. The last two tests build their own rigs to
 * compare platforms.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;

namespace Atrium.Tests.Sensing;

public class VrelGyroTests
{
    /// <summary>
    /// The azimuth is scripted apart from the attitude's heading, so a result of 123 can only have
    /// come from the azimuth.
    /// </summary>
    private static DetectorRig Holding(float heading, float tilt, float azimuth = 123f, ScreenOrientation natural = ScreenOrientation.Portrait)
    {
        // The natural orientation is read when the components are created.
        var rig = new DetectorRig(assemble: (runner, _, _) => ((ScriptedPhone)runner.Sensors.Source).NaturalOrientation = natural);
        rig.Phone.Sample = i =>
        {
            var s = PhonePose.Sample(i * 0.02f, PhonePose.Attitude(heading, tilt, 0f), Vector3.Zero);
            // Overwrites just the X of the orientation reading; the rest of the sample still
            // agrees with the pose.
            return s with { Orientation = s.Orientation with { X = azimuth } };
        };
        return rig;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    [InlineData(180f, -180f)]
    [InlineData(135f, 135f)]
    [InlineData(-135f, -135f)]
    public void Pitch_from_gravity(float tilt, float pitch)
    {
        using var rig = Holding(20f, tilt);
        rig.Step(2);
        float got = rig.Gyro.Pitch;
        // Angles a full turn apart count as equal here, and the range check below then holds the
        // pitch to -180 up to, but not including, 180. That is why a tilt of 180 is expected as
        // -180.
        Assert.True(MathF.Abs(got - pitch) < 0.01f || MathF.Abs(MathF.Abs(got - pitch) - 360f) < 0.01f, $"pitch {got}, expected {pitch}");
        Assert.InRange(got, -180f, 179.999f);
    }

    // The offset of 30° separates the sources: only the attitude's heading carries it.
    [Theory]
    [InlineData(79.9f, ScreenOrientation.Portrait, 70f)]
    [InlineData(80.1f, ScreenOrientation.Portrait, 40f)]
    [InlineData(-80.1f, ScreenOrientation.Portrait, 220f)]
    [InlineData(80.1f, ScreenOrientation.LandscapeLeft, 123f)]
    [InlineData(79.9f, ScreenOrientation.LandscapeLeft, 70f)]
    public void The_heading_comes_from_the_attitude_below_80_degrees_of_pitch_and_from_compass_or_azimuth_beyond(float tilt, ScreenOrientation natural, float heading)
    {
        using var rig = Holding(40f, tilt, azimuth: 123f, natural);
        // With heading 40, a result of 70 is attitude plus offset, 40 is the same heading without
        // the offset, and 220 is 40 turned by 180 for the negative tilt. The landscape device
        // gives 123, the scripted azimuth.
        rig.Gyro.AddHeadingOffset(30f);
        rig.Step(2);
        Assert.Equal(MathF.Abs(tilt), MathF.Abs(rig.Gyro.Pitch), 2);
        Assert.Equal(heading, rig.Gyro.Heading, 1);
    }

    [Fact]
    public void The_heading_adds_the_offset_without_wrapping()
    {
        using var rig = Holding(300f, 10f);
        rig.Gyro.AddHeadingOffset(30f);
        rig.Gyro.AddHeadingOffset(30f);
        rig.Step(2);
        Assert.Equal(60f, rig.Gyro.HeadingOffset);
        Assert.Equal(60f, Rotations.ToEuler(rig.Gyro.ParentRotation).Y, 2);
        // 300 + 30 + 30 stays 360 and does not become 0, so callers of `Heading` must expect
        // values outside one turn.
        Assert.Equal(360f, rig.Gyro.Heading, 1);

        // Wipes the rotation while the gyro is off, to show that enabling it puts the 60° offset
        // back.
        rig.Gyro.Enabled = false;
        rig.Gyro.ParentRotation = Quaternion.Identity;
        rig.Gyro.Enabled = true;
        Assert.Equal(60f, Rotations.ToEuler(rig.Gyro.ParentRotation).Y, 2);
    }

    [Fact]
    public void A_small_offset_resets_at_once_and_a_large_one_turns_back_over_half_a_second()
    {
        using var rig = Holding(0f, 10f);
        rig.Gyro.AddHeadingOffset(2f);
        rig.Gyro.ResetOffset(false);
        Assert.Equal(Quaternion.Identity, rig.Gyro.ParentRotation);
        Assert.Equal(0f, rig.Gyro.HeadingOffset);

        rig.Gyro.AddHeadingOffset(90f);
        rig.Gyro.ResetOffset(false);
        rig.Runner.RunFor(0.25f, 0.02f);
        float halfway = Rotations.ToEuler(rig.Gyro.ParentRotation).Y;
        // Half of the half-second turn should leave about 45 of the 90 degrees; the margin allows
        // for frame steps.
        Assert.InRange(halfway, 35f, 55f);
        // An offset added meanwhile is overwritten by the reset.
        rig.Gyro.AddHeadingOffset(10f);
        // 0.25 s and 0.3 s together pass the half second, so the turn has ended.
        rig.Runner.RunFor(0.3f, 0.02f);
        Assert.Equal(Quaternion.Identity, rig.Gyro.ParentRotation);
        Assert.Equal(0f, rig.Gyro.HeadingOffset);
    }

    [Fact]
    public void A_reset_while_disabled_is_immediate()
    {
        using var rig = Holding(0f, 10f);
        rig.Gyro.AddHeadingOffset(90f);
        // 90° would take half a second on an enabled gyro, as the test above shows; disabled, it
        // must be gone without running a frame.
        rig.Gyro.Enabled = false;
        rig.Gyro.ResetOffset(false);
        Assert.Equal(Quaternion.Identity, rig.Gyro.ParentRotation);
        Assert.Equal(0f, rig.Gyro.HeadingOffset);
    }

    [Fact]
    public void On_a_desktop_the_rotation_vector_is_not_read()
    {
        using var rig = new DetectorRig(platform: PlatformKind.Desktop);
        // The phone does offer a turned pose, so an identity rotation shows that it was not read.
        rig.Phone.Sample = i => PhonePose.Sample(i * 0.02f, PhonePose.Attitude(70f, 20f, 0f), Vector3.Zero);
        rig.Step(3);
        Assert.False(rig.Runner.Sensors.IsActive(SensorType.RotationVector));
        Assert.Equal(Quaternion.Identity, rig.Gyro.Rotation);
    }

    [Fact]
    public void On_iOS_the_remapped_attitude_is_the_same_as_on_Android()
    {
        Quaternion RotationOn(PlatformKind kind)
        {
            using var rig = new DetectorRig(platform: kind);
            rig.Phone.Sample = i => PhonePose.Sample(i * 0.02f, PhonePose.Attitude(70f, 20f, 5f), Vector3.Zero);
            rig.Step(3);
            return rig.Gyro.Rotation;
        }
        var android = RotationOn(PlatformKind.Android);
        var ios = RotationOn(PlatformKind.IOS);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(android, ios)) > 0.9999f, $"{android} vs {ios}");
    }
}
