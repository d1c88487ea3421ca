using System.Globalization;

namespace Kerbline.Race;

/// <summary>How a distance run's length reads on screen: metres up to a kilometre, kilometres beyond.</summary>
public static class DistanceText
{
    public static string Format(float distance) =>
        distance > 1000f
            ? (distance / 1000f).ToString("0.0", CultureInfo.CurrentCulture) + " km"
            : distance.ToString("0.0", CultureInfo.CurrentCulture) + " m";
}
