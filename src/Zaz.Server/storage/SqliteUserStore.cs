using Microsoft.Data.Sqlite;

namespace Zaz.Server.Storage;

/// <summary>
/// The users table of <see cref="ServerDatabase"/>. Every statement is parameterised. Room-card balances are
/// held in memory once touched and are the truth there: a change is decided under one lock and its write
/// queued, so a charge never waits on the disk and two charges can never both spend the same cards. Writes
/// carry the change, not the balance, so writes queued in a different order (a room step's unit is queued
/// when the step ends) still add up to the balance held here.
/// </summary>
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

    private readonly ServerDatabase _database;
    private readonly int _startingCards;
    private readonly TimeProvider _time;
    private readonly object _cardsLock = new();
    private readonly Dictionary<long, int> _cards = [];

    public SqliteUserStore(ServerDatabase database, int startingCards, TimeProvider? time = null)
    {
        _database = database;
        _startingCards = Math.Max(0, startingCards);
        _time = time ?? TimeProvider.System;
        database.Migrate(SchemaName, Schema);
    }

    public async ValueTask<UserRecord> GetOrCreateByUnionIdAsync(string unionId, string nickName, int sex, string headUrl,
        string ip, CancellationToken cancellation = default)
    {
        // Signing in waits for the disk: the new user's id comes from its row.
        var user = await _database.Writer.RunAsync(scope => Upsert(scope, unionId, nickName, sex, headUrl, ip), cancellation);
        return WithHeldCards(user);
    }

    private UserRecord Upsert(WriteScope scope, string unionId, string nickName, int sex, string headUrl, string ip)
    {
        // One statement, so two first sign-ins of the same person cannot make two users; the id is taken
        // by the one writer, so ids never repeat.
        using var command = scope.Command($"""
            INSERT INTO users (id, union_id, nickname, sex, head_url, cards, ip, created_at)
            VALUES ((SELECT COALESCE(MAX(id), $first - 1) + 1 FROM users), $union, $name, $sex, $head, $cards, $ip, $now)
            ON CONFLICT (union_id) DO UPDATE SET
                nickname = excluded.nickname, sex = excluded.sex, head_url = excluded.head_url, ip = excluded.ip
            RETURNING {UserRecord.Columns};
            """);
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
        return UserRecord.Read(reader);
    }

    public ValueTask<UserRecord> CreateAccountAsync(string nickName, int sex, string headUrl, string ip,
        CancellationToken cancellation = default) =>
        _database.Writer.RunAsync(scope => InsertAccount(scope, nickName, sex, headUrl, ip), cancellation);

    private UserRecord InsertAccount(WriteScope scope, string nickName, int sex, string headUrl, string ip)
    {
        // The union id of an account made here is a value no sign-in can send (see SignInInput.UnionId).
        using var command = scope.Command($"""
            INSERT INTO users (id, union_id, nickname, sex, head_url, cards, ip, created_at)
            VALUES ((SELECT COALESCE(MAX(id), $first - 1) + 1 FROM users), $union, $name, $sex, $head, $cards, $ip, $now)
            RETURNING {UserRecord.Columns};
            """);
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
        return UserRecord.Read(reader);
    }

    public ValueTask<UserRecord?> SignedInFromAsync(long id, string ip, CancellationToken cancellation = default) =>
        UpdateAsync("UPDATE users SET ip = $value WHERE id = $id", id, ip, cancellation);

    public ValueTask<UserRecord?> SetNickNameAsync(long id, string nickName, CancellationToken cancellation = default) =>
        UpdateAsync("UPDATE users SET nickname = $value WHERE id = $id", id, nickName, cancellation);

    /// <summary>A read of the local file, answered before it returns.</summary>
    public ValueTask<UserRecord?> GetByIdAsync(long id, CancellationToken cancellation = default) => ValueTask.FromResult(GetById(id));

    private UserRecord? GetById(long id)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {UserRecord.Columns} FROM users WHERE id = $id;";
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Hold(UserRecord.Read(reader)) : null;
    }

    /// <summary>
    /// Keeps the balance just read unless one is held already, so a later charge (a room's, at its first deal)
    /// decides in memory without reading the disk. Safe without holding the lock over the read: every change
    /// goes through the held balance, so a read can only be stale when a balance is held, and then it is not used.
    /// </summary>
    private UserRecord Hold(UserRecord user)
    {
        lock (_cardsLock)
        {
            if (_cards.TryGetValue(user.Id, out var cards))
                return user with { Cards = cards };
            _cards[user.Id] = user.Cards;
            return user;
        }
    }

    public CardChange AddCards(long id, int delta)
    {
        lock (_cardsLock)
        {
            if (!_cards.TryGetValue(id, out var balance))
            {
                if (StoredCards(id) is not { } stored)
                    return CardChange.Refused(0, Reasons.UnknownUser);
                balance = stored;
            }
            var after = (long)balance + delta;
            if (after is < 0 or > int.MaxValue)
                return CardChange.Refused(balance, delta < 0 ? Reasons.NotEnoughCards : Reasons.TooManyCards);
            _cards[id] = (int)after;
            _database.Writer.Post(scope => scope.Execute("UPDATE users SET cards = cards + $delta WHERE id = $id;",
                ("$id", id), ("$delta", delta)));
            return CardChange.Done((int)after);
        }
    }

    /// <summary>The balance as stored. Read under the lock before the first change, so no queued change is missed.</summary>
    private int? StoredCards(long id)
    {
        using var connection = _database.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT cards FROM users WHERE id = $id;";
        query.Parameters.AddWithValue("$id", id);
        return query.ExecuteScalar() is long cards ? (int)cards : null;
    }

    private UserRecord WithHeldCards(UserRecord user)
    {
        lock (_cardsLock)
            return _cards.TryGetValue(user.Id, out var cards) ? user with { Cards = cards } : user;
    }

    private async ValueTask<UserRecord?> UpdateAsync(string statement, long id, string value, CancellationToken cancellation)
    {
        var user = await _database.Writer.RunAsync(scope =>
        {
            using var command = scope.Command($"{statement} RETURNING {UserRecord.Columns};", ("$id", id), ("$value", value));
            using var reader = command.ExecuteReader();
            return reader.Read() ? UserRecord.Read(reader) : null;
        }, cancellation);
        return user is null ? null : WithHeldCards(user);
    }
}
