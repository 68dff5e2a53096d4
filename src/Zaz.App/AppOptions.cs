namespace Zaz.App;

/// <summary>
/// The app's own command-line options. Everything else (--config, --server, --set) belongs to the client's
/// configuration loader and is passed through untouched.
/// </summary>
public sealed record AppOptions
{
    /// <summary>Where a smoke run saves its screenshot; null for a normal run.</summary>
    public string? SmokeScreenshot { get; init; }

    /// <summary>Frames a smoke run lasts.</summary>
    public int SmokeFrames { get; init; } = 240;

    /// <summary>The user data folder; null for the platform's default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>True when the client is pointed at another server, so none is started here.</summary>
    public bool RemoteServer { get; init; }

    /// <summary>The other server's game and HTTP ports.</summary>
    public int Port { get; init; } = 9933;
    public int HttpPort { get; init; } = 9934;

    public IReadOnlyList<string> ClientArgs { get; init; } = [];

    public IReadOnlyList<string> Problems { get; init; } = [];

    public bool Help { get; init; }

    public const string Usage = """
        zaz [options]
          --server HOST        play on another game server instead of the one started here
          --port N             that server's game port (default 9933)
          --http-port N        that server's HTTP port: web tunnel and voice messages (default 9934)
          --config FILE        client configuration file (default: assets/config/zaz-client.json)
          --set KEY=VALUE      override one configuration value
          --data FOLDER        user data folder (settings, log, screenshots, the embedded server's data)
          --smoke FILE.png     open the window, sign in, save a screenshot and exit
          --frames N           frames a smoke run lasts (default 240)
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        string? smoke = null, data = null;
        int frames = 240, port = 9933, httpPort = 9934;
        bool remote = false, help = false;
        var rest = new List<string>();
        var problems = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                problems.Add($"{arg} needs a value");
                return null;
            }
            switch (arg)
            {
                case "--smoke": smoke = Next(); break;
                case "--data": data = Next(); break;
                case "--frames":
                    var text = Next();
                    if (text != null && (!int.TryParse(text, out frames) || frames < 1))
                    {
                        problems.Add($"--frames takes a positive whole number, not '{text}'");
                        frames = 240;
                    }
                    break;
                case "--port": port = PortValue(arg, Next(), port, problems); break;
                case "--http-port": httpPort = PortValue(arg, Next(), httpPort, problems); break;
                case "-h" or "--help": help = true; break;
                case "--server":
                    remote = true;
                    rest.Add(arg);
                    if (i + 1 < args.Count) rest.Add(args[++i]);
                    break;
                default: rest.Add(arg); break;
            }
        }
        return new AppOptions
        {
            SmokeScreenshot = smoke, SmokeFrames = frames, DataFolder = data, RemoteServer = remote,
            Port = port, HttpPort = httpPort,
            ClientArgs = rest, Problems = problems, Help = help,
        };
    }

    static int PortValue(string option, string? text, int fallback, List<string> problems)
    {
        if (text is null) return fallback;
        if (int.TryParse(text, out var port) && port is >= 1 and <= 65535) return port;
        problems.Add($"{option} takes a port from 1 to 65535, not '{text}'");
        return fallback;
    }
}
