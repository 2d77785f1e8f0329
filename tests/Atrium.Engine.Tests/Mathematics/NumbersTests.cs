/*
 * Checks the scalar helpers: interpolation, rounding, comparison, bouncing and stepping. Expected
 * values are compared exactly where the arithmetic allows it, and to four decimals for PingPong.
 */
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Tests.Mathematics;

public class NumbersTests
{
    [Fact]
    public void Lerp_and_InverseLerp_are_clamped()
    {
        Assert.Equal(15f, Numbers.Lerp(10, 20, 0.5f));
        Assert.Equal(20f, Numbers.Lerp(10, 20, 3f));
        Assert.Equal(10f, Numbers.Lerp(10, 20, -1f));
        Assert.Equal(40f, Numbers.LerpUnclamped(10, 20, 3f));
        Assert.Equal(0.25f, Numbers.InverseLerp(10, 20, 12.5f));
        Assert.Equal(1f, Numbers.InverseLerp(10, 20, 50));
        Assert.Equal(0f, Numbers.InverseLerp(10, 20, -50));
        // A descending range works too: (12.5 - 20) / (10 - 20) = 0.75.
        Assert.Equal(0.75f, Numbers.InverseLerp(20, 10, 12.5f));
        // Start and end are equal, so the division would be 0 / 0; the result is defined as 0
        // instead of NaN.
        Assert.Equal(0f, Numbers.InverseLerp(5, 5, 5));
        Assert.Equal(1f, Numbers.Clamp01(1.5f));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, and negative values mirror
    /// this.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(12.4f, 12)]
    [InlineData(2.6f, 3)]
    public void RoundToEven_rounds_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, Numbers.RoundToEvenInt(value));
        Assert.Equal(expected, Numbers.RoundToEven(value));
    }

    /// <summary>
    /// 1.65 has no exact float, so the product may only be near 165; rounding to the nearest
    /// integer absorbs that.
    /// </summary>
    [Fact]
    public void Centimetres_of_a_low_elevation_round_to_165() =>
        Assert.Equal(165, Numbers.RoundToEvenInt(1.65f * 100f));

    [Fact]
    public void Approximately_tolerates_rounding_only()
    {
        Assert.True(Numbers.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.001 fails
        // at 1.
        Assert.True(Numbers.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Numbers.Approximately(1f, 1.001f));
        Assert.False(Numbers.Approximately(0f, 1e-4f));
    }

    /// <summary>
    /// One full bounce lasts twice the length, here 4: 3 is on the way back at 1, 4.5 has begun
    /// again at 0.5, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4.5f, 0.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_0_and_length(float t, float expected) =>
        Assert.Equal(expected, Numbers.PingPong(t, 2f), 4);

    [Fact]
    public void Sign_gives_1_for_zero()
    {
        Assert.Equal(1f, Numbers.Sign(0f));
        Assert.Equal(1f, Numbers.Sign(3f));
        Assert.Equal(-1f, Numbers.Sign(-0.001f));
        Assert.Equal(3f, Numbers.MoveTowards(0, 10, 3));
        // Only 1 remains to the target, so the step of 3 is cut short instead of passing it.
        Assert.Equal(10f, Numbers.MoveTowards(9, 10, 3));
    }
}
