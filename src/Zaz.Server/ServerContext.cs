/*
 * Bundles the shared services into one object; each property is required and init-only, so an
 * instance is complete once built and its references cannot be swapped afterwards.
 */
using Microsoft.Extensions.Logging;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>The services a server module is built with.</summary>
public sealed class ServerContext
{
    public required ServerOptions Options { get; init; }
    public required string DataFolder { get; init; }
    public required ServerDatabase Database { get; init; }
    public required IUserStore Users { get; init; }
    public required ISessionRegistry Sessions { get; init; }
    public required ICardNotifier Cards { get; init; }
    public required ILoggerFactory Loggers { get; init; }
    public required TimeProvider Time { get; init; }
}
