using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Zaz.Server;

/// <summary>
/// What the server measures of itself, for any metrics listener (dotnet-counters, an exporter, the load
/// driver): nothing is recorded while nobody listens.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Zaz.Server";
    public const string ReplyTimeName = "zaz.server.reply.duration";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>From a command's dispatch to its reply handed to the connection, in milliseconds, by command.</summary>
    public static readonly Histogram<double> ReplyTime = Meter.CreateHistogram<double>(ReplyTimeName, "ms",
        "From a command's dispatch to its reply handed to the connection");

    internal static void RecordReply(string command, long dispatchedAt)
    {
        if (!ReplyTime.Enabled) return;
        ReplyTime.Record(Stopwatch.GetElapsedTime(dispatchedAt).TotalMilliseconds, new KeyValuePair<string, object?>("command", command));
    }
}
