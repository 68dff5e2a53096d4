using Npgsql;
using Zaz.Server.Accounts;

namespace Zaz.Server.Postgres;

/// <summary>
/// The sign-in rates counted in the cluster's database, by every node together: fixed windows as the single server's
/// (an hour for new accounts, a minute for password tries), one row per address or account and window, taken with one
/// statement that adds a try only while the window has room.
/// </summary>
public sealed class PostgresSignInLimits : ISignInLimits
{
    public const string SchemaName = "sign_in_limits";

    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE sign_in_counts (
            kind TEXT NOT NULL,
            subject TEXT NOT NULL,
            window_start BIGINT NOT NULL,
            tries INTEGER NOT NULL,
            PRIMARY KEY (kind, subject, window_start)
        );
        CREATE INDEX sign_in_counts_age ON sign_in_counts (window_start);
        """,
    ];

    /// <summary>Windows older than this are forgotten (the longest window is an hour).</summary>
    private static readonly TimeSpan Kept = TimeSpan.FromHours(2);

    /// <summary>How many takes pass between two clean-ups of old windows.</summary>
    private const int CleanEvery = 256;

    private readonly PostgresDatabase _database;
    private readonly ServerOptions _options;
    private readonly TimeProvider _time;
    private int _takes;

    public PostgresSignInLimits(PostgresDatabase database, ServerOptions options, TimeProvider? time = null)
    {
        _database = database;
        _options = options;
        _time = time ?? TimeProvider.System;
        database.Migrate(SchemaName, Schema);
    }

    public ValueTask<bool> MayCreateAccountAsync(string address, CancellationToken cancellation = default) =>
        TakeAsync("account", address, _options.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1), cancellation);

    public async ValueTask<bool> MayTryPasswordAsync(long userId, string address, CancellationToken cancellation = default) =>
        await TakeAsync("password-address", address, _options.PasswordTriesPerAddressPerMinute, TimeSpan.FromMinutes(1), cancellation)
        && await TakeAsync("password-user", userId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _options.PasswordTriesPerMinute, TimeSpan.FromMinutes(1), cancellation);

    /// <summary>Counts one try in the subject's current window; false, counting nothing, when the window is full.</summary>
    private async ValueTask<bool> TakeAsync(string kind, string subject, int permits, TimeSpan window, CancellationToken cancellation)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        await using var connection = await _database.OpenAsync(cancellation);
        if (Interlocked.Increment(ref _takes) % CleanEvery == 0)
        {
            await using var clean = new NpgsqlCommand("DELETE FROM sign_in_counts WHERE window_start < @old;", connection);
            clean.Parameters.AddWithValue("old", now - (long)Kept.TotalMilliseconds);
            await clean.ExecuteNonQueryAsync(cancellation);
        }
        await using var take = new NpgsqlCommand("""
            INSERT INTO sign_in_counts (kind, subject, window_start, tries) VALUES (@kind, @subject, @start, 1)
            ON CONFLICT (kind, subject, window_start) DO UPDATE SET tries = sign_in_counts.tries + 1
            WHERE sign_in_counts.tries < @permits
            RETURNING tries;
            """, connection);
        take.Parameters.AddWithValue("kind", kind);
        take.Parameters.AddWithValue("subject", subject);
        take.Parameters.AddWithValue("start", now - now % length);
        take.Parameters.AddWithValue("permits", Math.Max(1, permits));
        return await take.ExecuteScalarAsync(cancellation) is not null;
    }
}
