namespace Atrium.Walkthrough;

/// <summary>
/// A camera's near plane sized to how near its eye may come to a surface: what lies nearer
/// to the eye than a corner of the near plane can be cut away, and then the view shows the
/// inside of a wall. The corner's distance grows with the field of view and with the width of
/// the picture, so the plane is fitted at the widest field of view allowed and the picture's
/// own shape.
/// </summary>
public static class NearPlaneFit
{
    /// <summary>The distance from the eye to a corner of the near plane, per metre of near distance.</summary>
    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public static float CornerFactor(float fieldOfView, float aspect)
    {
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return MathF.Sqrt(1f + t * t * (1f + aspect * aspect));
    }

    /// <summary>How far a corner of a near plane <paramref name="near"/> metres ahead lies from the eye.</summary>
    public static float CornerDistance(float near, float fieldOfView, float aspect) => near * CornerFactor(fieldOfView, aspect);

    /// <summary>The near distance whose corners lie <paramref name="clearance"/> from the eye.</summary>
    public static float NearFor(float clearance, float fieldOfView, float aspect) => clearance / CornerFactor(fieldOfView, aspect);
}
