/*
 * Turns command-line arguments into one checked ServerOptions value by folding layers over each
 * other, each step taking the result so far and handing on a replacement. Command() declares the
 * grammar from the static Option fields, and Load reads the same fields back from the ParseResult,
 * so a result passed in must come from a command built here. Load does not look at the requested
 * action; a caller that offers help asks WantsHelp first. The check across two settings comes
 * last, on the merged value.
 */
using System.CommandLine.Help;
using System.CommandLine;
using Zaz.Protocol.Discovery;

namespace Zaz.Server;

/// <summary>
/// Builds <see cref="ServerOptions"/> from the command line: the defaults, then the file of --config (if any),
/// then ZAZ_SERVER_ environment variables, then each --set KEY=VALUE, then every other option given, which wins
/// over all of them. Options take "--name value" or "--name=value"; anything unknown is refused.
/// </summary>
public static class ServerOptionsLoader
{
    static readonly Option<string> Config = new("--config") { Description = "JSON options file (keys as in zaz-server.json); the options below win over it", HelpName = "file" };
    static readonly Option<string[]> Set = new("--set") { Description = "set one key of the options file, e.g. --set appInfo.voice=http://host:9934 (repeatable)", HelpName = "key=value" };
    static readonly Option<string> Address = new("--address") { Description = "address of both ports (default 127.0.0.1; 0.0.0.0 for every interface)", HelpName = "ip" };
    /// <summary>
    /// Read as text, like the other numeric options, so that Load converts and checks it through
    /// OptionValues, which gets the option's name for both steps.
    /// </summary>
    static readonly Option<string> Port = new("--port") { Description = "game port (default 9933; 0 = any free port)", HelpName = "n" };
    static readonly Option<string> HttpPort = new("--http-port") { Description = "HTTP port: web tunnel and voice files (default 9934; 0 = any free port)", HelpName = "n" };
    static readonly Option<string> Data = new("--data") { Description = "data folder: zaz.db and voice files (default ./server-data)", HelpName = "folder" };
    static readonly Option<string> Zone = new("--zone") { Description = "zone name the clients log into (default zaz)", HelpName = "name" };
    static readonly Option<bool> NoBots = new("--no-bots") { Description = "no computer players" };
    static readonly Option<string> BotDelay = new("--bot-delay") { Description = "seconds before a computer player takes an empty seat of a room that waits for friends (default: never; the owner fills seats)", HelpName = "s" };
    static readonly Option<string> TurnTimeout = new("--turn-timeout") { Description = "seconds before an away player's turn is played for him", HelpName = "s" };
    static readonly Option<bool> Lan = new("--lan") { Description = "announce the server on the local network (UDP broadcast), so clients there list it" };
    static readonly Option<string> LanName = new("--lan-name") { Description = "the name it is listed under (default: this machine's name)", HelpName = "name" };
    static readonly Option<string> LanPort = new("--lan-port") { Description = "UDP port of the announcements (default 9935)", HelpName = "n" };
    static readonly Option<string> LanAddress = new("--lan-address") { Description = "send the announcements to this address only (e.g. 127.255.255.255: this machine)", HelpName = "ip" };
    static readonly Option<bool> TestIdentities = new("--test-identities") { Description = "development: a sign-in identity alone signs in (off by default: anyone who knows a player's identity could play as him)" };
    static readonly Option<string> WeChatApiHost = new("--wechat-api-host") { Description = "check WeChat sign-ins with WeChat's API at this HTTPS host (off by default: WeChat identities are refused)", HelpName = "host" };
    static readonly Option<string[]> AddCards = new(DevCardGrant.Option) { Description = "development: add n room cards to user id at start (repeatable)", HelpName = "id=n" };

    /// <summary>The command line's grammar; its help text is generated from the descriptions above.</summary>
    public static RootCommand Command()
    {
        // An Option field takes effect only if it is listed here: left out, its name on the
        // command line is a parse error, which Load refuses. RootCommand adds --help by itself,
        // and WantsHelp detects that one.
        var command = new RootCommand("The zaz game server.")
        {
            Config, Set, Address, Port, HttpPort, Data, Zone, NoBots, BotDelay, TurnTimeout, Lan, LanName, LanPort, LanAddress, TestIdentities, WeChatApiHost, AddCards,
        };
        return command;
    }

    /// <summary>True when the parsed line asks for the help text rather than a run.</summary>
    public static bool WantsHelp(ParseResult parsed) => parsed.Action is HelpAction;

    /// <exception cref="ServerOptionsException">An option or the file is unusable; the message says why.</exception>
    public static ServerOptions Load(IReadOnlyList<string> args, ServerOptions? defaults = null) =>
        Load(Command().Parse(args), defaults);

    /// <exception cref="ServerOptionsException">An option or the file is unusable; the message says why.</exception>
    public static ServerOptions Load(ParseResult parsed, ServerOptions? defaults = null)
    {
        // Runs before any value is read, so a line with a misspelt option stops here and the
        // --config file is not opened.
        if (parsed.Errors.Count > 0)
            throw new ServerOptionsException(string.Join(" ", parsed.Errors.Select(e => e.Message)) + " --help lists the options.");
        var options = defaults ?? new ServerOptions();
        if (parsed.GetValue(Config) is { } file) options = ServerOptionsFile.Read(file, options);
        // The order of these calls is the precedence: each receives the result so far, so swapping
        // two of them changes which source wins for a key both set.
        options = ServerOptionsFile.ReadEnvironment(options);
        options = ServerOptionsFile.ReadPairs(parsed.GetValue(Set) ?? [], options);

        if (Given(parsed, Address) is { } address) options = options with { Address = OptionValues.Address(Address.Name, address) };
        if (Given(parsed, Port) is { } port) options = options with { Port = OptionValues.Port(Port.Name, OptionValues.ParseWhole(Port.Name, port)) };
        if (Given(parsed, HttpPort) is { } http) options = options with { HttpPort = OptionValues.Port(HttpPort.Name, OptionValues.ParseWhole(HttpPort.Name, http)) };
        if (Given(parsed, Data) is { } data) options = options with { DataFolder = OptionValues.Text(Data.Name, data, allowEmpty: false) };
        if (Given(parsed, Zone) is { } zone) options = options with { Zone = OptionValues.Text(Zone.Name, zone, allowEmpty: false, maxLength: 64) };
        // The flag can only switch bots off. Absent, it reads as false and the value of the
        // earlier layers stands. --lan and --test-identities work the same way, towards true.
        if (parsed.GetValue(NoBots)) options = options with { Bots = false };
        if (Given(parsed, BotDelay) is { } delay) options = options with { BotDelay = OptionValues.Seconds(BotDelay.Name, OptionValues.ParseNumber(BotDelay.Name, delay)) };
        if (Given(parsed, TurnTimeout) is { } timeout) options = options with { TurnTimeout = OptionValues.Seconds(TurnTimeout.Name, OptionValues.ParseNumber(TurnTimeout.Name, timeout)) };
        if (parsed.GetValue(Lan)) options = options with { Lan = true };
        if (Given(parsed, LanName) is { } lanName) options = options with { LanName = OptionValues.Text(LanName.Name, lanName, allowEmpty: false, maxLength: ServerAnnouncement.MaxNameLength) };
        // The bounds begin at 1, so 0 is out of range here, whereas --port and --http-port offer 0
        // for any free port.
        if (Given(parsed, LanPort) is { } lanPort) options = options with { LanPort = OptionValues.Whole(LanPort.Name, OptionValues.ParseWhole(LanPort.Name, lanPort), 1, 65535) };
        if (Given(parsed, LanAddress) is { } lanAddress) options = options with { LanAddress = OptionValues.Address(LanAddress.Name, lanAddress) };
        if (parsed.GetValue(TestIdentities)) options = options with { TestIdentities = true };
        if (Given(parsed, WeChatApiHost) is { } host) options = options with { WeChatApiHost = OptionValues.Host(WeChatApiHost.Name, host) };
        // Appends instead of replacing, unlike the options above: one grant from an earlier layer
        // and two on the command line give three, the earlier one first.
        foreach (var grant in parsed.GetValue(AddCards) ?? []) options = options with { AddCards = [.. options.AddCards, DevCardGrant.Parse(grant)] };

        // Compares the merged values, so a clash between two sources is caught too: "--port 9934"
        // with the HTTP port left at 9934 throws. Two zeros pass, since each asks for any free
        // port.
        if (options.Port != 0 && options.Port == options.HttpPort)
            throw new ServerOptionsException($"the game port and the HTTP port are both {options.Port}; they must differ.");
        return options;
    }

    /// <summary>
    /// Null means the option is absent from the line, so the "is { }" tests in Load skip it and
    /// keep the earlier value. An empty but given value is not null and still reaches the
    /// OptionValues check.
    /// </summary>
    static string? Given(ParseResult parsed, Option<string> option) =>
        parsed.GetResult(option) is null ? null : parsed.GetValue(option);
}
