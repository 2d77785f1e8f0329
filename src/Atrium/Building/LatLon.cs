/*
 * Holds a latitude and longitude pair and converts angles between decimal degrees and degree,
 * minute and second parts. Values are kept as given, with no range check or wrap-around, and
 * ToString builds its text from the same conversion through Parts and Number.
 */
using System.Globalization;

namespace Atrium.Building;

/// <summary>A geographic position in decimal degrees, with degree–minute–second conversions and a text form.</summary>
public sealed class LatLon
{
    private double latitude;
    private double longitude;

    public LatLon() { }

    public LatLon(double latitude, double longitude)
    {
        this.latitude = latitude;
        this.longitude = longitude;
    }

    public double Latitude
    {
        get => latitude;
        set => latitude = value;
    }

    public double Longitude
    {
        get => longitude;
        set => longitude = value;
    }

    /// <summary>
    /// Adds part by part without wrapping: longitudes 170 and 20 give 190.
    /// </summary>
    public static LatLon operator +(LatLon a, LatLon b) => new(a.latitude + b.latitude, a.longitude + b.longitude);
    public static LatLon operator -(LatLon a, LatLon b) => new(a.latitude - b.latitude, a.longitude - b.longitude);

    /// <summary>Degrees, minutes and seconds; each part keeps the sign of the input.</summary>
    public static double[] DecimalDegreesToDegMinSec(double decimalDegrees)
    {
        // Truncation goes towards zero, which keeps the signs alike: -50.2625 gives -50, -15 and
        // about -45. The seconds keep their fraction.
        double d = Math.Truncate(decimalDegrees);
        double m = Math.Truncate((decimalDegrees - d) * 60.0);
        double s = (decimalDegrees - d - m / 60.0) * 3600.0;
        return new[] { d, m, s };
    }

    /// <summary>
    /// A plain sum, so for a negative angle each part must be negative: -50, -15, -45 gives
    /// -50.2625.
    /// </summary>
    public static double DegMinSecToDecimalDegrees(double degrees, double minutes, double seconds) =>
        degrees + minutes / 60.0 + seconds / 3600.0;

    /// <summary>
    /// Takes the parts in the order DecimalDegreesToDegMinSec returns them.
    /// </summary>
    public static double DegMinSecToDecimalDegrees(double[] degMinSec)
    {
        ArgumentNullException.ThrowIfNull(degMinSec);
        if (degMinSec.Length != 3) throw new ArgumentException("array must have length of 3", nameof(degMinSec));
        return DegMinSecToDecimalDegrees(degMinSec[0], degMinSec[1], degMinSec[2]);
    }

    public override string ToString() => "Lat: " + Number(latitude) + " (" + Parts(latitude) + "), Lon: " + Number(longitude) + " (" + Parts(longitude) + ")";

    private static string Parts(double value)
    {
        var p = DecimalDegreesToDegMinSec(value);
        return Number(p[0]) + "° " + Number(p[1]) + "' " + Number(Math.Round(p[2], 4, MidpointRounding.ToEven)) + "\"";
    }

    /// <summary>
    /// Fifteen digits hide binary rounding noise, so 0.1 + 0.2 prints as 0.3. The decimal separator
    /// follows the current culture.
    /// </summary>
    private static string Number(double value) => value.ToString("G15", CultureInfo.CurrentCulture);
}
