using System.Numerics;

namespace Atrium.Generation.Lighting;

/// <summary>
/// The fixed sun and sky the building is lit by: the direction towards the sun in the scene
/// (y up, +z the plan's north), and how strong sun and sky are, as luminance. The sun stands
/// where it does on a spring afternoon at the site's latitude, turned by the plan's orientation.
/// </summary>
public readonly record struct Sunlight(Vector3 TowardSun, float Sun, float Sky)
{
    /// <summary>Late April: the sun high enough to reach into the rooms, low enough for long shadows.</summary>
    public const int DayOfYear = 115;

    /// <summary>Solar time in hours: early afternoon, the sun a little west of south.</summary>
    public const float SolarHour = 13.5f;

    /// <summary>Central Europe, for descriptions that come without a site of their own.</summary>
    public const double DefaultLatitude = 48.14;

    /// <summary>Sun and sky of a clear day, as the scene's light and ambient colours give them.</summary>
    public const float ClearSun = 1.0f, ClearSky = 0.45f;

    /// <summary>The sun's elevation above the horizon, in degrees.</summary>
    public float Elevation => MathF.Asin(Math.Clamp(TowardSun.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The sun's heading in the scene: degrees clockwise from +z, seen from above.</summary>
    public float Heading
    {
        get
        {
            float h = MathF.Atan2(TowardSun.X, TowardSun.Z) * 180f / MathF.PI;
            return h < 0 ? h + 360f : h;
        }
    }

    /// <summary>
    /// The sun at <paramref name="latitude"/> (degrees north) on <see cref="DayOfYear"/> at
    /// <see cref="SolarHour"/>, for a plan whose north has the compass bearing
    /// <paramref name="orientation"/>.
    /// </summary>
    public static Sunlight At(double latitude, float orientation, float sun = ClearSun, float sky = ClearSky)
    {
        double rad = Math.PI / 180.0;
        double declination = -23.44 * Math.Cos(2 * Math.PI / 365.0 * (DayOfYear + 10)) * rad;
        double hourAngle = (SolarHour - 12.0) * 15.0 * rad;
        double phi = Math.Clamp(latitude, -89.0, 89.0) * rad;
        double sinElevation = Math.Sin(phi) * Math.Sin(declination) + Math.Cos(phi) * Math.Cos(declination) * Math.Cos(hourAngle);
        // A sun below the horizon (a site near a pole) would light nothing: it stays just above it.
        double elevation = Math.Max(Math.Asin(Math.Clamp(sinElevation, -1, 1)), 5 * rad);
        // Azimuth from true north, clockwise; west of south in the afternoon.
        double cosAzimuth = (Math.Sin(declination) - Math.Sin(elevation) * Math.Sin(phi)) / (Math.Cos(elevation) * Math.Cos(phi));
        double azimuth = Math.Acos(Math.Clamp(cosAzimuth, -1, 1));
        if (hourAngle > 0) azimuth = 2 * Math.PI - azimuth;
        double heading = azimuth - orientation * rad;
        var toward = new Vector3((float)(Math.Sin(heading) * Math.Cos(elevation)), (float)Math.Sin(elevation), (float)(Math.Cos(heading) * Math.Cos(elevation)));
        return new Sunlight(Vector3.Normalize(toward), sun, sky);
    }
}
