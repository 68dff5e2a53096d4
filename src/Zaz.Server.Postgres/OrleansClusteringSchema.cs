namespace Zaz.Server.Postgres;

/// <summary>
/// The tables and the stored query texts Orleans' ADO.NET clustering reads (<c>UseAdoNetClustering</c> with the
/// invariant <see cref="Invariant"/> and the cluster database's connection string), as one schema module. The
/// provider loads its statements by key from <c>OrleansQuery</c> at start, binds its own named parameters and reads
/// the result columns by name; what each statement must do is the provider's contract. Each conditional write
/// (a silo's row against the table's version) is one statement, so it commits whole or not at all: the version
/// moves on only when the row was written, and the row is written only at the version the silo read.
/// </summary>
public static class OrleansClusteringSchema
{
    public const string SchemaName = "orleans_clustering";

    /// <summary>The ADO.NET invariant that names Npgsql to Orleans.</summary>
    public const string Invariant = "Npgsql";

    /// <summary>A silo's status in the membership table that means it is dead.</summary>
    private const string Dead = "6";

    public static void Migrate(PostgresDatabase database) => database.Migrate(SchemaName, Steps);

    private static readonly IReadOnlyList<string> Steps =
    [
        $"""
        CREATE TABLE OrleansQuery (
            QueryKey VARCHAR(64) PRIMARY KEY,
            QueryText VARCHAR(8000) NOT NULL
        );
        CREATE TABLE OrleansMembershipVersionTable (
            DeploymentId VARCHAR(150) PRIMARY KEY,
            Timestamp TIMESTAMPTZ NOT NULL DEFAULT now(),
            Version INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE OrleansMembershipTable (
            DeploymentId VARCHAR(150) NOT NULL REFERENCES OrleansMembershipVersionTable (DeploymentId),
            Address VARCHAR(45) NOT NULL,
            Port INTEGER NOT NULL,
            Generation INTEGER NOT NULL,
            SiloName VARCHAR(150) NOT NULL,
            HostName VARCHAR(150) NOT NULL,
            Status INTEGER NOT NULL,
            ProxyPort INTEGER,
            SuspectTimes VARCHAR(8000),
            StartTime TIMESTAMPTZ NOT NULL,
            IAmAliveTime TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (DeploymentId, Address, Port, Generation)
        );
        INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES
        ('InsertMembershipVersionKey', '{Quoted(InsertVersion)}'),
        ('InsertMembershipKey', '{Quoted(InsertSilo)}'),
        ('UpdateMembershipKey', '{Quoted(UpdateSilo)}'),
        ('UpdateIAmAlivetimeKey', '{Quoted(Heartbeat)}'),
        ('MembershipReadRowKey', '{Quoted(ReadRow)}'),
        ('MembershipReadAllKey', '{Quoted(ReadAll)}'),
        ('DeleteMembershipTableEntriesKey', '{Quoted(DeleteCluster)}'),
        ('GatewaysQueryKey', '{Quoted(Gateways)}'),
        ('CleanupDefunctSiloEntriesKey', '{Quoted(CleanupDead)}'),
        ('CleanupDefunctSiloEntryKey', '{Quoted(CleanupOneDead)}');
        """,
    ];

    /// <summary>1 when the cluster's version row was made now, 0 when it was there.</summary>
    private const string InsertVersion = """
        WITH made AS (
            INSERT INTO OrleansMembershipVersionTable (DeploymentId) VALUES (@DeploymentId)
            ON CONFLICT (DeploymentId) DO NOTHING RETURNING 1)
        SELECT count(*)::int FROM made;
        """;

    /// <summary>1 when the silo's row was added and the version moved on; 0 (and nothing written) otherwise.</summary>
    private const string InsertSilo = """
        WITH at_version AS (
            SELECT DeploymentId FROM OrleansMembershipVersionTable
            WHERE DeploymentId = @DeploymentId AND Version = @Version FOR UPDATE),
        added AS (
            INSERT INTO OrleansMembershipTable
                (DeploymentId, Address, Port, Generation, SiloName, HostName, Status, ProxyPort, StartTime, IAmAliveTime)
            SELECT DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime
            FROM at_version
            ON CONFLICT (DeploymentId, Address, Port, Generation) DO NOTHING
            RETURNING DeploymentId),
        moved AS (
            UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
            WHERE DeploymentId IN (SELECT DeploymentId FROM added) RETURNING 1)
        SELECT count(*)::int FROM moved;
        """;

    /// <summary>1 when the silo's row was changed and the version moved on; 0 (and nothing written) otherwise.</summary>
    private const string UpdateSilo = """
        WITH at_version AS (
            SELECT DeploymentId FROM OrleansMembershipVersionTable
            WHERE DeploymentId = @DeploymentId AND Version = @Version FOR UPDATE),
        changed AS (
            UPDATE OrleansMembershipTable SET Status = @Status, SuspectTimes = @SuspectTimes, IAmAliveTime = @IAmAliveTime
            WHERE DeploymentId IN (SELECT DeploymentId FROM at_version)
                AND Address = @Address AND Port = @Port AND Generation = @Generation
            RETURNING DeploymentId),
        moved AS (
            UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
            WHERE DeploymentId IN (SELECT DeploymentId FROM changed) RETURNING 1)
        SELECT count(*)::int FROM moved;
        """;

    /// <summary>A heartbeat: the row's liveness only, never the version.</summary>
    private const string Heartbeat = """
        UPDATE OrleansMembershipTable SET IAmAliveTime = @IAmAliveTime
        WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation;
        """;

    private const string Columns = """
        v.DeploymentId, m.Address, m.Port, m.Generation, m.SiloName, m.HostName, m.Status, m.ProxyPort,
        m.SuspectTimes, m.StartTime, m.IAmAliveTime, v.Version
        """;

    /// <summary>The version row always, with the silo's row beside it when there is one.</summary>
    private const string ReadRow = $"""
        SELECT {Columns}
        FROM OrleansMembershipVersionTable v
        LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
            AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
        WHERE v.DeploymentId = @DeploymentId;
        """;

    private const string ReadAll = $"""
        SELECT {Columns}
        FROM OrleansMembershipVersionTable v
        LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
        WHERE v.DeploymentId = @DeploymentId;
        """;

    private const string DeleteCluster = """
        DELETE FROM OrleansMembershipTable WHERE DeploymentId = @DeploymentId;
        DELETE FROM OrleansMembershipVersionTable WHERE DeploymentId = @DeploymentId;
        """;

    private const string Gateways = """
        SELECT Address, ProxyPort, Generation FROM OrleansMembershipTable
        WHERE DeploymentId = @DeploymentId AND Status = @Status AND ProxyPort > 0;
        """;

    /// <summary>Dead silos that nobody has heard of since <c>@IAmAliveTime</c> and nobody suspects any more.</summary>
    private const string CleanupDead = $"""
        DELETE FROM OrleansMembershipTable
        WHERE DeploymentId = @DeploymentId AND Status = {Dead}
            AND IAmAliveTime < @IAmAliveTime AND StartTime < @IAmAliveTime AND COALESCE(SuspectTimes, '') = '';
        """;

    /// <summary>One dead silo's row, only while it is still exactly as read.</summary>
    private const string CleanupOneDead = $"""
        DELETE FROM OrleansMembershipTable
        WHERE DeploymentId = @DeploymentId AND Status = {Dead}
            AND Address = @Address AND Port = @Port AND Generation = @Generation
            AND IAmAliveTime = @IAmAliveTime AND StartTime = @StartTime
            AND COALESCE(SuspectTimes, '') = COALESCE(@SuspectTimes, '');
        """;

    private static string Quoted(string sql) => sql.Replace("'", "''");
}
