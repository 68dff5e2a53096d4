/*
 * Keeps each log call as one line of text in a thread-safe queue, level first and then the
 * formatted message, so tests can read what was logged.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zaz.Protocol.Tests;

internal sealed class ListLogger<T> : ILogger<T>
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter) => Lines.Enqueue($"{logLevel} {formatter(state, exception)}");
}
