using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Views;

/// <summary>A camera's pose: where it stands, how it is turned, and how far it is from the point it looks at.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float Distance)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>
/// Where a camera must stand to show a box whole: looking at a point from a heading and a pitch,
/// as near as it can while every corner of the box stays inside a share of the picture. The share
/// keeps the box clear of the controls along the screen's edges.
/// </summary>
public static class ViewFraming
{
    /// <summary>The share of the picture's width and height the box may take: the rest is margin for the controls.</summary>
    public const float DefaultFill = 0.7f;

    /// <summary>
    /// The distance from <paramref name="lookAt"/>, back along the view of <paramref name="rotation"/>,
    /// at which every corner of <paramref name="box"/> lies within <paramref name="fill"/> of the
    /// picture of a camera with that vertical field of view (degrees) and aspect (width / height).
    /// </summary>
    public static float DistanceToFrame(Bounds box, Vector3 lookAt, Quaternion rotation, float verticalFov, float aspect, float fill = DefaultFill)
    {
        if (!(verticalFov > 0f && verticalFov < 180f) || !(aspect > 0f) || !(fill > 0f))
            throw new ArgumentOutOfRangeException(nameof(verticalFov), "a framing needs a field of view between 0 and 180 degrees and a positive aspect and fill");
        float tanV = MathF.Tan(verticalFov * 0.5f * Rotations.Deg2Rad) * fill;
        float tanH = MathF.Tan(verticalFov * 0.5f * Rotations.Deg2Rad) * aspect * fill;
        var toView = Quaternion.Inverse(Quaternion.Normalize(rotation));
        var min = box.Min;
        var max = box.Max;
        float distance = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            // x to the right, y up, z along the view, from the point looked at.
            var p = Vector3.Transform(corner - lookAt, toView);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(p.X) / tanH, MathF.Abs(p.Y) / tanV) - p.Z);
        }
        return distance;
    }

    /// <summary>The pose that frames <paramref name="box"/>, looking at <paramref name="lookAt"/> from a heading and a pitch (degrees, a positive pitch looks down).</summary>
    public static CameraPose Frame(Bounds box, Vector3 lookAt, float heading, float pitch, float verticalFov, float aspect, float fill = DefaultFill)
    {
        var rotation = Rotations.FromEuler(pitch, heading, 0f);
        float distance = DistanceToFrame(box, lookAt, rotation, verticalFov, aspect, fill);
        return new CameraPose(lookAt - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation, distance);
    }

    /// <summary>
    /// <see cref="Frame(Bounds, Vector3, float, float, float, float, float)"/> into the part of the
    /// picture between <paramref name="coveredLeft"/> and <paramref name="coveredRight"/> (shares of
    /// its width that panels cover): the box fills <paramref name="fill"/> of that part, and the camera
    /// steps aside so that <paramref name="lookAt"/> lies in its middle. The pose's distance is along
    /// the view, from the point it looks at now.
    /// </summary>
    public static CameraPose Frame(Bounds box, Vector3 lookAt, float heading, float pitch, float verticalFov, float aspect, float fill,
        float coveredLeft, float coveredRight)
    {
        float free = Math.Clamp(1f - coveredLeft - coveredRight, 0.2f, 1f);
        var pose = Frame(box, lookAt, heading, pitch, verticalFov, aspect * free, fill);
        float tanH = MathF.Tan(verticalFov * 0.5f * Rotations.Deg2Rad) * aspect;
        var right = Vector3.Transform(Vector3.UnitX, pose.Rotation);
        return pose with { Position = pose.Position + right * ((coveredRight - coveredLeft) * tanH * pose.Distance) };
    }

    /// <summary>The heading (degrees) that looks from <paramref name="from"/> towards <paramref name="to"/> across the ground; <paramref name="fallback"/> when one stands above the other.</summary>
    public static float HeadingTowards(Vector3 from, Vector3 to, float fallback)
    {
        var d = to - from;
        if (d.X * d.X + d.Z * d.Z < 1e-4f) return fallback;
        return MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
    }
}
