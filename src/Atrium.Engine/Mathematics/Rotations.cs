using System.Numerics;

namespace Atrium.Engine.Mathematics;

/// <summary>
/// Rotation conventions of the world: y up, heading 0 along +z, a positive heading turns +z
/// towards +x, a positive pitch looks down. Euler angles (x pitch, y heading, z roll) apply
/// z first, then x, then y. Quaternion products are Hamilton products: System.Numerics
/// <c>a * b</c> is exactly that product, and as a rotation it applies b first, then a.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float pitch, float heading, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each reported in 0 ≤ a &lt; 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        // atan2 rather than asin: asin loses a tenth of a degree in float near ±90.
        float horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float pitch = MathF.Atan2(-forward.Y, horizontal);
        float heading, roll;
        if (horizontal > 1e-3f)
        {
            heading = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: heading and roll share one axis; put it all in heading.
            roll = 0f;
            heading = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Normalize360(pitch * Rad2Deg), Normalize360(heading * Rad2Deg), Normalize360(roll * Rad2Deg));
    }

    /// <summary>The rotation whose forward (+z) points along <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: any perpendicular right will do.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-20f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>A heading turn about the vertical axis (positive turns +z towards +x).</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>A pitch about the x axis (positive looks down).</summary>
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg2Rad);

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The angle in degrees (0..180) of the turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the turn between them; atan2 stays exact for small angles where acos of a dot does not.
        var d = Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 goes on along the same arc.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            // q and -q are the same rotation: take the sign that gives the shorter arc.
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f)
        {
            // Nearly the same rotation: the arc is too flat for sin(θ) to be divided by.
            return Quaternion.Normalize(a + (b - a) * t);
        }
        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/> (negative turns away, up to the opposite).</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return Quaternion.Normalize(to);
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// Keeps the pitch of a rotation within <paramref name="minDegrees"/>..<paramref name="maxDegrees"/>:
    /// x, y and z are divided by w, w becomes 1, and x is set from the clamped pitch. The result is not normalised (it is when applied to an object).
    /// </summary>
    public static Quaternion ClampPitch(Quaternion q, float minDegrees = -90f, float maxDegrees = 90f)
    {
        float w = q.W;
        // A half turn has w = 0; a tiny w of the same sign keeps the division finite.
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        float x = q.X / w, y = q.Y / w, z = q.Z / w;
        float pitch = 2f * MathF.Atan(x) * Rad2Deg;
        pitch = Math.Clamp(pitch, minDegrees, maxDegrees);
        return new Quaternion(MathF.Tan(pitch * 0.5f * Deg2Rad), y, z, 1f);
    }

    /// <summary>The heading of a rotation in degrees, 0 ≤ a &lt; 360.</summary>
    public static float HeadingOf(Quaternion q) => ToEuler(q).Y;

    /// <summary>The pitch of a rotation in degrees, 0 ≤ a &lt; 360 (looking down 10 reads 10, up 10 reads 350).</summary>
    public static float PitchOf(Quaternion q) => ToEuler(q).X;

    /// <summary>An angle in degrees brought into 0 ≤ a &lt; 360.</summary>
    public static float Normalize360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        // Rounding can leave exactly 360 after adding to a tiny negative value.
        return a >= 360f ? 0f : a;
    }
}
