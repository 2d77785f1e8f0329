/*
 * Checks the angle helpers, which work in degrees: wrapping, shortest turns, interpolation and
 * clamping. The cases sit mostly at the seams, around 0, 180 and 360, where a sign or a bound is
 * easily lost.
 */
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Tests.Mathematics;

public class AnglesTests
{
    /// <summary>
    /// The result takes the sign of the length, unlike the % operator: -85 gives 275, and exact
    /// multiples give 0, never the length itself.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-85f, 360f, 275f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 2f, 0.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected) =>
        Assert.Equal(expected, Angles.Repeat(t, length), 4);

    [Fact]
    public void Repeat_rejects_a_length_that_is_not_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Angles.Repeat(1, 0));

    /// <summary>
    /// A half turn is a tie and comes out as +180 from either side. From 10 to 350 the plain
    /// difference of 340 is shortened to -20.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(1080f, 45f, 45f)]
    [InlineData(0f, 275f, -85f)]
    public void DeltaAngle_is_the_shortest_turn(float current, float target, float expected) =>
        Assert.Equal(expected, Angles.DeltaAngle(current, target), 3);

    [Fact]
    public void LerpAngle_and_MoveTowardsAngle_go_the_short_way()
    {
        // Results are not wrapped: the turn from 350 to 10 is +20, so halfway is 360 and the end
        // is 370. This keeps the value continuous for callers that step it.
        Assert.Equal(360f, Angles.LerpAngle(350, 10, 0.5f), 3);
        Assert.Equal(370f, Angles.LerpAngle(350, 10, 2f), 3); // clamped at the target
        Assert.Equal(350f, Angles.LerpAngle(350, 10, -1f), 3);
        Assert.Equal(355f, Angles.MoveTowardsAngle(350, 10, 5), 3);
        Assert.Equal(370f, Angles.MoveTowardsAngle(350, 10, 50), 3);
        // The shortest turn to 340 is -20, within the allowed 90, so the result is -20 rather than
        // 340.
        Assert.Equal(-20f, Angles.MoveTowardsAngle(0, 340, 90), 3);
    }

    /// <summary>
    /// Keeping the sign matters for negative limits: -90 clamps to -20, but wrapped to 270 first it
    /// would clamp to 80.
    /// </summary>
    [Theory]
    [InlineData(30f, -20f, 80f, 30f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(400f, -20f, 80f, 40f)]   // the remainder of 400 is 40
    [InlineData(-370f, -20f, 80f, -10f)] // the remainder keeps the sign
    [InlineData(-90f, -20f, 80f, -20f)]
    public void ClampAngle_takes_the_signed_remainder_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Angles.ClampAngle(angle, min, max), 3);

    /// <summary>
    /// The range leaves out -180 and includes 180, so a half turn has one form.
    /// </summary>
    [Theory]
    [InlineData(275f, -85f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(90f, 90f)]
    public void Signed_brings_an_angle_into_minus_180_to_180(float angle, float expected) =>
        Assert.Equal(expected, Angles.Signed(angle), 3);
}
