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

    /// <summary>Record ids drawn ahead, so a room's first round takes its id without waiting for the database.</summary>
    private const int IdsAhead = 256;

    private readonly PostgresDatabase _database;
    private readonly System.Collections.Concurrent.ConcurrentQueue<int> _ids = new();
    private int _drawing;

    public PostgresRecordStore(PostgresDatabase database)
    {
        _database = database;
        database.Migrate(SchemaName, Schema);
        // Read by EndRecordsExcept, whichever store is built first.
        PostgresRoomJournal.Migrate(database);
        using var connection = database.Open();
        foreach (var id in DrawIds(connection)) _ids.Enqueue(id);
    }

    public int SaveRound(FinishedRound round) => SaveRound(round, out _);

    /// <remarks>A room's first round takes an id drawn ahead; only when a burst has taken them all does it wait for more.</remarks>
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
        if (_ids.Count < IdsAhead / 2 && Interlocked.Exchange(ref _drawing, 1) == 0)
            _ = DrawAheadAsync();
        if (_ids.TryDequeue(out var id))
            return id;
        using var connection = _database.OpenInStep();
        using var next = new NpgsqlCommand("SELECT nextval('record_ids')::INTEGER;", connection);
        return (int)next.ExecuteScalar()!;
    }

    private async Task DrawAheadAsync()
    {
        try
        {
            await using var connection = await _database.OpenAsync(CancellationToken.None);
            await using var draw = new NpgsqlCommand(DrawSql, connection);
            await using var reader = await draw.ExecuteReaderAsync();
            while (await reader.ReadAsync()) _ids.Enqueue(reader.GetInt32(0));
        }
        catch (NpgsqlException)
        {
            // The next round that finds none left asks for its own.
        }
        finally
        {
            Volatile.Write(ref _drawing, 0);
        }
    }

    private static readonly string DrawSql = $"SELECT nextval('record_ids')::INTEGER FROM generate_series(1, {IdsAhead});";

    private static List<int> DrawIds(NpgsqlConnection connection)
    {
        using var draw = new NpgsqlCommand(DrawSql, connection);
        using var reader = draw.ExecuteReader();
        var ids = new List<int>();
        while (reader.Read()) ids.Add(reader.GetInt32(0));
        return ids;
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
