/*
 * Keeps one row per open room, keyed by room number, so a save replaces the room's earlier
 * snapshot. Save and Remove only post SQL to the database's writer, and the room's host calls them
 * inside the unit that Step opens. OpenRooms reads through a connection of its own, and the
 * constructor migrates the table before any of these can run.
 */
using Zaz.Server.Storage;

namespace Zaz.Server.Rooms.Journal;

/// <summary>The journal as a table of the server's SQLite file, written through its one writer.</summary>
public sealed class SqliteRoomJournal : IRoomJournal
{
    public const string SchemaName = "room_journal";

    /// <summary>
    /// The primary key on room_no is what the ON CONFLICT clause in Save relies on.
    /// </summary>
    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE open_rooms (
            room_no INTEGER PRIMARY KEY,
            step INTEGER NOT NULL,
            record_id INTEGER NOT NULL,
            snapshot BLOB NOT NULL
        );
        """,
    ];

    private readonly ServerDatabase _database;

    public SqliteRoomJournal(ServerDatabase database)
    {
        _database = database;
        database.Migrate(SchemaName, Schema);
    }

    public IDisposable Step() => _database.Writer.Unit();

    /// <summary>
    /// Step numbers are stored but not compared, so the last save executed wins and posts must come
    /// in step order.
    /// </summary>
    public void Save(int roomNumber, long step, int recordId, byte[] snapshot) =>
        _database.Writer.Post(scope => scope.Execute("""
            INSERT INTO open_rooms(room_no, step, record_id, snapshot) VALUES ($no, $step, $record, $snapshot)
            ON CONFLICT(room_no) DO UPDATE SET step = excluded.step, record_id = excluded.record_id,
                snapshot = excluded.snapshot;
            """, ("$no", roomNumber), ("$step", step), ("$record", recordId), ("$snapshot", snapshot)));

    public void Remove(int roomNumber) =>
        _database.Writer.Post(scope => scope.Execute("DELETE FROM open_rooms WHERE room_no = $no;", ("$no", roomNumber)));

    public IReadOnlyList<JournalEntry> OpenRooms()
    {
        using var connection = _database.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT room_no, step, record_id, snapshot FROM open_rooms ORDER BY room_no;";
        using var reader = query.ExecuteReader();
        var rooms = new List<JournalEntry>();
        // Columns are read by position, so these indexes must follow the SELECT list's order.
        while (reader.Read())
            rooms.Add(new JournalEntry(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), (byte[])reader.GetValue(3)));
        return rooms;
    }
}
