/*
 * Checks damped motion towards a target for floats, vectors and angles. The caller owns the
 * velocity and passes it by reference, so a test starts it at a chosen value and hands the same
 * variable to successive calls, usually in steps of Dt. The checks cover smooth arrival, the speed
 * limit, steps too large for the distance, and steps of no length.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Tests.Mathematics;

public class SmoothingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Float_approaches_without_overshoot_and_settles()
    {
        float x = 0, v = 0;
        float previous = x;
        for (int i = 0; i < 600; i++)
        {
            // Both bounds are checked on every step, since a spring that overshot and came back
            // would still pass the final comparison.
            x = Smoothing.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, Dt);
            Assert.True(x <= 10f, $"overshot to {x} at step {i}");
            Assert.True(x >= previous, "went backwards");
            previous = x;
        }
        Assert.Equal(10f, x, 3);
        Assert.Equal(0f, v, 2);
    }

    [Fact]
    public void Float_reaches_most_of_the_way_in_about_the_smooth_time()
    {
        float x = 0, v = 0;
        // Sixty steps make 1 s, twice the smooth time of 0.5. Then ωt is 4, and 1 − 5e^(−4) is
        // about 0.908.
        for (int i = 0; i < 60; i++) x = Smoothing.SmoothDamp(x, 1f, ref v, 0.5f, float.PositiveInfinity, Dt);
        // A critically damped spring with ω = 2/T is at 1 − (1 + ωt)e^(−ωt) ≈ 0.91 after 2T.
        Assert.InRange(x, 0.88f, 0.93f);
    }

    [Fact]
    public void Max_speed_limits_the_motion()
    {
        float x = 0, v = 0;
        // At a limit of 2 per second for 1 s the value gets to about 2, a little less because it
        // starts from rest. The target of 100 is far enough away for the limit to hold throughout.
        for (int i = 0; i < 60; i++) x = Smoothing.SmoothDamp(x, 100f, ref v, 0.1f, 2f, Dt);
        Assert.InRange(x, 1.8f, 2.05f);
        Assert.InRange(v, 0f, 2.01f);
    }

    [Fact]
    public void A_large_step_or_a_fast_start_stops_on_the_target()
    {
        float v = 50f;
        // Only 0.1 remains, while the speed of 50 over half a second would carry the value far
        // past. It must land exactly on the target with the velocity cleared, or the next step
        // would leave it again.
        float x = Smoothing.SmoothDamp(9.9f, 10f, ref v, 0.2f, float.PositiveInfinity, 0.5f);
        Assert.Equal(10f, x);
        Assert.Equal(0f, v);

        // Coming from above with speed towards the target.
        v = -30f;
        x = Smoothing.SmoothDamp(10.1f, 10f, ref v, 0.2f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void No_time_changes_nothing()
    {
        float v = 3f;
        // With a step of zero both the value and the caller's velocity come back untouched, so
        // motion resumes at the same speed.
        Assert.Equal(4f, Smoothing.SmoothDamp(4f, 10f, ref v, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, v);
        var vv = Vector3.One;
        Assert.Equal(Vector3.UnitX, Smoothing.SmoothDamp(Vector3.UnitX, Vector3.Zero, ref vv, 0.3f, 1f, 0f));
        Assert.Equal(Vector3.One, vv);
    }

    [Fact]
    public void Vector_follows_a_straight_line_and_stops_on_the_target()
    {
        var target = new Vector3(3, 0, 4);
        var p = Vector3.Zero;
        var v = Vector3.Zero;
        for (int i = 0; i < 600; i++)
        {
            p = Smoothing.SmoothDamp(p, target, ref v, 0.3f, float.PositiveInfinity, Dt);
            // The target (3,0,4) is 5 from the start, so a greater length means overshoot.
            Assert.True(p.Length() <= 5.0001f, $"overshot to {p}");
            // The cross product is zero only while the position lies on the line from the origin
            // to the target, so the components are damped together.
            Assert.Equal(0f, Vector3.Cross(p, target).Length(), 4);
        }
        Assert.True(Vector3.Distance(p, target) < 1e-3f);

        // Along one axis the vector form moves exactly as the scalar one, speed limit included.
        p = Vector3.Zero;
        v = Vector3.Zero;
        float x = 0, vx = 0;
        for (int i = 0; i < 60; i++)
        {
            p = Smoothing.SmoothDamp(p, new Vector3(100, 0, 0), ref v, 0.1f, 2f, Dt);
            x = Smoothing.SmoothDamp(x, 100f, ref vx, 0.1f, 2f, Dt);
        }
        // The speed limit acts on the length of the vector, which along a single axis is the same
        // as the scalar limit.
        Assert.Equal(x, p.X, 4);
        Assert.InRange(p.X, 1.8f, 2.05f);
    }

    [Fact]
    public void Angle_goes_the_shorter_way_round()
    {
        float a = 350f, v = 0f;
        for (int i = 0; i < 600; i++) a = Smoothing.SmoothDampAngle(a, 10f, ref v, 0.2f, float.PositiveInfinity, Dt);
        // The value is not wrapped on the way: from 350 it climbs through 360 to 370, which
        // normalises to 10.
        Assert.Equal(370f, a, 2);
        Assert.Equal(10f, Rotations.Normalize360(a), 2);

        a = 10f;
        v = 0f;
        // From 10 to 300 the shorter turn is -70 and not +290, so the first step must already go
        // down.
        a = Smoothing.SmoothDampAngle(a, 300f, ref v, 0.2f, float.PositiveInfinity, Dt);
        Assert.True(a < 10f, "turned the long way");
    }
}
