using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Storage;

/// <summary>What every silo of a cluster reads and writes alike: rooms, users and their cards, records, seats.</summary>
public sealed record ClusterStores
{
    public required IRoomJournal Journal { get; init; }
    public required IUserStore Users { get; init; }
    public required IRoundArchive Archive { get; init; }
    public required IRecordStore Records { get; init; }
    public required ISeatIndex Seats { get; init; }
}
