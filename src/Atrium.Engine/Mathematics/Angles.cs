namespace Atrium.Engine.Mathematics;

/// <summary>Angles in degrees on the circle.</summary>
public static class Angles
{
    /// <summary><paramref name="t"/> wrapped into 0 ≤ r &lt; <paramref name="length"/> (also for negative t).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is zero or less.</exception>
    public static float Repeat(float t, float length)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "the length to repeat must be positive");
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length for a tiny negative t.
        return r >= length ? 0f : Math.Max(r, 0f);
    }

    /// <summary>The shortest turn from <paramref name="current"/> to <paramref name="target"/>, −180 &lt; d ≤ 180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates along the shorter way round; t clamped to 0..1; the result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    /// <summary>Turns towards the target the shorter way round by at most <paramref name="maxDelta"/>; ends exactly on the target.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta) return current + delta;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>
    /// The remainder of <paramref name="angle"/> divided by 360 (keeping the sign of the angle),
    /// clamped to <paramref name="min"/>..<paramref name="max"/>.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    /// <summary>An angle brought into −180 &lt; a ≤ 180 (a reported yaw of 275 reads −85).</summary>
    public static float Signed(float degrees) => DeltaAngle(0f, degrees);
}
