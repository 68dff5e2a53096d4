/*
 * Keeps per-user credential digests, one password hash per user and one id for the server in the
 * shared SQLite file. The constructor migrates the tables, so the methods can count on them.
 * Changes go through the database's single writer and are awaited until committed; reads open a
 * short-lived connection of their own and so see what was committed before. Cancelling a change
 * ends only the wait: once queued, the write still runs.
 */
using Microsoft.Data.Sqlite;

namespace Zaz.Server.Storage;

/// <summary>
/// How accounts sign in, beside the users table: the digests of the credentials given to each machine and the
/// password hash, if the player set one. Every statement is parameterised.
/// </summary>
public sealed class SqliteAccountStore : IAccountStore
{
    public const string SchemaName = "accounts";

    /// <summary>
    /// Migrate records how many steps have run and resumes at that index, so a file at version 1
    /// runs only the second step. Append new steps at the end; editing or reordering applied ones
    /// leaves existing files with a different schema.
    /// </summary>
    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE user_credentials (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            digest BLOB NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX user_credentials_user ON user_credentials(user_id);
        CREATE TABLE user_passwords (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            hash TEXT NOT NULL,
            set_at INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE server_identity (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            server_id TEXT NOT NULL
        );
        """,
    ];

    private readonly ServerDatabase _database;
    private readonly TimeProvider _time;

    /// <summary>Needs the users table: build it after <see cref="SqliteUserStore"/>.</summary>
    public SqliteAccountStore(ServerDatabase database, TimeProvider? time = null)
    {
        _database = database;
        _time = time ?? TimeProvider.System;
        database.Migrate(SchemaName, Schema);
    }

    /// <summary>
    /// The first call fixes the id for the life of the file; later calls return the same one.
    /// </summary>
    public async ValueTask<string> ServerIdAsync(CancellationToken cancellation = default)
    {
        // Drawn on every call, 16 bytes giving 32 hex digits, but kept only if the table is still
        // empty.
        var drawn = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        await _database.Writer.RunAsync(scope => scope.Execute(
            "INSERT INTO server_identity (id, server_id) VALUES (1, $id) ON CONFLICT (id) DO NOTHING;", ("$id", drawn)), cancellation);
        // Reads the row back instead of returning the drawn value, since an earlier or concurrent
        // call may have stored its own. The awaited insert guarantees that the row exists.
        using var connection = _database.Open();
        using var query = Command(connection, null, "SELECT server_id FROM server_identity WHERE id = 1;");
        return (string)query.ExecuteScalar()!;
    }

    public async ValueTask AddCredentialAsync(long userId, byte[] digest, CancellationToken cancellation = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // Insert and trim run as one unit, so the user's row count never stays over the limit. An
        // unknown user fails the foreign key and nothing is stored.
        await _database.Writer.RunAsync(scope =>
        {
            scope.Execute("INSERT INTO user_credentials (user_id, digest, created_at) VALUES ($user, $digest, $now);",
                ("$user", userId), ("$digest", digest), ("$now", now));
            // AUTOINCREMENT ids only grow, so the highest ids are the newest. With a limit of 3,
            // say, and ids 4, 7, 9 and 12, row 4 goes.
            return scope.Execute("""
                DELETE FROM user_credentials WHERE user_id = $user AND id NOT IN
                    (SELECT id FROM user_credentials WHERE user_id = $user ORDER BY id DESC LIMIT $keep);
                """, ("$user", userId), ("$keep", IAccountStore.MaxCredentialsPerUser));
        }, cancellation);
    }

    /// <summary>A read of the local file, answered before it returns.</summary>
    public ValueTask<IReadOnlyList<byte[]>> CredentialDigestsAsync(long userId, CancellationToken cancellation = default) =>
        ValueTask.FromResult(CredentialDigests(userId));

    /// <summary>
    /// Gives an empty list when the user has no credentials; the query sets no order.
    /// </summary>
    private IReadOnlyList<byte[]> CredentialDigests(long userId)
    {
        using var connection = _database.Open();
        using var query = Command(connection, null, "SELECT digest FROM user_credentials WHERE user_id = $user;");
        query.Parameters.AddWithValue("$user", userId);
        var digests = new List<byte[]>();
        using var reader = query.ExecuteReader();
        while (reader.Read()) digests.Add((byte[])reader[0]);
        return digests;
    }

    public ValueTask<string?> PasswordHashAsync(long userId, CancellationToken cancellation = default) =>
        ValueTask.FromResult(PasswordHash(userId));

    /// <summary>
    /// Null when the user has set no password, as the scalar is then null.
    /// </summary>
    private string? PasswordHash(long userId)
    {
        using var connection = _database.Open();
        using var query = Command(connection, null, "SELECT hash FROM user_passwords WHERE user_id = $user;");
        query.Parameters.AddWithValue("$user", userId);
        return query.ExecuteScalar() as string;
    }

    public async ValueTask SetPasswordHashAsync(long userId, string hash, CancellationToken cancellation = default)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // The primary key on user_id allows one row per user, so a second password replaces the
        // hash and its time in place.
        await _database.Writer.RunAsync(scope => scope.Execute("""
            INSERT INTO user_passwords (user_id, hash, set_at) VALUES ($user, $hash, $now)
            ON CONFLICT (user_id) DO UPDATE SET hash = excluded.hash, set_at = excluded.set_at;
            """, ("$user", userId), ("$hash", hash), ("$now", now)), cancellation);
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
