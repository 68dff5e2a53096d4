using BenchmarkDotNet.Attributes;
using Zaz.Server.Postgres;
using Zaz.Testing.Postgres;

namespace Zaz.Bench;

/// <summary>
/// The burst of <see cref="RoomJournalBench"/> on a cluster's PostgreSQL (a private server on loopback whose commits
/// wait for the disk): a step of every open room, each its own unit, posted at once until all are committed; and the
/// same burst where every step also charges its owner a card, as at a room's first deal, which takes each such
/// step out of the queue into a transaction of its own. The writer's counts are printed at the end of each case.
/// </summary>
[MemoryDiagnoser]
public class PostgresRoomJournalBench
{
    [Params(100, 1000)]
    public int Rooms { get; set; }

    private PostgresServer _server = null!;
    private PostgresDatabase _database = null!;
    private PostgresRoomJournal _journal = null!;
    private PostgresUserStore _users = null!;
    private long[] _owners = null!;
    private byte[] _snapshot = null!;
    private long _step;

    [GlobalSetup]
    public void Setup()
    {
        _server = PostgresServer.StartAsync(durable: true).GetAwaiter().GetResult();
        _database = new PostgresDatabase(_server.CreateDatabaseAsync().GetAwaiter().GetResult());
        _journal = new PostgresRoomJournal(_database);
        _users = new PostgresUserStore(_database, startingCards: 1_000_000);
        _owners = Enumerable.Range(0, Rooms).Select(i => _users.GetOrCreateByUnionIdAsync($"owner{i}", "owner", 1, "", "").AsTask().GetAwaiter().GetResult().Id)
            .ToArray();
        _snapshot = RoomJournalBench.MidRound().Snapshot().ToBytes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RoomJournalBench.PrintStats(_database.Writer.Stats, Rooms);
        _database.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Description = "PostgreSQL: a step of every room, posted at once, until committed")]
    public void StepOfEveryRoom()
    {
        RoomJournalBench.StepEveryRoom(_journal, Rooms, ++_step, _snapshot);
        _database.Writer.Flush().GetAwaiter().GetResult();
    }

    [Benchmark(Description = "PostgreSQL: a charging step of every room, at once, until committed")]
    public void ChargingStepOfEveryRoom()
    {
        RoomJournalBench.StepEveryRoom(_journal, Rooms, ++_step, _snapshot, i => _users.AddCards(_owners[i], -1));
        _database.Writer.Flush().GetAwaiter().GetResult();
    }
}
