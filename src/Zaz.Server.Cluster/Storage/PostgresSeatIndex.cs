using Zaz.Server.Postgres;

namespace Zaz.Server.Cluster.Storage;

/// <summary>The seat index as a table of the cluster's database; each change is committed before it is answered.</summary>
public sealed class PostgresSeatIndex : ISeatIndex
{
    public const string SchemaName = "cluster_seats";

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

    // Each call waits on its connection where it runs, as every store of the server does: a call that gave its
    // thread back while it held a connection could wait for a thread behind callers waiting for connections.
    public Task<int> RoomOfAsync(long userId)
    {
        using var connection = _database.Open();
        using var query = new Npgsql.NpgsqlCommand("SELECT room_no FROM cluster_seats WHERE user_id = @user;", connection);
        query.Parameters.AddWithValue("user", userId);
        return Task.FromResult(query.ExecuteScalar() is int room ? room : 0);
    }

    public Task SeatAsync(long userId, int room) => Write("""
        INSERT INTO cluster_seats (user_id, room_no) VALUES (@user, @room)
        ON CONFLICT (user_id) DO UPDATE SET room_no = excluded.room_no;
        """, userId, room);

    public Task ReleaseAsync(long userId, int room) =>
        Write("DELETE FROM cluster_seats WHERE user_id = @user AND room_no = @room;", userId, room);

    private Task Write(string sql, long userId, int room)
    {
        _database.InTransaction(scope =>
        {
            using var command = scope.Command(sql, ("user", userId), ("room", room));
            command.ExecuteNonQuery();
        });
        return Task.CompletedTask;
    }
}
