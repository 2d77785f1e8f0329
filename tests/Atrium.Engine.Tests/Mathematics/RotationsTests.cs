/*
 * Pins down the rotation conventions: which way headings, pitches and rolls turn, the order in
 * which they combine, and how quaternions convert back to angles. Most tests build a rotation from
 * degrees and compare it either by the direction it gives a vector or by the angle left between
 * two rotations. The remaining ones cover interpolation, look directions and the pitch clamp,
 * including the inputs where a formula would divide by zero or lose precision.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Mathematics;

public class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations and not by components, since q and -q have
    /// different components but turn vectors the same way.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Rotations.Angle(expected, actual)}°)");

    [Fact]
    public void Euler_axes_follow_the_world_convention()
    {
        // Heading 90 turns forward (+z) to +x, pitch 30 looks down, roll 90 tips right (+x) up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        // A pitch of 30 gives y = -sin 30 = -0.5 and z = cos 30 = √3/2.
        Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(30, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(0, 0, 90)));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Rotations.FromEuler(20, 50, 35);
        // The right factor acts first, so this product reads backwards: roll about z, then pitch
        // about x, then heading about y. The stepwise vector below confirms the same order without
        // using a product.
        var expected = Rotations.AngleAxis(50, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(35, Vector3.UnitZ);
        SameRotation(expected, q);
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotations.AngleAxis(35, Vector3.UnitZ)), Rotations.AngleAxis(20, Vector3.UnitX)), Rotations.AngleAxis(50, Vector3.UnitY));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Fact]
    public void Product_is_the_Hamilton_product_and_applies_the_right_factor_first()
    {
        var i = new Quaternion(1, 0, 0, 0);
        var j = new Quaternion(0, 1, 0, 0);
        var k = new Quaternion(0, 0, 1, 0);
        // Swapping the factors flips the sign, so a library with the opposite multiplication order
        // would fail here.
        Assert.Equal(k, i * j);
        Assert.Equal(-k, j * i);
        Assert.Equal(new Quaternion(0, 0, 0, -1), i * i);

        var a = Rotations.FromEuler(10, 70, -20);
        var b = Rotations.FromEuler(-40, 15, 5);
        var v = new Vector3(1, 2, 3);
        Near(Vector3.Transform(Vector3.Transform(v, b), a), Vector3.Transform(v, a * b));
    }

    /// <summary>
    /// The pitches stay within 90 degrees of level, so the same three angles come back, only
    /// wrapped: -720.5 plus three turns is 359.5.
    /// </summary>
    [Theory]
    [InlineData(0, -85, 0, 0, 275, 0)]   // a door's local yaw of −85
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(-10, 0, 0, 350, 0, 0)]   // looking up 10 degrees
    [InlineData(30, 200, -45, 30, 200, 315)]
    [InlineData(0, -720.5f, 0, 0, 359.5f, 0)]
    public void Reported_angles_lie_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Near(new Vector3(ex, ey, ez), e, 2e-3f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    [Fact]
    public void Euler_round_trip_keeps_the_rotation_including_straight_down()
    {
        // At a pitch of exactly 90 or -90, heading and roll turn about the same line, so many
        // triples describe one rotation. The loop therefore compares rotations and not angles; the
        // values just short of 90 test the approach to that point.
        foreach (var (x, y, z) in new[] { (89.5f, 123f, 17f), (89.8f, 123f, 17f), (89.97f, 123f, 17f), (90f, 40f, 0f), (-90f, 300f, 0f), (-89.9f, 10f, 80f), (45f, 181f, 359f) })
        {
            var q = Rotations.FromEuler(x, y, z);
            SameRotation(q, Rotations.FromEuler(Rotations.ToEuler(q)), 0.01f);
        }
        // A pitch close to the pole must be reported as it is and not snapped to 90.
        Assert.Equal(89.8f, Rotations.ToEuler(Rotations.FromEuler(89.8f, 123f, 17f)).X, 3);
    }

    [Fact]
    public void Scene_object_reports_a_door_yaw_of_minus_85_as_275()
    {
        var scene = new Scene("Door");
        var door = scene.CreateObject("Door");
        door.LocalEulerAngles = new Vector3(0, -85, 0);
        Near(new Vector3(0, 275, 0), door.LocalEulerAngles, 1e-3f);
        // Code that compares a door's yaw with a negative limit has to go through Angles.Signed,
        // because the property reads 275.
        Assert.Equal(-85f, Angles.Signed(door.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_shorter_arc()
    {
        var a = Rotations.Heading(10);
        var b = Rotations.Heading(100);
        SameRotation(Rotations.Heading(55), Rotations.Slerp(a, b, 0.5f));
        // Factors outside 0 to 1 stop at the ends.
        SameRotation(b, Rotations.Slerp(a, b, 1.7f));
        SameRotation(a, Rotations.Slerp(a, b, -3f));
        // The unclamped form runs on past b: 10 + 1.5 × 90 = 145.
        SameRotation(Rotations.Heading(145), Rotations.SlerpUnclamped(a, b, 1.5f));
        // -b is the same rotation as b: the result must not swing the long way round.
        SameRotation(Rotations.Heading(55), Rotations.Slerp(a, -b, 0.5f));
        // From 350 to 10 passes through 0, not 180.
        SameRotation(Rotations.Heading(0), Rotations.Slerp(Rotations.Heading(350), Rotations.Heading(10), 0.5f));
        // Nearly equal rotations still give a unit quaternion between them.
        var near = Rotations.Slerp(a, Rotations.Heading(10.001f), 0.5f);
        Assert.Equal(1f, near.Length(), 5);
    }

    [Fact]
    public void Angle_between_rotations_in_degrees()
    {
        Assert.Equal(90f, Rotations.Angle(Rotations.Heading(0), Rotations.Heading(90)), 3);
        Assert.Equal(20f, Rotations.Angle(Rotations.Heading(350), Rotations.Heading(10)), 3);
        Assert.Equal(180f, Rotations.Angle(Quaternion.Identity, Rotations.Pitch(180)), 3);
        // The negated quaternion is the same rotation, so the sign of the dot product must not
        // count; otherwise the angle would come out near 360.
        Assert.Equal(0f, Rotations.Angle(Rotations.Heading(33), -Rotations.Heading(33)), 4);
        // For so small an angle the cosine of its half rounds to 1 in float, so an arc cosine of
        // it would return 0. The measure has to stay accurate near zero.
        Assert.Equal(0.01f, Rotations.Angle(Rotations.Heading(33), Rotations.Heading(33.01f)), 3);
        Assert.Equal(3f, Rotations.Angle(Quaternion.Identity, Rotations.AngleAxis(3, new Vector3(1, 1, 0))), 2);
    }

    [Fact]
    public void RotateTowards_stops_on_the_target()
    {
        var from = Rotations.Heading(0);
        var to = Rotations.Heading(90);
        SameRotation(Rotations.Heading(30), Rotations.RotateTowards(from, to, 30));
        // The allowed 200 degrees exceed the 90 that remain, so the result stops at the target.
        SameRotation(to, Rotations.RotateTowards(from, to, 200));
        // Start and target coincide, so there is no angle to divide the step by; the target must
        // still come back.
        SameRotation(to, Rotations.RotateTowards(to, to, 5));
    }

    [Fact]
    public void AngleAxis_normalises_the_axis_and_Inverse_undoes()
    {
        var q = Rotations.AngleAxis(90, new Vector3(0, 5, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        // A zero axis has no direction to normalise, and the result is the identity instead of
        // NaN.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(40, Vector3.Zero));
        var r = Rotations.FromEuler(12, 34, 56);
        SameRotation(Quaternion.Identity, Rotations.Inverse(r) * r);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        // The direction need not have unit length. It is level, so the up vector remains exactly
        // +y.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45f, Rotations.HeadingOf(q), 3);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Looking straight down still gives a valid rotation.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(-Vector3.UnitY)));
        // The direction (0,-3,4) has length 5 and becomes (0,-0.6,0.8). Its pitch is atan(3/4) =
        // 36.87, positive because it looks down.
        Near(new Vector3(0, -0.6f, 0.8f), Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(new Vector3(0, -3, 4))));
        Assert.Equal(36.87f, Rotations.PitchOf(Rotations.LookRotation(new Vector3(0, -3, 4))), 2);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(-60f, -60f)]
    [InlineData(120f, 90f)]
    [InlineData(-135f, -90f)]
    [InlineData(179f, 90f)]
    public void Pitch_clamp_keeps_the_view_within_plus_minus_90(float pitch, float expected)
    {
        // The result is scaled so that W is 1 and X is the tangent of half the pitch: 1 at the
        // limit of 90. It is not a unit quaternion, so it must be normalised before it turns a
        // vector.
        var clamped = Rotations.ClampPitch(Rotations.Pitch(pitch));
        Assert.Equal(1f, clamped.W);
        var applied = Quaternion.Normalize(clamped);
        SameRotation(Rotations.Pitch(expected), applied, 0.01f);
    }

    [Fact]
    public void Pitch_clamp_of_turned_views_accumulated_by_mouse_look()
    {
        // Mouse look multiplies small pitches onto the view; the clamp stops it at straight down.
        var view = Quaternion.Identity;
        // The steps add up to 250 degrees, well past the limit, so a clamp that let the view tip
        // over would end facing elsewhere. The view is normalised before each product because the
        // clamp returns it with W = 1.
        for (int i = 0; i < 50; i++) view = Rotations.ClampPitch(Quaternion.Normalize(view) * Rotations.Pitch(5));
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(view));
        Near(-Vector3.UnitY, forward, 1e-3f);
        // A half turn (w = 0) gives a finite result at the limit, not NaN.
        var half = Rotations.ClampPitch(new Quaternion(1, 0, 0, 0));
        Assert.False(float.IsNaN(half.X));
        SameRotation(Rotations.Pitch(90), Quaternion.Normalize(half));
    }

    [Fact]
    public void Normalize360_never_reports_360()
    {
        // Adding 360 to -1e-7 rounds to exactly 360 in float, so wrapping alone is not enough and
        // the result has to be brought back to 0.
        Assert.Equal(0f, Rotations.Normalize360(-1e-7f));
        Assert.Equal(275f, Rotations.Normalize360(-85f));
        Assert.Equal(10f, Rotations.Normalize360(730f));
        Assert.Equal(0f, Rotations.Normalize360(360f));
    }
}
