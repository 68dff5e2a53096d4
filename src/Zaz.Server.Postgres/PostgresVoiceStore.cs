using Microsoft.Extensions.Logging;
using Npgsql;
using Zaz.Server.Voice;

namespace Zaz.Server.Postgres;

/// <summary>
/// The voice files of a cluster in its database, so a file one node took is served by every node, with the same
/// rules as the data folder's: the first upload of a name stays while it lasts, files go after their retention time,
/// and the oldest go first when all of them together pass the size allowed. The key that signs voice tickets is kept
/// here too, so a ticket one node handed out is good on the others.
/// </summary>
public sealed class PostgresVoiceStore : IVoiceStore
{
    public const string SchemaName = "voice";

    private static readonly IReadOnlyList<string> Schema =
    [
        """
        CREATE TABLE voice_files (
            name TEXT PRIMARY KEY,
            content BYTEA NOT NULL,
            stored_at BIGINT NOT NULL
        );
        CREATE INDEX voice_files_age ON voice_files (stored_at);
        CREATE TABLE voice_ticket_key (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            key BYTEA NOT NULL
        );
        """,
    ];

    private readonly PostgresDatabase _database;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;

    public PostgresVoiceStore(PostgresDatabase database, long maxBytes, TimeSpan retention, long maxTotalBytes, TimeProvider time,
        ILogger logger)
    {
        _database = database;
        MaxBytes = maxBytes;
        Retention = retention;
        MaxTotalBytes = maxTotalBytes;
        _time = time;
        _logger = logger;
        Migrate(database);
    }

    public long MaxBytes { get; }

    public TimeSpan Retention { get; }

    /// <summary>What all files together may take; the oldest go first beyond it.</summary>
    public long MaxTotalBytes { get; }

    private static void Migrate(PostgresDatabase database) => database.Migrate(SchemaName, Schema);

    /// <summary>The cluster's ticket key: drawn by the first node to ask, found by the others.</summary>
    public static byte[] TicketKey(PostgresDatabase database)
    {
        Migrate(database);
        using var connection = database.Open();
        using var command = new NpgsqlCommand("""
            INSERT INTO voice_ticket_key (id, key) VALUES (1, @key) ON CONFLICT (id) DO NOTHING;
            SELECT key FROM voice_ticket_key WHERE id = 1;
            """, connection);
        command.Parameters.AddWithValue("key", System.Security.Cryptography.RandomNumberGenerator.GetBytes(VoiceTickets.KeyBytes));
        return (byte[])command.ExecuteScalar()!;
    }

    public async Task<VoiceRefusal> SaveAsync(string? name, Stream content, CancellationToken cancel = default)
    {
        if (!VoiceFileName.IsValid(name)) return VoiceRefusal.BadName;
        var (refusal, bytes) = await ReadBoundedAsync(content, cancel);
        if (refusal != VoiceRefusal.None) return refusal;
        await using var connection = await _database.OpenAsync(cancel);
        await using var command = new NpgsqlCommand("""
            INSERT INTO voice_files (name, content, stored_at) VALUES (@name, @content, @now)
            ON CONFLICT (name) DO UPDATE SET content = excluded.content, stored_at = excluded.stored_at
            WHERE voice_files.stored_at <= @expired;
            """, connection);
        var now = Now();
        command.Parameters.AddWithValue("name", name!);
        command.Parameters.AddWithValue("content", bytes);
        command.Parameters.AddWithValue("now", now);
        command.Parameters.AddWithValue("expired", now - (long)Retention.TotalMilliseconds);
        if (await command.ExecuteNonQueryAsync(cancel) == 0)
            return VoiceRefusal.Exists;
        _logger.LogInformation("voice file stored: {Name}", name);
        await TrimAsync(cancel);
        return VoiceRefusal.None;
    }

    public async Task<Stream?> OpenAsync(string name, CancellationToken cancel = default)
    {
        await using var connection = await _database.OpenAsync(cancel);
        await using var query = new NpgsqlCommand("SELECT content FROM voice_files WHERE name = @name AND stored_at > @expired;",
            connection);
        query.Parameters.AddWithValue("name", name);
        query.Parameters.AddWithValue("expired", Now() - (long)Retention.TotalMilliseconds);
        return await query.ExecuteScalarAsync(cancel) is byte[] content ? new MemoryStream(content, writable: false) : null;
    }

    public async Task SweepAsync()
    {
        try
        {
            await using var connection = await _database.OpenAsync(CancellationToken.None);
            await using var delete = new NpgsqlCommand("DELETE FROM voice_files WHERE stored_at <= @expired;", connection);
            delete.Parameters.AddWithValue("expired", Now() - (long)Retention.TotalMilliseconds);
            var removed = await delete.ExecuteNonQueryAsync();
            if (removed > 0) _logger.LogInformation("voice files removed after {Retention}: {Count}", Retention, removed);
        }
        catch (NpgsqlException e)
        {
            _logger.LogWarning("voice files not swept: {Error}", e.Message);
        }
    }

    /// <summary>Removes the oldest files beyond <see cref="MaxTotalBytes"/>, newest kept first.</summary>
    private async Task TrimAsync(CancellationToken cancel)
    {
        await using var connection = await _database.OpenAsync(cancel);
        await using var trim = new NpgsqlCommand("""
            DELETE FROM voice_files WHERE name IN (
                SELECT name FROM (
                    SELECT name, sum(length(content)) OVER (ORDER BY stored_at DESC, name) AS kept FROM voice_files
                ) files WHERE kept > @max);
            """, connection);
        trim.Parameters.AddWithValue("max", MaxTotalBytes);
        var removed = await trim.ExecuteNonQueryAsync(cancel);
        if (removed > 0) _logger.LogInformation("voice files over {Bytes} bytes: {Count} oldest files removed", MaxTotalBytes, removed);
    }

    /// <summary>The content, read up to one byte past the limit; refused when too large or not a wave file.</summary>
    private async Task<(VoiceRefusal, byte[])> ReadBoundedAsync(Stream content, CancellationToken cancel)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await content.ReadAsync(buffer, cancel)) > 0)
        {
            if (bytes.Length + read > MaxBytes) return (VoiceRefusal.TooLarge, []);
            bytes.Write(buffer, 0, read);
        }
        var all = bytes.ToArray();
        return VoiceFileStore.IsWave(all, all.Length) ? (VoiceRefusal.None, all) : (VoiceRefusal.NotWave, []);
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
