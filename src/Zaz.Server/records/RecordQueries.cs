/*
 * Turns a finished round into an ordered list of write statements and reads rooms, rounds and
 * replays back into rows. The write side executes nothing: WriteRound yields statements lazily,
 * and the caller runs them in the order given, as RecordStore does inside one posted write. The
 * read side works on an open connection that the caller owns and disposes, and builds its commands
 * through one shared helper. Reads that combine several queries finish one reader before the next
 * command starts, because a connection may not allow two at once. A missing record, or one whose
 * room number differs, gives null rather than an empty result.
 */
using System.Data.Common;
using Zaz.Protocol;

namespace Zaz.Server.Records;

/// <summary>One parameterised statement; parameters are named <c>@name</c>, which every store's driver reads.</summary>
public readonly record struct SqlStatement(string Sql, params (string Name, object Value)[] Parameters);

/// <summary>
/// The records' statements and reads, the same SQL on SQLite and PostgreSQL: each store runs the writes in its own
/// writer and the reads on its own connections.
/// </summary>
public static class RecordQueries
{
    /// <summary>
    /// Labels the stored frame; VideoOfAsync returns just the message's data and doesn't compare
    /// this name.
    /// </summary>
    private const string VideoCommand = "video";

    /// <summary>A round's replay as stored: one encoded frame.</summary>
    public static byte[] EncodeVideo(FinishedRound round) => FrameCodec.Encode(new CommandMessage(VideoCommand, round.Video));

    /// <summary>The rows of one finished round; the room's record row too, for its first round.</summary>
    public static IEnumerable<SqlStatement> WriteRound(int recordId, FinishedRound round, byte[] video)
    {
        // The test looks at the round's own id, 0 for a first round, while the row gets the id
        // passed in. This insert must come first, since the player and round rows refer to it.
        if (round.RecordId == 0)
            yield return new("""
                INSERT INTO record_rooms (id, room_no, started_at, all_rounds, mode) VALUES (@id, @no, @at, @all, @mode);
                """, ("@id", recordId), ("@no", round.RoomNo), ("@at", round.StartedAt), ("@all", round.AllRounds),
                ("@mode", round.Mode));
        // The counter starts at the column's default of 0, so the first round makes it 1. Running
        // the same round twice would count it twice unless the duplicate key on the round's row
        // rolls the whole unit back.
        yield return new("UPDATE record_rooms SET rounds_played = rounds_played + 1 WHERE id = @id;", ("@id", recordId));
        // From the second round on, the (record_id, seat) key conflicts and just the total is
        // replaced, so the user id and nickname stay as the first round wrote them.
        foreach (var seat in round.Seats)
            yield return new("""
                INSERT INTO record_room_players (record_id, seat, user_id, nickname, total)
                VALUES (@id, @seat, @user, @name, @total)
                ON CONFLICT (record_id, seat) DO UPDATE SET total = excluded.total;
                """, ("@id", recordId), ("@seat", seat.Seat), ("@user", seat.UserId), ("@name", seat.NickName),
                ("@total", seat.Total));
        // Goes before the results and the replay, whose foreign keys point at this row.
        yield return new("""
            INSERT INTO record_rounds (record_id, round_no, played_at, seed, dealer, hu_seat)
            VALUES (@id, @round, @at, @seed, @dealer, @hu);
            """, ("@id", recordId), ("@round", round.Round), ("@at", round.PlayedAt), ("@seed", round.Seed),
            ("@dealer", round.Dealer), ("@hu", round.HuSeat));
        // Scores and Xis are indexed by seat number, not by position in Seats: the entry for seat
        // 2 takes Scores[2] even if it is listed first. Both lists must therefore reach the
        // highest seat number.
        foreach (var seat in round.Seats)
            yield return new("""
                INSERT INTO record_results (record_id, round_no, seat, score, xi, total)
                VALUES (@id, @round, @seat, @score, @xi, @total);
                """, ("@id", recordId), ("@round", round.Round), ("@seat", seat.Seat),
                ("@score", round.Scores[seat.Seat]), ("@xi", round.Xis[seat.Seat]), ("@total", seat.Total));
        // The bytes were encoded by the caller beforehand, so no encoding happens while the
        // statements run.
        yield return new("INSERT INTO record_replays (record_id, round_no, video) VALUES (@id, @round, @video);",
            ("@id", recordId), ("@round", round.Round), ("@video", video));
    }

    /// <inheritdoc cref="IRecordStore.RoomsOfAsync"/>
    /// <remarks>Newest by when they started: the servers of a cluster draw record ids ahead, so ids are not in that order.</remarks>
    public static async Task<IReadOnlyList<RoomRow>> RoomsOfAsync(DbConnection connection, long userId, int limit,
        CancellationToken cancellation)
    {
        // Rooms are collected in full first, so the reader is closed before SeatsOfAsync uses the
        // same connection. Start times in the RecordTime format sort as text in time order, and
        // the id settles ties.
        var rooms = new List<(int Id, int No, string At, int Rounds)>();
        await using (var query = Command(connection, new("""
                   SELECT r.id, r.room_no, r.started_at, r.rounds_played
                   FROM record_rooms r JOIN record_room_players p ON p.record_id = r.id
                   WHERE p.user_id = @user AND r.rounds_played > 0
                   ORDER BY r.started_at DESC, r.id DESC LIMIT @limit;
                   """, ("@user", userId), ("@limit", limit))))
        await using (var reader = await query.ExecuteReaderAsync(cancellation))
            while (await reader.ReadAsync(cancellation))
                rooms.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3)));
        var rows = new RoomRow[rooms.Count];
        // One seat query runs per room, so a limit of 50 means up to 51 queries; raising the limit
        // raises that count with it.
        for (var i = 0; i < rooms.Count; i++)
        {
            var r = rooms[i];
            var seats = await SeatsOfAsync(connection, r.Id, cancellation);
            rows[i] = new RoomRow(r.Id, r.No, r.At, r.Rounds, seats.Select(s => s.Name).ToArray(), seats.Select(s => s.Total).ToArray());
        }
        return rows;
    }

    /// <inheritdoc cref="IRecordStore.RoundsOfAsync"/>
    public static async Task<IReadOnlyList<RoundRow>?> RoundsOfAsync(DbConnection connection, int recordId, int roomNo,
        CancellationToken cancellation)
    {
        // Separates an unknown record, which gives null, from a known one without rounds, which
        // gives an empty list.
        if (!await RecordExistsAsync(connection, recordId, roomNo, cancellation))
            return null;
        // Read before the round query opens its reader on this connection. The one array is shared
        // by the rows of all rounds, as names are stored per room and not per round.
        var names = (await SeatsOfAsync(connection, recordId, cancellation)).Select(s => s.Name).ToArray();
        await using var query = Command(connection, new("""
            SELECT d.round_no, d.played_at, s.seat, s.score, s.xi
            FROM record_rounds d JOIN record_results s ON s.record_id = d.record_id AND s.round_no = d.round_no
            WHERE d.record_id = @id ORDER BY d.round_no, s.seat;
            """, ("@id", recordId)));
        // Each entry gathers one round, filled from several result rows, one per seat.
        var rounds = new List<(int Round, string At, List<int> Scores, List<int> Xis)>();
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            var round = reader.GetInt32(0);
            // A new entry starts when the round number changes, which works because the rows are
            // sorted by round. Rows for rounds 1, 1, 2, 2 give two entries with two scores each;
            // unsorted rows would split a round.
            if (rounds.Count == 0 || rounds[^1].Round != round)
                rounds.Add((round, reader.GetString(1), [], []));
            // The seat column is not read: a score's position comes from the sort by seat, which
            // matches the order of the names.
            rounds[^1].Scores.Add(reader.GetInt32(3));
            rounds[^1].Xis.Add(reader.GetInt32(4));
        }
        return rounds.Select(r => new RoundRow(r.Round, r.At, names, r.Scores, r.Xis)).ToArray();
    }

    /// <inheritdoc cref="IRecordStore.VideoOfAsync"/>
    public static async Task<TypedObject?> VideoOfAsync(DbConnection connection, int recordId, int roomNo, int round,
        CancellationToken cancellation)
    {
        // The replay table has no room number, so the pair of id and room number is checked here
        // first.
        if (!await RecordExistsAsync(connection, recordId, roomNo, cancellation))
            return null;
        await using var query = Command(connection, new("SELECT video FROM record_replays WHERE record_id = @id AND round_no = @round;",
            ("@id", recordId), ("@round", round)));
        // No row gives a null scalar, which fails the byte[] pattern; a frame that decodes to
        // another kind of message also ends as null.
        return await query.ExecuteScalarAsync(cancellation) is byte[] frame && FrameCodec.DecodeFrame(frame) is CommandMessage message
            ? message.Data
            : null;
    }

    /// <inheritdoc cref="IRecordStore.SatInAsync"/>
    public static async Task<bool> SatInAsync(DbConnection connection, int recordId, long userId, CancellationToken cancellation)
    {
        // The query selects a constant, so a non-null scalar means that at least one row matched.
        await using var query = Command(connection, new("SELECT 1 FROM record_room_players WHERE record_id = @id AND user_id = @user;",
            ("@id", recordId), ("@user", userId)));
        return await query.ExecuteScalarAsync(cancellation) is not null;
    }

    /// <summary>
    /// Both numbers must belong to the same row: an existing id with another room's number counts
    /// as not found.
    /// </summary>
    private static async Task<bool> RecordExistsAsync(DbConnection connection, int recordId, int roomNo, CancellationToken cancellation)
    {
        await using var query = Command(connection, new("SELECT 1 FROM record_rooms WHERE id = @id AND room_no = @no;",
            ("@id", recordId), ("@no", roomNo)));
        return await query.ExecuteScalarAsync(cancellation) is not null;
    }

    /// <summary>
    /// Sorted by seat, so callers can pair names and totals with other seat-ordered lists by
    /// position. An unknown record gives an empty list.
    /// </summary>
    private static async Task<List<(string Name, int Total)>> SeatsOfAsync(DbConnection connection, int recordId,
        CancellationToken cancellation)
    {
        await using var query = Command(connection, new("SELECT nickname, total FROM record_room_players WHERE record_id = @id ORDER BY seat;",
            ("@id", recordId)));
        var seats = new List<(string, int)>();
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
            seats.Add((reader.GetString(0), reader.GetInt32(1)));
        return seats;
    }

    /// <summary>
    /// The caller disposes the command. Parameters are made through the abstract ADO.NET types,
    /// which keeps this code free of a particular driver.
    /// </summary>
    private static DbCommand Command(DbConnection connection, SqlStatement statement)
    {
        var command = connection.CreateCommand();
        command.CommandText = statement.Sql;
        foreach (var (name, value) in statement.Parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
