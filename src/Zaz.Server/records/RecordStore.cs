using Zaz.Protocol;
using Zaz.Server.Storage;

namespace Zaz.Server.Records;

/// <summary>
/// Finished rooms, their rounds, results and replays in the shared database. Each round's rows are queued to
/// the database's writer as one unit when it ends, so a restart loses no finished round and the room never
/// waits for them; record ids are handed out here, so the caller gets the id at once. Safe from any thread.
/// </summary>
public sealed class RecordStore : IRecordStore
{
    private readonly ServerDatabase _database;
    private readonly IdCounter _recordIds;

    public RecordStore(ServerDatabase database)
    {
        _database = database;
        database.Migrate(RecordSchema.Module, RecordSchema.Steps);
        _recordIds = database.Ids("record_rooms", () => database.Writer.Run(LastRecordId));
    }

    public int SaveRound(FinishedRound round) => SaveRound(round, out _);

    public int SaveRound(FinishedRound round, out Task written)
    {
        var video = RecordQueries.EncodeVideo(round);
        var recordId = round.RecordId != 0 ? round.RecordId : checked((int)_recordIds.Next());
        written = _database.Writer.Post(scope =>
        {
            foreach (var statement in RecordQueries.WriteRound(recordId, round, video))
                scope.Execute(statement.Sql, statement.Parameters);
        });
        return recordId;
    }

    public Task Written() => _database.Writer.Flush();

    public void EndRoom(int recordId, int breakSeat) =>
        _database.Writer.Post(scope => scope.Execute("UPDATE record_rooms SET ended = 1, break_seat = $seat WHERE id = $id;",
            ("$id", recordId), ("$seat", breakSeat)));

    public Task EndRecordsExcept(IReadOnlyCollection<int> kept) => _database.Writer.Post(scope =>
    {
        using var open = scope.Command("SELECT id FROM record_rooms WHERE ended = 0;");
        var ids = new List<long>();
        using (var reader = open.ExecuteReader())
            while (reader.Read())
                ids.Add(reader.GetInt64(0));
        foreach (var id in ids.Where(id => !kept.Contains((int)id)))
            scope.Execute("UPDATE record_rooms SET ended = 1 WHERE id = $id;", ("$id", id));
    });

    /// <summary>The highest record id ever given, deleted rows included, so an id is never given twice.</summary>
    private static int LastRecordId(WriteScope scope)
    {
        using var query = scope.Command("""
            SELECT MAX(COALESCE((SELECT MAX(id) FROM record_rooms), 0),
                       COALESCE((SELECT seq FROM sqlite_sequence WHERE name = 'record_rooms'), 0));
            """);
        return Convert.ToInt32(query.ExecuteScalar());
    }

    public async Task<IReadOnlyList<RoomRow>> RoomsOfAsync(long userId, int limit, CancellationToken cancellation = default)
    {
        await using var connection = _database.Open();
        return await RecordQueries.RoomsOfAsync(connection, userId, limit, cancellation);
    }

    public async Task<IReadOnlyList<RoundRow>?> RoundsOfAsync(int recordId, int roomNo, CancellationToken cancellation = default)
    {
        await using var connection = _database.Open();
        return await RecordQueries.RoundsOfAsync(connection, recordId, roomNo, cancellation);
    }

    public async Task<TypedObject?> VideoOfAsync(int recordId, int roomNo, int round, CancellationToken cancellation = default)
    {
        await using var connection = _database.Open();
        return await RecordQueries.VideoOfAsync(connection, recordId, roomNo, round, cancellation);
    }

    public async Task<bool> SatInAsync(int recordId, long userId, CancellationToken cancellation = default)
    {
        await using var connection = _database.Open();
        return await RecordQueries.SatInAsync(connection, recordId, userId, cancellation);
    }
}
