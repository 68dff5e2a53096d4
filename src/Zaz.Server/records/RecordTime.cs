using System.Globalization;

namespace Zaz.Server.Records;

/// <summary>
/// The time text of records: "2026-05-01 20:15:03.250". The client shows the part before the first ".", and
/// sends the whole text back when it asks for the rounds.
/// </summary>
public static class RecordTime
{
    public static string Format(DateTimeOffset time) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
}
