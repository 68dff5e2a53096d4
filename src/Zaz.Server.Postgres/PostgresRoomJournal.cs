using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Postgres;

/// <summary>
/// The journal of open rooms in the cluster's database: the same snapshot bytes per room as the SQLite journal,
/// written through the database's queue, which commits a room's steps in the order they were taken.
/// </summary>
/// <remarks>
/// A room is written only by the server that holds it. Holding a room (<see cref="HoldAsync"/>) draws a new hold
/// from a sequence all servers share and makes it the room's; each step of a held room first checks, in its own
/// transaction, that its hold is still the room's, and takes a share lock on that row. A server that takes the room
/// meanwhile waits for that transaction to end before it reads the room, so it reads every step the first one
/// kept, and every later step of the first one is refused whole (its card charge and records with it).
/// </remarks>
public sealed class PostgresRoomJournal : IRoomJournal
{
    public const string SchemaName = "room_journal";

    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE open_rooms (
            room_no INTEGER PRIMARY KEY,
            step BIGINT NOT NULL,
            record_id INTEGER NOT NULL,
            snapshot BYTEA NOT NULL,
            saved_at TIMESTAMPTZ NOT NULL DEFAULT now()
        );
        """,
        // Rows of rooms that are held; a hold is never drawn twice, so a row may go with its room.
        """
        CREATE SEQUENCE room_holds AS BIGINT;
        CREATE TABLE room_holders (
            room_no INTEGER PRIMARY KEY,
            hold BIGINT NOT NULL
        );
        CREATE FUNCTION room_held(room INTEGER, held BIGINT) RETURNS VOID LANGUAGE plpgsql AS $$
        BEGIN
            PERFORM 1 FROM room_holders WHERE room_no = room AND hold = held FOR SHARE;
            IF NOT FOUND THEN
                RAISE EXCEPTION 'room % is held by another server', room USING ERRCODE = 'ZZ001';
            END IF;
        END
        $$;
        """,
    ];

    /// <summary>The error a step of a room raises when another server holds the room now.</summary>
    public const string HeldElsewhere = "ZZ001";

    private readonly PostgresDatabase _database;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, Hold> _holds = new();

    public PostgresRoomJournal(PostgresDatabase database)
    {
        _database = database;
        Migrate(database);
    }

    /// <summary>The journal's table, for the stores that read it (the records, ending those no open room holds).</summary>
    internal static void Migrate(PostgresDatabase database) => database.Migrate(SchemaName, Schema);

    public IDisposable Step() => _database.Writer.Unit();

    public void Save(int roomNumber, long step, int recordId, byte[] snapshot)
    {
        var hold = _holds.GetValueOrDefault(roomNumber);
        Watch(hold, _database.Writer.Post(scope =>
        {
            if (hold is not null) Check(scope, roomNumber, hold);
            scope.Execute("""
                INSERT INTO open_rooms (room_no, step, record_id, snapshot) VALUES (@no, @step, @record, @snapshot)
                ON CONFLICT (room_no) DO UPDATE SET step = excluded.step, record_id = excluded.record_id,
                    snapshot = excluded.snapshot, saved_at = now();
                """, ("no", roomNumber), ("step", step), ("record", recordId), ("snapshot", snapshot));
        }));
    }

    public void Remove(int roomNumber)
    {
        _holds.TryRemove(roomNumber, out var hold);
        Watch(hold, _database.Writer.Post(scope =>
        {
            if (hold is not null)
            {
                Check(scope, roomNumber, hold);
                scope.Execute("DELETE FROM room_holders WHERE room_no = @no;", ("no", roomNumber));
            }
            scope.Execute("DELETE FROM open_rooms WHERE room_no = @no;", ("no", roomNumber));
        }));
    }

    private static void Check(PostgresScope scope, int roomNumber, Hold hold) =>
        scope.Execute("SELECT room_held(@no, @hold);", ("no", roomNumber), ("hold", hold.Number));

    /// <summary>Tells the holder when its step was refused because the room is held elsewhere now.</summary>
    private static void Watch(Hold? hold, Task written)
    {
        if (hold?.Lost is null) return;
        written.ContinueWith(static (done, state) =>
        {
            if (done.Exception?.InnerException is Npgsql.PostgresException { SqlState: HeldElsewhere })
                ((Action)state!)();
        }, hold.Lost, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public IReadOnlyList<JournalEntry> OpenRooms()
    {
        using var connection = _database.Open();
        using var query = new Npgsql.NpgsqlCommand("SELECT room_no, step, record_id, snapshot FROM open_rooms ORDER BY room_no;", connection);
        using var reader = query.ExecuteReader();
        var rooms = new List<JournalEntry>();
        while (reader.Read())
            rooms.Add(new JournalEntry(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), (byte[])reader.GetValue(3)));
        return rooms;
    }

    /// <summary>
    /// Takes the room with a new hold, then reads its entry, in one transaction: the taking waits for a step of the
    /// last holder that is being committed, so the entry read is the last one it kept. A number with no open room is
    /// held only when a room of it is being opened, so asking after unused numbers leaves no rows behind.
    /// </summary>
    public async ValueTask<JournalEntry?> HoldAsync(int roomNumber, bool opening = false, Action? lost = null,
        CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using var batch = new Npgsql.NpgsqlBatch(connection, transaction)
        {
            BatchCommands =
            {
                new Npgsql.NpgsqlBatchCommand("""
                    INSERT INTO room_holders (room_no, hold)
                    SELECT @no, nextval('room_holds') WHERE @opening OR EXISTS (SELECT 1 FROM open_rooms WHERE room_no = @no)
                    ON CONFLICT (room_no) DO UPDATE SET hold = excluded.hold RETURNING hold;
                    """) { Parameters = { new("no", roomNumber), new("opening", opening) } },
                new Npgsql.NpgsqlBatchCommand("SELECT room_no, step, record_id, snapshot FROM open_rooms WHERE room_no = @no;")
                {
                    Parameters = { new("no", roomNumber) },
                },
            },
        };
        JournalEntry? entry = null;
        long? hold = null;
        await using (var reader = await batch.ExecuteReaderAsync(cancellation))
        {
            if (await reader.ReadAsync(cancellation))
                hold = reader.GetInt64(0);
            await reader.NextResultAsync(cancellation);
            if (await reader.ReadAsync(cancellation))
                entry = new JournalEntry(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), (byte[])reader.GetValue(3));
        }
        await transaction.CommitAsync(cancellation);
        if (hold is { } number)
            _holds[roomNumber] = new Hold(number, lost);
        return entry;
    }

    public async ValueTask<IReadOnlyList<int>> OpenRoomNumbersAsync(CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var query = new Npgsql.NpgsqlCommand("SELECT room_no FROM open_rooms ORDER BY room_no;", connection);
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        var rooms = new List<int>();
        while (await reader.ReadAsync(cancellation))
            rooms.Add(reader.GetInt32(0));
        return rooms;
    }

    /// <summary>This server's hold of a room, and whom to tell when it is lost.</summary>
    private sealed record Hold(long Number, Action? Lost);
}
