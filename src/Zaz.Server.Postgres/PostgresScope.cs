using Npgsql;

namespace Zaz.Server.Postgres;

/// <summary>
/// The open transaction a write runs in. Statements given to <see cref="Execute"/> are sent together, in one round
/// trip, when the scope next reads (<see cref="Command"/>) or when its work is done; a read sees every statement
/// given before it. Parameters are named <c>@name</c> in the SQL and given without the <c>@</c>.
/// </summary>
public sealed class PostgresScope
{
    private readonly NpgsqlConnection _connection;
    private readonly NpgsqlTransaction? _transaction;
    private NpgsqlBatch? _pending;

    internal PostgresScope(NpgsqlConnection connection, NpgsqlTransaction? transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    /// <summary>Queues a statement that returns nothing the caller needs.</summary>
    public void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        _pending ??= new NpgsqlBatch(_connection, _transaction);
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        _pending.BatchCommands.Add(command);
    }

    /// <summary>A command to run now (after the statements queued before it); the caller disposes it.</summary>
    public NpgsqlCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        Send();
        var command = new NpgsqlCommand(sql, _connection, _transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>As <see cref="Command"/>, sending the queued statements without holding the thread.</summary>
    public async Task<NpgsqlCommand> CommandAsync(string sql, CancellationToken cancellation,
        params (string Name, object Value)[] parameters)
    {
        await SendAsync(cancellation);
        var command = new NpgsqlCommand(sql, _connection, _transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <inheritdoc cref="Scalar"/>
    public async Task<object?> ScalarAsync(string sql, CancellationToken cancellation, params (string Name, object Value)[] parameters)
    {
        await using var command = await CommandAsync(sql, cancellation, parameters);
        var value = await command.ExecuteScalarAsync(cancellation);
        return value is DBNull ? null : value;
    }

    /// <summary>The first column of the first row, or null when there is none.</summary>
    public object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Sends the queued statements.</summary>
    internal void Send()
    {
        if (_pending is null) return;
        using var batch = _pending;
        _pending = null;
        batch.ExecuteNonQuery();
    }

    /// <inheritdoc cref="Send"/>
    internal async Task SendAsync(CancellationToken cancellation)
    {
        if (_pending is null) return;
        await using var batch = _pending;
        _pending = null;
        await batch.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>Forgets the queued statements (their unit failed).</summary>
    internal void Drop()
    {
        _pending?.Dispose();
        _pending = null;
    }
}
