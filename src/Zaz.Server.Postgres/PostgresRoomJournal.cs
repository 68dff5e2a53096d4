using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Postgres;

/// <summary>
/// The journal of open rooms in the cluster's database: the same snapshot bytes per room as the SQLite journal,
/// written through the database's queue, which commits a room's steps in the order they were taken.
/// </summary>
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
    ];

    private readonly PostgresDatabase _database;

    public PostgresRoomJournal(PostgresDatabase database)
    {
        _database = database;
        Migrate(database);
    }

    /// <summary>The journal's table, for the stores that read it (the records, ending those no open room holds).</summary>
    internal static void Migrate(PostgresDatabase database) => database.Migrate(SchemaName, Schema);

    public IDisposable Step() => _database.Writer.Unit();

    public void Save(int roomNumber, long step, int recordId, byte[] snapshot) =>
        _database.Writer.Post(scope => scope.Execute("""
            INSERT INTO open_rooms (room_no, step, record_id, snapshot) VALUES (@no, @step, @record, @snapshot)
            ON CONFLICT (room_no) DO UPDATE SET step = excluded.step, record_id = excluded.record_id,
                snapshot = excluded.snapshot, saved_at = now();
            """, ("no", roomNumber), ("step", step), ("record", recordId), ("snapshot", snapshot)));

    public void Remove(int roomNumber) =>
        _database.Writer.Post(scope => scope.Execute("DELETE FROM open_rooms WHERE room_no = @no;", ("no", roomNumber)));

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

    /// <summary>The entry of one room, or null: a cluster restores a room where it is next asked for, not all at start.</summary>
    public async ValueTask<JournalEntry?> HoldAsync(int roomNumber, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var query = new Npgsql.NpgsqlCommand(
            "SELECT room_no, step, record_id, snapshot FROM open_rooms WHERE room_no = @no;", connection);
        query.Parameters.AddWithValue("no", roomNumber);
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation)
            ? new JournalEntry(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), (byte[])reader.GetValue(3))
            : null;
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
}
