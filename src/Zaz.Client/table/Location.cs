/*
 * Holds one shared position and computes great-circle distance with the haversine formula.
 */
using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The device's position and the distance between two players.</summary>
public sealed class Location : Behaviour
{
    public static Vector2 Loca;

    /// <summary>
    /// Coordinates are in thousandths of a degree, and the result is whole metres, fraction
    /// dropped: latitudes 1000 apart on one meridian give about 111,319.
    /// </summary>
    public static int getDistance(float lat1, float lng1, float lat2, float lng2)
    {
        const float Pi = 3.1415927f;
        var radLat1 = lat1 * Pi / 180f / 1000f;
        var radLat2 = lat2 * Pi / 180f / 1000f;
        var a = radLat1 - radLat2;
        var b = (lng1 - lng2) * Pi / 180f / 1000f;
        var s = MathF.Asin(MathF.Sqrt(MathF.Pow(MathF.Sin(a / 2), 2)
            + MathF.Cos(radLat1) * MathF.Cos(radLat2) * MathF.Pow(MathF.Sin(b / 2), 2))) * 12756274f;
        return (int)s;
    }
}
