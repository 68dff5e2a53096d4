/*
 * Adapts the engine's log to Microsoft.Extensions.Logging: CreateLogger makes one logger per
 * category, and each turns an entry into one string and passes it to the same shared log.
 */
using Microsoft.Extensions.Logging;
using EngineLog = Zaz.Engine.ILog;

namespace Zaz.App;

/// <summary>Sends the embedded server's log lines into the app's log, so one file holds both sides.</summary>
sealed class EngineLogProvider(EngineLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose() { }

    sealed class Logger(EngineLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so Trace and Debug entries are
            // dropped here too.
            if (!IsEnabled(logLevel)) return;
            var line = $"[server] {category}: {formatter(state, exception)}" + (exception is null ? "" : $" ({exception.Message})");
            // Critical ranks above Error, so it lands here as well.
            if (logLevel >= LogLevel.Error) log.Error(line);
            else if (logLevel == LogLevel.Warning) log.Warn(line);
            else log.Info(line);
        }
    }
}
