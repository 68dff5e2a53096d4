using Microsoft.Extensions.Logging;

namespace Zaz.Engine;

/// <summary>The engine's log lines through a <see cref="ILogger"/>, so they land wherever the host's logging goes.</summary>
public sealed class LoggerLog(ILogger logger) : ILog
{
    // One fixed template: a line is text, never a template of its own (braces in it stay as they are).
    public void Detail(string message) => logger.LogDebug("{Line}", message);
    public void Info(string message) => logger.LogInformation("{Line}", message);
    public void Warn(string message) => logger.LogWarning("{Line}", message);
    public void Error(string message) => logger.LogError("{Line}", message);
}
