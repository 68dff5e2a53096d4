namespace Zaz.Client.Shell;

/// <summary>The device's last known position, latitude and longitude × 1000; (0, 0) when there is none.</summary>
public interface ILocationSource
{
    System.Numerics.Vector2 Loca { get; }
}
