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

    public Task<int> RoomOfAsync(long userId) => Task.Run(() =>
        _database.InTransaction(scope => scope.Scalar("SELECT room_no FROM cluster_seats WHERE user_id = @user;", ("user", userId))) is int room
            ? room
            : 0);

    public Task SeatAsync(long userId, int room) => Write("""
        INSERT INTO cluster_seats (user_id, room_no) VALUES (@user, @room)
        ON CONFLICT (user_id) DO UPDATE SET room_no = excluded.room_no;
        """, userId, room);

    public Task ReleaseAsync(long userId, int room) =>
        Write("DELETE FROM cluster_seats WHERE user_id = @user AND room_no = @room;", userId, room);

    private Task Write(string sql, long userId, int room) => Task.Run(() => _database.InTransaction(scope =>
    {
        using var command = scope.Command(sql, ("user", userId), ("room", room));
        return command.ExecuteNonQuery();
    }));
}
