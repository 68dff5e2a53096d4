/*
 * Carries the stores, clock, settings and logger that a RoomGrain hands to its outbox, cards and
 * room, and reads again when it restores or creates one.
 */
using Microsoft.Extensions.Logging;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;
using Zaz.Server.Rooms;

namespace Zaz.Server.Cluster.Grains;

/// <summary>What every room grain of a silo is built with.</summary>
public sealed class RoomGrainServices(ServerOptions options, ClusterStores stores, TimeProvider time, ILoggerFactory loggers,
    LocalSessions localSessions)
{
    public LocalSessions LocalSessions { get; } = localSessions;
    public ServerOptions Options { get; } = options;
    public ClusterStores Stores { get; } = stores;
    public TimeProvider Time { get; } = time;
    /// <summary>
    /// Computed once from the options, so rooms built from this instance get the same settings
    /// object.
    /// </summary>
    public RoomSettings Settings { get; } = RoomSettings.Of(options);
    /// <summary>
    /// Room grains log under this fixed category, not their type's name, so log filters must match
    /// this text.
    /// </summary>
    public ILogger Logger { get; } = loggers.CreateLogger("Zaz.Server.Rooms");
}
