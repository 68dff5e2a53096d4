using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Zaz.Protocol.Discovery;

namespace Zaz.App;

/// <summary>
/// The app's command line: "--name value" or "--name=value"; anything unknown or unusable is a problem, and
/// the app refuses to start with it. The client configuration's own keys come in through --config and --set.
/// </summary>
public sealed record AppOptions
{
    /// <summary>Where a smoke run saves its screenshot; null for a normal run.</summary>
    public string? SmokeScreenshot { get; init; }

    /// <summary>Frames a smoke run lasts.</summary>
    public int SmokeFrames { get; init; } = 240;

    /// <summary>The user data folder; null for the platform's default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Another game server to play on; null plays on the one started here.</summary>
    public string? Server { get; init; }

    /// <summary>True when the client is pointed at another server, so none is started here.</summary>
    public bool RemoteServer => Server != null;

    /// <summary>The other server's game and HTTP ports.</summary>
    public int Port { get; init; } = 9933;
    public int HttpPort { get; init; } = 9934;

    /// <summary>The room to sit down in once signed in (from --join or a zaz:// link); null for the lobby.</summary>
    public int? JoinRoom { get; init; }

    /// <summary>The client configuration file; null for the one shipped beside the executable.</summary>
    public string? ConfigFile { get; init; }

    /// <summary>"KEY=VALUE" overrides of the client configuration, in the order given.</summary>
    public IReadOnlyList<string> Sets { get; init; } = [];

    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>True when the command line asks for the help text (printed by <see cref="Parse"/>'s caller).</summary>
    public bool Help { get; init; }

    static readonly Option<string> ServerOption = new("--server") { Description = "play on another game server instead of the one started here", HelpName = "host" };
    static readonly Option<string> PortOption = new("--port") { Description = "that server's game port (default 9933)", HelpName = "n" };
    static readonly Option<string> HttpPortOption = new("--http-port") { Description = "that server's HTTP port: web tunnel and voice messages (default 9934)", HelpName = "n" };
    static readonly Option<string> ConfigOption = new("--config") { Description = "client configuration file (default: assets/config/zaz-client.json)", HelpName = "file" };
    static readonly Option<string[]> SetOption = new("--set") { Description = "override one configuration value (repeatable)", HelpName = "key=value" };
    static readonly Option<string> DataOption = new("--data") { Description = "user data folder (settings, log, screenshots, the embedded server's data)", HelpName = "folder" };
    static readonly Option<string> SmokeOption = new("--smoke") { Description = "open the window, sign in, save a screenshot and exit", HelpName = "file.png" };
    static readonly Option<string> JoinOption = new("--join") { Description = "sit down in this room of the --server once signed in", HelpName = "room" };
    static readonly Argument<string> LinkArgument = new("link") { Description = "an invitation's zaz://HOST:PORT/ROOM link (with ?http=PORT when its HTTP port is not the next): plays on that server and sits down in that room", Arity = ArgumentArity.ZeroOrOne };
    static readonly Option<string> FramesOption = new("--frames") { Description = "frames a smoke run lasts (default 240)", HelpName = "n" };

    /// <summary>The command line's grammar; the help text is generated from the descriptions above.</summary>
    public static RootCommand Command() => new("Zaz: the card game, with a game server of its own unless --server names another.")
    {
        ServerOption, PortOption, HttpPortOption, JoinOption, ConfigOption, SetOption, DataOption, SmokeOption, FramesOption,
        LinkArgument,
    };

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = Command().Parse(args);
        if (parsed.Action is HelpAction) return new AppOptions { Help = true };
        var problems = parsed.Errors.Select(e => e.Message).ToList();
        if (problems.Count > 0) return new AppOptions { Problems = problems };

        var options = new AppOptions
        {
            Server = Given(parsed, ServerOption),
            ConfigFile = Given(parsed, ConfigOption),
            Sets = parsed.GetValue(SetOption) ?? [],
            DataFolder = Given(parsed, DataOption),
            SmokeScreenshot = Given(parsed, SmokeOption),
        };
        if (Given(parsed, PortOption) is { } port) options = options with { Port = PortValue(PortOption.Name, port, problems) };
        if (Given(parsed, HttpPortOption) is { } http) options = options with { HttpPort = PortValue(HttpPortOption.Name, http, problems) };
        if (Given(parsed, FramesOption) is { } frames)
        {
            if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1) options = options with { SmokeFrames = count };
            else problems.Add($"--frames takes a positive whole number, not '{frames}'");
        }
        if (Given(parsed, JoinOption) is { } join)
        {
            if (!RoomLink.IsRoomNumber(join, out var room)) problems.Add($"--join takes a six-digit room number, not '{join}'");
            else if (options.Server is null) problems.Add("--join needs the --server the room is on");
            else options = options with { JoinRoom = room };
        }
        if (parsed.GetValue(LinkArgument) is { } text) options = FromLink(options, text, parsed, problems);
        return options with { Problems = problems };
    }

    /// <summary>A link names the server, its game port and the room, and its HTTP port when that is not the next one; --http-port wins.</summary>
    static AppOptions FromLink(AppOptions options, string text, ParseResult parsed, List<string> problems)
    {
        if (RoomLink.TryParse(text, out var problem) is not { } link)
        {
            // The parser hands a misspelt option to the link argument; name it as what it is.
            problems.Add(text.StartsWith('-') ? $"Unrecognized command or argument '{text}'." : problem!);
            return options;
        }
        foreach (var named in new Option[] { ServerOption, PortOption, JoinOption })
            if (parsed.GetResult(named) is not null)
                problems.Add($"the link names the server and the room; leave out {named.Name}");
        return options with
        {
            Server = link.Host,
            Port = link.GamePort,
            HttpPort = parsed.GetResult(HttpPortOption) is null ? link.HttpPort : options.HttpPort,
            JoinRoom = link.Room,
        };
    }

    /// <summary>Writes the help text to standard output.</summary>
    public static void PrintHelp() => Command().Parse(["--help"]).Invoke();

    static string? Given(ParseResult parsed, Option<string> option) =>
        parsed.GetResult(option) is null ? null : parsed.GetValue(option);

    static int PortValue(string option, string text, List<string> problems)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535) return port;
        problems.Add($"{option} takes a port from 1 to 65535, not '{text}'");
        return option == PortOption.Name ? 9933 : 9934;
    }
}
