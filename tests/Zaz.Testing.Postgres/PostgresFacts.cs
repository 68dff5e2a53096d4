namespace Zaz.Testing.Postgres;

/// <summary>
/// A test that needs a PostgreSQL server (<see cref="PostgresServer"/>); skipped where PostgreSQL is not installed,
/// but never on CI, where a missing PostgreSQL is a fault of the machine's set-up and the test fails on it.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresConditions.SkipReason is { } reason) Skip = reason;
    }
}

/// <inheritdoc cref="PostgresFactAttribute"/>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresConditions.SkipReason is { } reason) Skip = reason;
    }
}

public static class PostgresConditions
{
    /// <summary>Why a PostgreSQL test is skipped here; null when it runs.</summary>
    public static string? SkipReason =>
        PostgresServer.Unavailable is { } reason && !OnCi ? reason + " (on CI this test fails instead)" : null;

    private static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// A row of a theory that needs PostgreSQL, as <see cref="InlineDataAttribute"/> otherwise: the row is skipped
/// where <see cref="PostgresFactAttribute"/> would be, while the theory's other rows still run.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    private readonly object?[] _data;

    public PostgresDataAttribute(params object?[] data)
    {
        _data = data;
        if (PostgresConditions.SkipReason is { } reason) Skip = reason;
    }

    public override IEnumerable<object?[]> GetData(System.Reflection.MethodInfo testMethod) => [_data];
}
