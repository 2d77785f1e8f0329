using System.Numerics;

namespace Atrium.Views;

/// <summary>
/// Keeps an offset from a centre inside a rectangle or an ellipse, for the orbit camera's target
/// and the map camera. (Lx, Ly) are the half-sizes or semi-axes: along x and z on the ground,
/// or in the "up" form a circle of radius Lx on the ground and Ly up and down.
/// </summary>
public static class MovementLimit
{
    /// <summary>A limit shorter than this (squared) is no limit.</summary>
    public const float NoLimitBelow = 0.001f;

    public static bool IsLimited(Vector2 limit) => limit.LengthSquared() > NoLimitBelow;

    /// <param name="ellipse">False: the rectangle form.</param>
    /// <param name="up">The vertical movement goes up and down instead of along the ground.</param>
    /// <param name="clampXFirst">The rectangle's x is clamped before the "up" form's circle is applied.</param>
    public static Vector3 Apply(Vector3 offset, Vector2 limit, bool ellipse, bool up, bool clampXFirst = false)
    {
        float x = offset.X, y = offset.Y, z = offset.Z;
        float lx = limit.X, ly = limit.Y;
        if (!ellipse)
        {
            if (clampXFirst || !up) x = Math.Clamp(x, -lx, lx);
            if (!up) return new Vector3(x, y, Math.Clamp(z, -ly, ly));
            var ground = ShortenTo(new Vector2(x, z), lx);
            return new Vector3(ground.X, Math.Clamp(y, -ly, ly), ground.Y);
        }

        // The point is pulled straight towards the centre onto the boundary. A zero semi-axis
        // allows no movement along it (and would divide by zero).
        float k = Share(x, lx) + (up ? Share(z, lx) + Share(y, ly) : Share(z, ly));
        if (lx <= 0f) { x = 0f; if (up) z = 0f; }
        if (ly <= 0f) { if (up) y = 0f; else z = 0f; }
        if (k <= 1f) return new Vector3(x, y, z);
        float shrink = 1f / MathF.Sqrt(k);
        return new Vector3(x * shrink, up ? y * shrink : y, z * shrink);
    }

    private static float Share(float value, float semiAxis) => semiAxis > 0f ? value * value / (semiAxis * semiAxis) : 0f;

    private static Vector2 ShortenTo(Vector2 v, float length) => v.Length() > length ? Vector2.Normalize(v) * length : v;
}
