using Microsoft.Extensions.Logging;

namespace Zaz.Server.Hosting;

/// <summary>Hands out one given logger for every category, for embedders that pass a single logger.</summary>
internal sealed class SingleLoggerFactory : ILoggerFactory
{
    private readonly ILogger _logger;

    public SingleLoggerFactory(ILogger logger) => _logger = logger;

    public ILogger CreateLogger(string categoryName) => _logger;

    public void AddProvider(ILoggerProvider provider) =>
        throw new NotSupportedException("This factory forwards to one logger.");

    public void Dispose()
    {
    }
}
