namespace Zaz.Client.Table;

/// <summary>
/// Speeds of the table's flights are given in tens of canvas units a second: a card at speed 120 crosses
/// 1200 units a second, the width of the table in under a second.
/// </summary>
public static class TableMotion
{
    public const float SpeedUnit = 10f;
}
