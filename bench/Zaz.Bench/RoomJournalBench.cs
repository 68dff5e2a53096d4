using BenchmarkDotNet.Attributes;
using Zaz.Protocol;
using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Rules;
using Zaz.Server.Storage;

namespace Zaz.Bench;

/// <summary>
/// What keeping rooms durable costs: a room's snapshot after a step, and a step of every open room (its
/// snapshot, in a unit of its own, as a room's host queues it) posted at once and committed by the one writer.
/// The second is the longest a step of that burst stays acknowledged and not yet on disk. The writer's counts
/// (transactions, units a transaction, longest wait) are printed at the end of each case.
/// </summary>
[MemoryDiagnoser]
public class RoomJournalBench
{
    [Params(100, 1000, 10000)]
    public int Rooms { get; set; }

    private string _folder = null!;
    private ServerDatabase _database = null!;
    private SqliteRoomJournal _journal = null!;
    private Room _room = null!;
    private byte[] _snapshot = null!;
    private long _step;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "zaz-journal-bench-" + Guid.NewGuid().ToString("N"));
        _database = new ServerDatabase(_folder);
        _journal = new SqliteRoomJournal(_database);
        _room = MidRound();
        // What a room's host hands the journal: the snapshot compressed.
        _snapshot = RoomSnapshot.Compress(_room.Snapshot().ToBytes());
        Console.WriteLine($"// snapshot of a room mid-round: {_room.Snapshot().ToBytes().Length} bytes, {_snapshot.Length} as kept");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PrintStats(_database.Writer.Stats, Rooms);
        _database.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "a room's snapshot after a step, as kept")]
    public byte[] Snapshot() => RoomSnapshot.Compress(_room.Snapshot().ToBytes());

    [Benchmark(Description = "a step of every room, posted at once, until committed")]
    public void StepOfEveryRoom()
    {
        StepEveryRoom(_journal, Rooms, ++_step, _snapshot);
        _database.Writer.Flush().GetAwaiter().GetResult();
    }

    /// <summary>A step of each of <paramref name="rooms"/> rooms, each in a unit of its own, from 8 threads at once.</summary>
    internal static void StepEveryRoom(IRoomJournal journal, int rooms, long step, byte[] snapshot, Action<int>? alsoInStep = null) =>
        Parallel.For(0, rooms, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            using (journal.Step())
            {
                alsoInStep?.Invoke(i);
                journal.Save(100_000 + i, step, 0, snapshot);
            }
        });

    internal static void PrintStats(WriterStats stats, int rooms) =>
        Console.WriteLine($"// writer, {rooms} rooms: {stats.Transactions} transactions, {stats.Units} units, "
            + $"{stats.UnitsPerTransaction:F1} units a transaction (most {stats.MostUnitsInOne}), longest wait {stats.LongestWait.TotalMilliseconds:F1} ms");

    /// <summary>A room of computer players some way into its first round.</summary>
    internal static Room MidRound()
    {
        var time = new ManualTime();
        var room = Room.OfComputers(123456, new RoomOptions(), new RoomServices
        {
            Time = time, Outbox = Nowhere.Instance, Cards = Nowhere.Instance, Archive = Nowhere.Instance,
            Membership = Nowhere.Instance, Seeds = () => 11,
        });
        room.Open();
        for (var i = 0; i < 40 && room.NextDue is { } due; i++)
        {
            time.Now = due;
            room.Tick();
        }
        return room;
    }

    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class Nowhere : IRoomOutbox, IRoomCards, IRoundArchive, IRoomMembership
    {
        public static readonly Nowhere Instance = new();

        public void Send(long userId, string message, TypedObject body) { }
        public ValueTask<int> BalanceOfAsync(long userId, CancellationToken cancellation) => ValueTask.FromResult(0);
        public bool TryCharge(long userId, int cards) => true;
        public int SaveRound(FinishedRound round) => 1;
        public void EndRoom(int recordId, int breakSeat) { }
        public void Released(int roomNumber, long userId) { }
        public void Closed(int roomNumber) { }
    }
}

/// <summary>
/// The same burst written as the server wrote before it had one writer: each step on a pooled connection of its
/// own, committed alone with SQLite's default FULL sync, the writers meeting at SQLite's lock.
/// </summary>
public class RoomJournalOneCommitEachBench
{
    [Params(100, 1000)]
    public int Rooms { get; set; }

    private string _folder = null!;
    private ServerDatabase _database = null!;
    private byte[] _snapshot = null!;
    private long _step;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "zaz-journal-bench-" + Guid.NewGuid().ToString("N"));
        _database = new ServerDatabase(_folder);
        _ = new SqliteRoomJournal(_database);
        _snapshot = RoomJournalBench.MidRound().Snapshot().ToBytes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _database.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "a step of every room, each committed alone (FULL)")]
    public void StepOfEveryRoom()
    {
        var step = ++_step;
        Parallel.For(0, Rooms, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            using var connection = _database.Open();
            using (var sync = connection.CreateCommand())
            {
                sync.CommandText = "PRAGMA synchronous=FULL;";
                sync.ExecuteNonQuery();
            }
            using var transaction = connection.BeginTransaction();
            using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = """
                INSERT INTO open_rooms(room_no, step, record_id, snapshot) VALUES ($no, $step, 0, $snapshot)
                ON CONFLICT(room_no) DO UPDATE SET step = excluded.step, snapshot = excluded.snapshot;
                """;
            upsert.Parameters.AddWithValue("$no", 100_000 + i);
            upsert.Parameters.AddWithValue("$step", step);
            upsert.Parameters.AddWithValue("$snapshot", _snapshot);
            upsert.ExecuteNonQuery();
            transaction.Commit();
        });
    }
}

