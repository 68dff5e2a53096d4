using Microsoft.Data.Sqlite;
using Zaz.Protocol;
using Zaz.Server.Storage;

namespace Zaz.Server.Records;

/// <summary>
/// Finished rooms, their rounds, results and replays in the shared database. Each round's rows are queued to
/// the database's writer as one unit when it ends, so a restart loses no finished round and the room never
/// waits for them; record ids are handed out here, so the caller gets the id at once. Safe from any thread.
/// </summary>
public sealed class RecordStore
{
    private const string VideoCommand = "video";
    private readonly ServerDatabase _database;
    private readonly IdCounter _recordIds;

    public RecordStore(ServerDatabase database)
    {
        _database = database;
        database.Migrate(RecordSchema.Module, RecordSchema.Steps);
        _recordIds = database.Ids("record_rooms", () => database.Writer.Run(LastRecordId));
    }

    /// <summary>Queues a finished round; returns the room's record id (new for the room's first round).</summary>
    public int SaveRound(FinishedRound round) => SaveRound(round, out _);

    /// <param name="written">Ends when the round is committed; fails when it could not be.</param>
    public int SaveRound(FinishedRound round, out Task written)
    {
        var video = FrameCodec.Encode(new CommandMessage(VideoCommand, round.Video));
        var recordId = round.RecordId != 0 ? round.RecordId : checked((int)_recordIds.Next());
        written = _database.Writer.Post(scope => WriteRound(scope, recordId, round, video));
        return recordId;
    }

    /// <summary>Ends once every write queued before it is committed.</summary>
    public Task Written() => _database.Writer.Flush();

    /// <summary>Marks a room's record as ended, by its last round or by a dissolve vote of <paramref name="breakSeat"/>.</summary>
    public void EndRoom(int recordId, int breakSeat) =>
        _database.Writer.Post(scope => scope.Execute("UPDATE record_rooms SET ended = 1, break_seat = $seat WHERE id = $id;",
            ("$id", recordId), ("$seat", breakSeat)));

    /// <summary>Ends every record still open but <paramref name="kept"/>: their rooms did not outlive the last run.</summary>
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

    private static void WriteRound(WriteScope scope, int recordId, FinishedRound round, byte[] video)
    {
        if (round.RecordId == 0)
            scope.Execute("""
                INSERT INTO record_rooms(id, room_no, started_at, all_rounds, mode) VALUES ($id, $no, $at, $all, $mode);
                """, ("$id", recordId), ("$no", round.RoomNo), ("$at", round.StartedAt), ("$all", round.AllRounds),
                ("$mode", round.Mode));
        scope.Execute("UPDATE record_rooms SET rounds_played = rounds_played + 1 WHERE id = $id;", ("$id", recordId));
        foreach (var seat in round.Seats)
            scope.Execute("""
                INSERT INTO record_room_players(record_id, seat, user_id, nickname, total)
                VALUES ($id, $seat, $user, $name, $total)
                ON CONFLICT(record_id, seat) DO UPDATE SET total = excluded.total;
                """, ("$id", recordId), ("$seat", seat.Seat), ("$user", seat.UserId), ("$name", seat.NickName),
                ("$total", seat.Total));
        scope.Execute("""
            INSERT INTO record_rounds(record_id, round_no, played_at, seed, dealer, hu_seat)
            VALUES ($id, $round, $at, $seed, $dealer, $hu);
            """, ("$id", recordId), ("$round", round.Round), ("$at", round.PlayedAt), ("$seed", round.Seed),
            ("$dealer", round.Dealer), ("$hu", round.HuSeat));
        foreach (var seat in round.Seats)
            scope.Execute("""
                INSERT INTO record_results(record_id, round_no, seat, score, xi, total)
                VALUES ($id, $round, $seat, $score, $xi, $total);
                """, ("$id", recordId), ("$round", round.Round), ("$seat", seat.Seat),
                ("$score", round.Scores[seat.Seat]), ("$xi", round.Xis[seat.Seat]), ("$total", seat.Total));
        scope.Execute("INSERT INTO record_replays(record_id, round_no, video) VALUES ($id, $round, $video);",
            ("$id", recordId), ("$round", round.Round), ("$video", video));
    }

    /// <summary>The highest record id ever given, deleted rows included, so an id is never given twice.</summary>
    private static int LastRecordId(WriteScope scope)
    {
        using var query = scope.Command("""
            SELECT MAX(COALESCE((SELECT MAX(id) FROM record_rooms), 0),
                       COALESCE((SELECT seq FROM sqlite_sequence WHERE name = 'record_rooms'), 0));
            """);
        return Convert.ToInt32(query.ExecuteScalar());
    }

    /// <summary>The rooms <paramref name="userId"/> sat in that have at least one finished round, newest first.</summary>
    public IReadOnlyList<RoomRow> RoomsOf(long userId, int limit)
    {
        using var connection = _database.Open();
        using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT r.id, r.room_no, r.started_at, r.rounds_played
            FROM record_rooms r JOIN record_room_players p ON p.record_id = r.id
            WHERE p.user_id = $user AND r.rounds_played > 0
            ORDER BY r.id DESC LIMIT $limit;
            """;
        query.Parameters.AddWithValue("$user", userId);
        query.Parameters.AddWithValue("$limit", limit);
        var rooms = new List<(int Id, int No, string At, int Rounds)>();
        using (var reader = query.ExecuteReader())
            while (reader.Read())
                rooms.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3)));
        return rooms.Select(r =>
        {
            var seats = SeatsOf(connection, r.Id);
            return new RoomRow(r.Id, r.No, r.At, r.Rounds, seats.Select(s => s.Name).ToArray(),
                seats.Select(s => s.Total).ToArray());
        }).ToArray();
    }

    /// <summary>The rounds of a room's record, in order; null when no record has that id and room number.</summary>
    public IReadOnlyList<RoundRow>? RoundsOf(int recordId, int roomNo)
    {
        using var connection = _database.Open();
        if (!RecordExists(connection, recordId, roomNo))
            return null;
        var names = SeatsOf(connection, recordId).Select(s => s.Name).ToArray();
        using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT d.round_no, d.played_at, s.seat, s.score, s.xi
            FROM record_rounds d JOIN record_results s ON s.record_id = d.record_id AND s.round_no = d.round_no
            WHERE d.record_id = $id ORDER BY d.round_no, s.seat;
            """;
        query.Parameters.AddWithValue("$id", recordId);
        var rounds = new List<(int Round, string At, List<int> Scores, List<int> Xis)>();
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            var round = reader.GetInt32(0);
            if (rounds.Count == 0 || rounds[^1].Round != round)
                rounds.Add((round, reader.GetString(1), [], []));
            rounds[^1].Scores.Add(reader.GetInt32(3));
            rounds[^1].Xis.Add(reader.GetInt32(4));
        }
        return rounds.Select(r => new RoundRow(r.Round, r.At, names, r.Scores, r.Xis)).ToArray();
    }

    /// <summary>The replay of one round, or null when there is none.</summary>
    public TypedObject? VideoOf(int recordId, int roomNo, int round)
    {
        using var connection = _database.Open();
        if (!RecordExists(connection, recordId, roomNo))
            return null;
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT video FROM record_replays WHERE record_id = $id AND round_no = $round;";
        query.Parameters.AddWithValue("$id", recordId);
        query.Parameters.AddWithValue("$round", round);
        return query.ExecuteScalar() is byte[] frame && FrameCodec.DecodeFrame(frame) is CommandMessage message
            ? message.Data
            : null;
    }

    /// <summary>True when <paramref name="userId"/> held a seat in the room of that record.</summary>
    public bool SatIn(int recordId, long userId)
    {
        using var connection = _database.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM record_room_players WHERE record_id = $id AND user_id = $user;";
        query.Parameters.AddWithValue("$id", recordId);
        query.Parameters.AddWithValue("$user", userId);
        return query.ExecuteScalar() is not null;
    }

    private static bool RecordExists(SqliteConnection connection, int recordId, int roomNo)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM record_rooms WHERE id = $id AND room_no = $no;";
        query.Parameters.AddWithValue("$id", recordId);
        query.Parameters.AddWithValue("$no", roomNo);
        return query.ExecuteScalar() is not null;
    }

    private static List<(string Name, int Total)> SeatsOf(SqliteConnection connection, int recordId)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT nickname, total FROM record_room_players WHERE record_id = $id ORDER BY seat;";
        query.Parameters.AddWithValue("$id", recordId);
        var seats = new List<(string, int)>();
        using var reader = query.ExecuteReader();
        while (reader.Read())
            seats.Add((reader.GetString(0), reader.GetInt32(1)));
        return seats;
    }
}
