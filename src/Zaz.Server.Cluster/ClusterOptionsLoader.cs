/*
 * Builds a silo's settings in two steps around one command-line parse. Command adds the cluster's
 * options to the server's own command; once that is parsed, Load starts from the defaults of
 * ClusterOptions and folds each given value in through Apply, so both sources share one set of
 * checks. The static option objects link the two steps: Load looks values up by the same instances
 * that Command registered, so its ParseResult has to come from that command.
 */
using System.CommandLine;
using Microsoft.Extensions.Configuration;

namespace Zaz.Server.Cluster;

/// <summary>
/// The cluster's options beside the server's own: ZAZ_CLUSTER_ environment variables (DB, ID, SILOADDRESS,
/// SILOPORT, GATEWAYPORT), then the command line, which wins.
/// </summary>
public static class ClusterOptionsLoader
{
    public const string EnvironmentPrefix = "ZAZ_CLUSTER_";

    /// <summary>
    /// Typed as strings, ports included, so that Apply parses and checks them just as it does
    /// environment text.
    /// </summary>
    static readonly Option<string> Database = new("--cluster-db") { Description = "PostgreSQL connection string of the cluster's database (better in ZAZ_CLUSTER_DB: a command line is visible to every user)", HelpName = "connection" };
    static readonly Option<string> ClusterId = new("--cluster-id") { Description = "the cluster's name; silos of one name form one cluster (default zaz)", HelpName = "name" };
    static readonly Option<string> SiloAddress = new("--silo-address") { Description = "address the other silos reach this one at (default 127.0.0.1)", HelpName = "ip" };
    static readonly Option<string> SiloPort = new("--silo-port") { Description = "port the silos talk to each other on (default 11111)", HelpName = "n" };
    static readonly Option<string> GatewayPort = new("--gateway-port") { Description = "port of Orleans clients (default 30000)", HelpName = "n" };

    /// <summary>The server's command line with the cluster's options added.</summary>
    public static RootCommand Command()
    {
        var command = ServerOptionsLoader.Command();
        command.Description = "A zaz game server as one silo of a cluster: rooms live on any silo, players connect to any.";
        foreach (var option in new[] { Database, ClusterId, SiloAddress, SiloPort, GatewayPort })
            command.Add(option);
        return command;
    }

    /// <exception cref="ServerOptionsException">An option is unusable, or the database is not given; the message says why.</exception>
    public static ClusterOptions Load(ParseResult parsed)
    {
        // The provider strips the prefix, so ZAZ_CLUSTER_SILOPORT arrives as SILOPORT.
        var environment = new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).Build();
        var options = new ClusterOptions();
        foreach (var (key, value) in environment.AsEnumerable().Where(pair => pair.Value is not null))
            options = Apply(options, key.ToLowerInvariant(), EnvironmentPrefix + key.ToUpperInvariant(), value!);
        // A new option must be added to this list, to the one in Command and to the cases of
        // Apply. The name is cut down to the environment's key: "--cluster-db" gives "db",
        // "--silo-port" gives "siloport".
        foreach (var option in new[] { Database, ClusterId, SiloAddress, SiloPort, GatewayPort })
            if (parsed.GetResult(option) is not null && parsed.GetValue(option) is { } value)
                options = Apply(options, option.Name[2..].Replace("cluster-", "").Replace("-", ""), option.Name, value);
        if (options.Database.Length == 0)
            throw new ServerOptionsException($"the cluster's database is not given: set {EnvironmentPrefix}DB (or --cluster-db) to its PostgreSQL connection string.");
        // Compared after merging because a default can clash too: --silo-port 30000 alone meets
        // the default gateway port.
        if (options.SiloPort == options.GatewayPort)
            throw new ServerOptionsException($"the silo port and the gateway port are both {options.SiloPort}; they must differ.");
        return options;
    }

    /// <summary>
    /// Returns a changed copy; key picks the setting, while name is the user's spelling for error
    /// messages. An unknown key throws, so a mistyped variable such as ZAZ_CLUSTER_PORT stops the
    /// load instead of being ignored.
    /// </summary>
    private static ClusterOptions Apply(ClusterOptions options, string key, string name, string value) => key switch
    {
        "db" => options with { Database = OptionValues.Text(name, value, allowEmpty: false) },
        "id" => options with { ClusterId = OptionValues.Text(name, value, allowEmpty: false, maxLength: 150) },
        "siloaddress" => options with { SiloAddress = OptionValues.Address(name, value) },
        "siloport" => options with { SiloPort = OptionValues.Whole(name, OptionValues.ParseWhole(name, value), 1, 65535) },
        "gatewayport" => options with { GatewayPort = OptionValues.Whole(name, OptionValues.ParseWhole(name, value), 1, 65535) },
        _ => throw new ServerOptionsException($"unknown setting \"{name}\"; known here: {EnvironmentPrefix}DB, ID, SILOADDRESS, SILOPORT, GATEWAYPORT."),
    };
}
