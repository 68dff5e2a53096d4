namespace Zaz.Server;

/// <summary>
/// Builds <see cref="ServerOptions"/> from the command line: the defaults, then the file of --config (if
/// any), then every other option given, which wins over the file.
/// </summary>
public static class ServerOptionsLoader
{
    public const string Usage = """
        Usage: Zaz.Server [options]
          --config <file>        JSON config file (see zaz-server.json); options below override it
          --address <ip>         address of both ports (default 127.0.0.1; 0.0.0.0 for every interface)
          --port <n>             game port (default 9933; 0 = any free port)
          --http-port <n>        HTTP port: web tunnel and voice files (default 9934; 0 = any free port)
          --data <folder>        data folder: zaz.db and voice files (default ./server-data)
          --zone <name>          zone name the clients log into (default zaz)
          --no-bots              no computer players
          --bot-delay <s>        seconds before a computer player takes an empty seat
          --turn-timeout <s>     seconds before an away player's turn is played for him
          --add-cards <id>=<n>   development: add n room cards to user id at start (repeatable)
          --help                 this text
        """;

    /// <summary>True when the arguments ask for <see cref="Usage"/>.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?");

    /// <exception cref="ServerOptionsException">An option or the file is unusable; the message says why.</exception>
    public static ServerOptions Load(IReadOnlyList<string> args, ServerOptions? defaults = null)
    {
        var given = Split(args);
        var options = defaults ?? new ServerOptions();
        var config = given.LastOrDefault(g => g.Name == "--config");
        if (config.Name is not null) options = ServerOptionsFile.Read(config.Value!, options);
        foreach (var (name, value) in given)
        {
            options = name switch
            {
                "--config" => options,
                "--address" => options with { Address = OptionValues.Address(name, value!) },
                "--port" => options with { Port = OptionValues.Port(name, OptionValues.ParseWhole(name, value!)) },
                "--http-port" => options with { HttpPort = OptionValues.Port(name, OptionValues.ParseWhole(name, value!)) },
                "--data" => options with { DataFolder = OptionValues.Text(name, value!, allowEmpty: false) },
                "--zone" => options with { Zone = OptionValues.Text(name, value!, allowEmpty: false, maxLength: 64) },
                "--no-bots" => options with { Bots = false },
                "--bot-delay" => options with { BotDelay = OptionValues.Seconds(name, OptionValues.ParseNumber(name, value!)) },
                "--turn-timeout" => options with { TurnTimeout = OptionValues.Seconds(name, OptionValues.ParseNumber(name, value!)) },
                DevCardGrant.Option => options with { AddCards = [.. options.AddCards, DevCardGrant.Parse(value!)] },
                _ => throw new ServerOptionsException($"unknown option {name}; --help lists them."),
            };
        }
        if (options.Port != 0 && options.Port == options.HttpPort)
            throw new ServerOptionsException($"the game port and the HTTP port are both {options.Port}; they must differ.");
        return options;
    }

    private static readonly HashSet<string> Flags = ["--no-bots"];

    /// <summary>Pairs each option with its value; accepts "--name value" and "--name=value".</summary>
    private static List<(string Name, string? Value)> Split(IReadOnlyList<string> args)
    {
        var given = new List<(string, string?)>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new ServerOptionsException($"unexpected argument \"{arg}\"; options start with --.");
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            if (Flags.Contains(name))
            {
                if (equals >= 0) throw new ServerOptionsException($"{name} takes no value.");
                given.Add((name, null));
            }
            else if (equals >= 0)
                given.Add((name, arg[(equals + 1)..]));
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                given.Add((name, args[++i]));
            else
                throw new ServerOptionsException($"{name} needs a value.");
        }
        return given;
    }
}
