using Npgsql;
using Zaz.Protocol;
using Zaz.Server.Records;

namespace Zaz.Server.Postgres;

/// <summary>
/// Finished rooms, their rounds, results and replays in the cluster's database: the same tables as the single
/// server's, the rows of a round queued to the writer as one unit (inside a room's step, with its snapshot). Record
/// ids come from a sequence the servers share, so no two servers give the same id.
/// </summary>
public sealed class PostgresRecordStore : IRecordStore
{
    public const string SchemaName = "records";

    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE SEQUENCE record_ids AS INTEGER;
        CREATE TABLE record_rooms (
            id INTEGER PRIMARY KEY,
            room_no INTEGER NOT NULL,
            started_at TEXT NOT NULL,
            all_rounds INTEGER NOT NULL,
            rounds_played INTEGER NOT NULL DEFAULT 0,
            mode INTEGER NOT NULL,
            ended BOOLEAN NOT NULL DEFAULT FALSE,
            break_seat INTEGER NOT NULL DEFAULT -1
        );
        CREATE INDEX record_rooms_open ON record_rooms (id) WHERE NOT ended;
        CREATE TABLE record_room_players (
            record_id INTEGER NOT NULL REFERENCES record_rooms (id),
            seat INTEGER NOT NULL,
            user_id BIGINT NOT NULL,
            nickname TEXT NOT NULL,
            total INTEGER NOT NULL,
            PRIMARY KEY (record_id, seat)
        );
        CREATE INDEX record_room_players_user ON record_room_players (user_id, record_id);
        CREATE TABLE record_rounds (
            record_id INTEGER NOT NULL REFERENCES record_rooms (id),
            round_no INTEGER NOT NULL,
            played_at TEXT NOT NULL,
            seed BIGINT NOT NULL,
            dealer INTEGER NOT NULL,
            hu_seat INTEGER NOT NULL,
            PRIMARY KEY (record_id, round_no)
        );
        CREATE TABLE record_results (
            record_id INTEGER NOT NULL,
            round_no INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            score INTEGER NOT NULL,
            xi INTEGER NOT NULL,
            total INTEGER NOT NULL,
            PRIMARY KEY (record_id, round_no, seat),
            FOREIGN KEY (record_id, round_no) REFERENCES record_rounds (record_id, round_no)
        );
        CREATE TABLE record_replays (
            record_id INTEGER NOT NULL,
            round_no INTEGER NOT NULL,
            video BYTEA NOT NULL,
            PRIMARY KEY (record_id, round_no),
            FOREIGN KEY (record_id, round_no) REFERENCES record_rounds (record_id, round_no)
        );
        """,
    ];

    private readonly PostgresDatabase _database;

    public PostgresRecordStore(PostgresDatabase database)
    {
        _database = database;
        database.Migrate(SchemaName, Schema);
        // Read by EndRecordsExcept, whichever store is built first.
        PostgresRoomJournal.Migrate(database);
    }

    public int SaveRound(FinishedRound round) => SaveRound(round, out _);

    /// <remarks>A room's first round asks the sequence for its id, the one wait on the database here.</remarks>
    public int SaveRound(FinishedRound round, out Task written)
    {
        var video = RecordQueries.EncodeVideo(round);
        var recordId = round.RecordId != 0 ? round.RecordId : NextRecordId();
        written = _database.Writer.Post(scope =>
        {
            foreach (var statement in RecordQueries.WriteRound(recordId, round, video))
                scope.Execute(statement.Sql, statement.Parameters);
        });
        return recordId;
    }

    public Task Written() => _database.Writer.Flush();

    public void EndRoom(int recordId, int breakSeat) =>
        _database.Writer.Post(scope => scope.Execute("UPDATE record_rooms SET ended = TRUE, break_seat = @seat WHERE id = @id;",
            ("id", recordId), ("seat", breakSeat)));

    /// <summary>
    /// Other servers of the cluster hold open rooms too: a record is ended only when no room of the journal holds it
    /// either, so one server's start never ends the rooms another is playing.
    /// </summary>
    public Task EndRecordsExcept(IReadOnlyCollection<int> kept)
    {
        var keptIds = kept.ToArray();
        return _database.Writer.Post(scope => scope.Execute("""
            UPDATE record_rooms SET ended = TRUE
            WHERE NOT ended AND id <> ALL (@kept)
                AND id NOT IN (SELECT record_id FROM open_rooms);
            """, ("kept", keptIds)));
    }

    private int NextRecordId()
    {
        using var connection = _database.Open();
        using var next = new NpgsqlCommand("SELECT nextval('record_ids')::INTEGER;", connection);
        return (int)next.ExecuteScalar()!;
    }

    public async Task<IReadOnlyList<RoomRow>> RoomsOfAsync(long userId, int limit, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        return await RecordQueries.RoomsOfAsync(connection, userId, limit, cancellation);
    }

    public async Task<IReadOnlyList<RoundRow>?> RoundsOfAsync(int recordId, int roomNo, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        return await RecordQueries.RoundsOfAsync(connection, recordId, roomNo, cancellation);
    }

    public async Task<TypedObject?> VideoOfAsync(int recordId, int roomNo, int round, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        return await RecordQueries.VideoOfAsync(connection, recordId, roomNo, round, cancellation);
    }

    public async Task<bool> SatInAsync(int recordId, long userId, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        return await RecordQueries.SatInAsync(connection, recordId, userId, cancellation);
    }
}
