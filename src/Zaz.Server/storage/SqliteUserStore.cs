using Microsoft.Data.Sqlite;

namespace Zaz.Server.Storage;

/// <summary>The users table of <see cref="ServerDatabase"/>. Every statement is parameterised.</summary>
public sealed class SqliteUserStore : IUserStore
{
    public const string SchemaName = "users";

    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE users (
            id INTEGER PRIMARY KEY,
            union_id TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            sex INTEGER NOT NULL,
            head_url TEXT NOT NULL,
            cards INTEGER NOT NULL CHECK (cards >= 0),
            ip TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        """,
    ];

    private const string Columns = "id, union_id, nickname, sex, head_url, cards, ip, created_at";

    private readonly ServerDatabase _database;
    private readonly int _startingCards;
    private readonly TimeProvider _time;

    public SqliteUserStore(ServerDatabase database, int startingCards, TimeProvider? time = null)
    {
        _database = database;
        _startingCards = Math.Max(0, startingCards);
        _time = time ?? TimeProvider.System;
        database.Migrate(SchemaName, Schema);
    }

    public UserRecord GetOrCreateByUnionId(string unionId, string nickName, int sex, string headUrl, string ip)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        // One statement, so two first sign-ins of the same person cannot make two users; the id is taken
        // under SQLite's write lock, so ids never repeat.
        command.CommandText = $"""
            INSERT INTO users (id, union_id, nickname, sex, head_url, cards, ip, created_at)
            VALUES ((SELECT COALESCE(MAX(id), $first - 1) + 1 FROM users), $union, $name, $sex, $head, $cards, $ip, $now)
            ON CONFLICT (union_id) DO UPDATE SET
                nickname = excluded.nickname, sex = excluded.sex, head_url = excluded.head_url, ip = excluded.ip
            RETURNING {Columns};
            """;
        command.Parameters.AddWithValue("$first", IUserStore.FirstId);
        command.Parameters.AddWithValue("$union", unionId);
        command.Parameters.AddWithValue("$name", nickName);
        command.Parameters.AddWithValue("$sex", sex);
        command.Parameters.AddWithValue("$head", headUrl);
        command.Parameters.AddWithValue("$cards", _startingCards);
        command.Parameters.AddWithValue("$ip", ip);
        command.Parameters.AddWithValue("$now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        using var reader = command.ExecuteReader();
        reader.Read();
        return Read(reader);
    }

    public UserRecord CreateAccount(string nickName, int sex, string headUrl, string ip)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        // The union id of an account made here is a value no sign-in can send (see SignInInput.UnionId).
        command.CommandText = $"""
            INSERT INTO users (id, union_id, nickname, sex, head_url, cards, ip, created_at)
            VALUES ((SELECT COALESCE(MAX(id), $first - 1) + 1 FROM users), $union, $name, $sex, $head, $cards, $ip, $now)
            RETURNING {Columns};
            """;
        command.Parameters.AddWithValue("$first", IUserStore.FirstId);
        command.Parameters.AddWithValue("$union", IUserStore.AccountPrefix + Guid.NewGuid().ToString("N"));
        command.Parameters.AddWithValue("$name", nickName);
        command.Parameters.AddWithValue("$sex", sex);
        command.Parameters.AddWithValue("$head", headUrl);
        command.Parameters.AddWithValue("$cards", _startingCards);
        command.Parameters.AddWithValue("$ip", ip);
        command.Parameters.AddWithValue("$now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        using var reader = command.ExecuteReader();
        reader.Read();
        return Read(reader);
    }

    public UserRecord? SignedInFrom(long id, string ip) =>
        Update("UPDATE users SET ip = $value WHERE id = $id", id, ip);

    public UserRecord? SetNickName(long id, string nickName) =>
        Update("UPDATE users SET nickname = $value WHERE id = $id", id, nickName);

    public UserRecord? GetById(long id)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM users WHERE id = $id;";
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    public CardChange AddCards(long id, int delta)
    {
        using var connection = _database.Open();
        using (var update = connection.CreateCommand())
        {
            // The check and the change are one statement: two charges at once can never both pass on the
            // same cards.
            update.CommandText = """
                UPDATE users SET cards = cards + $delta
                WHERE id = $id AND cards + $delta BETWEEN 0 AND 2147483647
                RETURNING cards;
                """;
            update.Parameters.AddWithValue("$id", id);
            update.Parameters.AddWithValue("$delta", delta);
            if (update.ExecuteScalar() is long balance) return CardChange.Done((int)balance);
        }
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT cards FROM users WHERE id = $id;";
        query.Parameters.AddWithValue("$id", id);
        return query.ExecuteScalar() is long current
            ? CardChange.Refused((int)current, delta < 0 ? Reasons.NotEnoughCards : Reasons.TooManyCards)
            : CardChange.Refused(0, Reasons.UnknownUser);
    }

    private UserRecord? Update(string statement, long id, string value)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"{statement} RETURNING {Columns};";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$value", value);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    private static UserRecord Read(SqliteDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetInt32(3),
        reader.GetString(4),
        reader.GetInt32(5),
        reader.GetString(6),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)));
}
