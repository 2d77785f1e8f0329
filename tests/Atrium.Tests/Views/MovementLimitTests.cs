/*
 * Checks how MovementLimit.Apply pulls an offset back inside a rectangle or an ellipse, lying on
 * the ground or bounded in height as well.
 */
using System.Numerics;
using Atrium.Views;

namespace Atrium.Tests.Views;

public sealed class MovementLimitTests
{
    /// <summary>
    /// The half sizes are 10 and 4. With up false the 4 bounds z; with up true it bounds y, and x
    /// and z share the 10. Clamping x first turns (12, 0, 8) into (10, 0, 8) of length 12.806, and
    /// scaling by 10 / 12.806 gives (7.8087, 0, 6.2470).
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool, bool, Vector3> Cases => new()
    {
        { "inside stays", new(1, 1, 1), true, true, false, new(1, 1, 1) },
        { "rectangle on the ground: each axis, y free", new(15, 7, -6), false, false, false, new(10, 7, -4) },
        { "rectangle up: a circle on the ground, y clamped", new(8, 6, 8), false, true, false, new(7.0711f, 4, 7.0711f) },
        { "the map's rectangle up clamps x first", new(12, 0, 8), false, true, true, new(7.8087f, 0, 6.2470f) },
        { "ellipse on the ground: straight to the centre, y free", new(20, 9, 8), true, false, false, new(7.0711f, 9, 2.8284f) },
        { "ellipse up: all three axes", new(6, 4, 8), true, true, false, new(4.2426f, 2.8284f, 5.6569f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_offset_is_kept_inside_the_limit_of_half_sizes_10_and_4(string what, Vector3 offset, bool ellipse, bool up, bool clampXFirst, Vector3 expected)
    {
        var limited = MovementLimit.Apply(offset, new Vector2(10, 4), ellipse, up, clampXFirst);
        Assert.True(Vector3.Distance(expected, limited) < 1e-3f, $"{what}: {limited}");
    }

    [Fact]
    public void A_zero_semi_axis_of_an_ellipse_allows_no_movement_along_it()
    {
        // With up false the zero belongs to z, so z drops from 3 to 0 while x stays, 5 being
        // within 10.
        Assert.Equal(new Vector3(5, 0, 0), MovementLimit.Apply(new Vector3(5, 0, 3), new Vector2(10, 0), ellipse: true, up: false));
        Assert.False(MovementLimit.IsLimited(Vector2.Zero));
    }
}
