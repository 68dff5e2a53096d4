/*
 * Gathers the server's log in memory: loggers of every category append to the one queue of the
 * factory that made them, and a test reads it back by level.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zaz.EndToEnd.Play;

/// <summary>Keeps every line the server logs, so a test can say that it logged no error.</summary>
internal sealed class RecordingLoggerFactory : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, since loggers may write from several threads while a test reads.
    /// </summary>
    readonly ConcurrentQueue<(LogLevel Level, string Category, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Lines => lines.ToArray();

    /// <summary>
    /// LogLevel.None has the highest value, 6, so it would pass the comparison and is excluded by
    /// name; asking for Warning gives Warning, Error and Critical.
    /// </summary>
    public IEnumerable<string> AtLeast(LogLevel level) =>
        lines.Where(l => l.Level >= level && l.Level != LogLevel.None).Select(l => $"{l.Level} {l.Category}: {l.Message}");

    public ILogger CreateLogger(string categoryName) => new Recorder(this, categoryName);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    sealed class Recorder(RecordingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        /// <summary>
        /// The usual formatters leave the exception out of their text, so it is appended here,
        /// stack trace included.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var message = formatter(state, exception);
            if (exception != null) message += " " + exception;
            owner.lines.Enqueue((logLevel, category, message));
        }
    }
}
