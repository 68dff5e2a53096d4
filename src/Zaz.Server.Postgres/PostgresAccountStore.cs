/*
 * Keeps what sign-in checks against: several credential digests per user, at most one password
 * hash, and one server id for the whole database. The constructor migrates the tables, and after
 * that each method works on its own, with no state cached between calls, so servers see each
 * other's committed changes. Adding a credential and fetching the server id take several
 * statements and run through InTransactionAsync; the rest are single statements on a pooled
 * connection. Digests and hashes are stored and returned as given, so computing and comparing them
 * is up to the caller.
 */
using Npgsql;
using Zaz.Server.Storage;

namespace Zaz.Server.Postgres;

/// <summary>
/// How accounts sign in, beside the users table of the cluster's database; every server of the cluster shares one
/// server id, so a credential filed under it is good on any of them.
/// </summary>
public sealed class PostgresAccountStore : IAccountStore
{
    public const string SchemaName = "accounts";

    /// <summary>
    /// Both user tables refer to users (id), so their rows can't exist without the user. The CHECK
    /// on server_identity allows only id 1, which limits the table to one row. Steps are applied by
    /// position, so later changes belong in a new entry at the end.
    /// </summary>
    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE user_credentials (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            user_id BIGINT NOT NULL REFERENCES users (id),
            digest BYTEA NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX user_credentials_user ON user_credentials (user_id);
        CREATE TABLE user_passwords (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            hash TEXT NOT NULL,
            set_at BIGINT NOT NULL
        );
        CREATE TABLE server_identity (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            server_id TEXT NOT NULL
        );
        """,
    ];

    private readonly PostgresDatabase _database;
    private readonly TimeProvider _time;

    /// <summary>Needs the users table: build it after <see cref="PostgresUserStore"/>.</summary>
    public PostgresAccountStore(PostgresDatabase database, TimeProvider? time = null)
    {
        _database = database;
        _time = time ?? TimeProvider.System;
        database.Migrate(SchemaName, Schema);
    }

    /// <summary>The first server to ask draws it; the others find it.</summary>
    public async ValueTask<string> ServerIdAsync(CancellationToken cancellation = default)
    {
        // Drawn on every call, 16 random bytes as 32 hex characters, but it takes effect only if
        // no id is stored yet; otherwise the draw is discarded.
        var drawn = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        // The id is read back by a separate SELECT because an insert that hits the conflict
        // changes nothing and the stored value may be another server's. Two servers asking first
        // at once therefore both return the one that was committed.
        return (string)(await _database.InTransactionAsync((scope, token) => scope.ScalarAsync("""
            INSERT INTO server_identity (id, server_id) VALUES (1, @id) ON CONFLICT (id) DO NOTHING;
            SELECT server_id FROM server_identity WHERE id = 1;
            """, token, ("id", drawn)), cancellation))!;
    }

    /// <summary>
    /// Keeps the newest <see cref="IAccountStore.MaxCredentialsPerUser"/>. The user's row is locked first, so two
    /// servers adding credentials of one account at once do not both keep eleven.
    /// </summary>
    public async ValueTask AddCredentialAsync(long userId, byte[] digest, CancellationToken cancellation = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // Insert and trim commit together, so a failure in either leaves the user's credentials as
        // they were.
        await _database.InTransactionAsync(scope =>
        {
            // For an unknown user this locks nothing, and the foreign key then refuses the insert
            // below.
            scope.Execute("SELECT 1 FROM users WHERE id = @user FOR UPDATE;", ("user", userId));
            scope.Execute("INSERT INTO user_credentials (user_id, digest, created_at) VALUES (@user, @digest, @now);",
                ("user", userId), ("digest", digest), ("now", now));
            // Runs after the insert so that the new credential is counted among those kept. Newest
            // goes by id, not created_at, so differing server clocks can't drop the wrong one:
            // with a limit of 3 and ids 4, 5 and 6 stored, adding 7 deletes 4.
            scope.Execute("""
                DELETE FROM user_credentials WHERE user_id = @user AND id NOT IN
                    (SELECT id FROM user_credentials WHERE user_id = @user ORDER BY id DESC LIMIT @keep);
                """, ("user", userId), ("keep", IAccountStore.MaxCredentialsPerUser));
        }, cancellation);
    }

    /// <summary>
    /// The query sets no order, so callers can't take the first digest for the newest; a user
    /// without credentials gets an empty list.
    /// </summary>
    public async ValueTask<IReadOnlyList<byte[]>> CredentialDigestsAsync(long userId, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var query = new NpgsqlCommand("SELECT digest FROM user_credentials WHERE user_id = @user;", connection);
        query.Parameters.AddWithValue("user", userId);
        var digests = new List<byte[]>();
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation)) digests.Add((byte[])reader[0]);
        return digests;
    }

    public async ValueTask<string?> PasswordHashAsync(long userId, CancellationToken cancellation = default)
    {
        await using var connection = await _database.OpenAsync(cancellation);
        await using var query = new NpgsqlCommand("SELECT hash FROM user_passwords WHERE user_id = @user;", connection);
        query.Parameters.AddWithValue("user", userId);
        // Null when the user has no password row, since the column itself can't be null.
        return await query.ExecuteScalarAsync(cancellation) as string;
    }

    /// <summary>One statement, which commits on its own.</summary>
    public async ValueTask SetPasswordHashAsync(long userId, string hash, CancellationToken cancellation = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await _database.OpenAsync(cancellation);
        // The primary key on user_id turns a second password into an update, replacing hash and
        // time together, so the old hash stops being returned once this commits.
        await using var command = new NpgsqlCommand("""
            INSERT INTO user_passwords (user_id, hash, set_at) VALUES (@user, @hash, @now)
            ON CONFLICT (user_id) DO UPDATE SET hash = excluded.hash, set_at = excluded.set_at;
            """, connection);
        command.Parameters.AddWithValue("user", userId);
        command.Parameters.AddWithValue("hash", hash);
        command.Parameters.AddWithValue("now", now);
        await command.ExecuteNonQueryAsync(cancellation);
    }
}
