using System.Net;

namespace Zaz.Server.Cluster;

/// <summary>How one server joins its cluster: the database all of them share, and this silo's ports.</summary>
public sealed record ClusterOptions
{
    /// <summary>
    /// The PostgreSQL connection string of the cluster's database (rooms, users, records, membership). Given
    /// in ZAZ_CLUSTER_DB or a password file rather than on the command line, where others may read it.
    /// </summary>
    public string Database { get; init; } = "";

    /// <summary>The cluster's name: silos of one name form one cluster in the database's membership table.</summary>
    public string ClusterId { get; init; } = "zaz";

    /// <summary>The address the other silos reach this one at.</summary>
    public IPAddress SiloAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The port silos talk to each other on.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>The port Orleans clients (tools) connect to.</summary>
    public int GatewayPort { get; init; } = 30000;
}
