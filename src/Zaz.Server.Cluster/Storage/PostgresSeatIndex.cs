/*
 * Stores at most one seat per user in a table that the silos share, reading and changing it by
 * single statements on connections opened for each call, so the object itself holds no seats.
 */
using Zaz.Server.Postgres;

namespace Zaz.Server.Cluster.Storage;

/// <summary>The seat index as a table of the cluster's database; each change is committed before it is answered.</summary>
public sealed class PostgresSeatIndex : ISeatIndex
{
    public const string SchemaName = "cluster_seats";

    /// <summary>
    /// Migrate counts applied steps by their position here, so a database already at version 1
    /// never runs the first entry again: a later change to the table must be appended as a new
    /// step.
    /// </summary>
    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE cluster_seats (
            user_id BIGINT PRIMARY KEY,
            room_no INTEGER NOT NULL
        );
        """,
    ];

    private readonly PostgresDatabase _database;

    public PostgresSeatIndex(PostgresDatabase database)
    {
        _database = database;
        database.Migrate(SchemaName, Schema);
    }

    public async Task<int> RoomOfAsync(long userId, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var query = new Npgsql.NpgsqlCommand("SELECT room_no FROM cluster_seats WHERE user_id = @user;", connection);
        query.Parameters.AddWithValue("user", userId);
        // Without a row the scalar is null, the pattern fails and the answer is 0, so 0 can't
        // serve as a real room number.
        return await query.ExecuteScalarAsync(cancellation) is int room ? room : 0;
    }

    public Task SeatAsync(long userId, int room, CancellationToken cancellation = default) => WriteAsync("""
        INSERT INTO cluster_seats (user_id, room_no) VALUES (@user, @room)
        ON CONFLICT (user_id) DO UPDATE SET room_no = excluded.room_no;
        """, userId, room, cancellation);

    /// <summary>
    /// Matching the room as well protects a newer seat: if the user has moved from room 5 to room
    /// 8, a late release of 5 deletes nothing.
    /// </summary>
    public Task ReleaseAsync(long userId, int room, CancellationToken cancellation = default) =>
        WriteAsync("DELETE FROM cluster_seats WHERE user_id = @user AND room_no = @room;", userId, room, cancellation);

    /// <summary>One statement, which commits on its own before the task ends.</summary>
    private async Task WriteAsync(string sql, long userId, int room, CancellationToken cancellation)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("user", userId);
        command.Parameters.AddWithValue("room", room);
        await command.ExecuteNonQueryAsync(cancellation);
    }
}
