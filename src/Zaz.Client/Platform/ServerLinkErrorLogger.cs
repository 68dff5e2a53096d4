/*
 * Adapts a plain string callback to the logging interface, with `Log` applying the `IsEnabled`
 * filter itself so callers need not check first.
 */
using Microsoft.Extensions.Logging;

namespace Zaz.Client.Platform;

/// <summary>Passes the library's error lines on; its information and warning lines are not wanted.</summary>
public sealed class ServerLinkErrorLogger(Action<string> errorLog) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// `None` ranks above `Critical`, so the lower bound alone would let it through.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = formatter(state, exception);
        // Only the exception's message is appended; its type and stack trace are dropped.
        errorLog(exception is null ? line : line + ": " + exception.Message);
    }
}
