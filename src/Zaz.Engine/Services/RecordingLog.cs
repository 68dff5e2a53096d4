/*
 * Log calls append a level and message to one list, which the filters and search read back in
 * logging order.
 */
namespace Zaz.Engine;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class RecordingLog : ILog
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    /// <summary>
    /// A live view: later lines appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;
    /// <summary>
    /// Lazy: each enumeration filters the list afresh, so copy it before logging more inside a
    /// loop.
    /// </summary>
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warn).Select(l => l.Message);

    public bool Contains(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => lines.Clear();

    /// <summary>
    /// Replaces the interface's empty default, which would drop the line.
    /// </summary>
    public void Detail(string message) => lines.Add((LogLevel.Detail, message));
    public void Info(string message) => lines.Add((LogLevel.Info, message));
    public void Warn(string message) => lines.Add((LogLevel.Warn, message));
    public void Error(string message) => lines.Add((LogLevel.Error, message));
}
