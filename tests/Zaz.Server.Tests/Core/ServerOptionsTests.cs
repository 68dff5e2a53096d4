/*
 * Runs ServerOptionsLoader.Load and Program.Main on command lines, JSON config files and an
 * environment variable, and checks the resulting options, error texts or exit codes. The
 * precedence under test, strongest first, is named options, --set pairs, environment, config file,
 * defaults. Each test instance gets its own temporary folder, which the constructor creates and
 * Dispose removes, so config files and server data never meet between tests. Load reports bad
 * input as a ServerOptionsException, while Main turns the same kind of input into an exit code.
 */
using System.Net;

namespace Zaz.Server.Tests.Core;

public sealed class ServerOptionsTests : IDisposable
{
    private readonly string _folder = TestGameServer.NewFolder();

    public ServerOptionsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Every call writes the same file name, so a second call within one test would overwrite the
    /// first file.
    /// </summary>
    private string ConfigFile(string json)
    {
        var path = Path.Combine(_folder, "zaz-server.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Without_arguments_the_server_listens_on_loopback_9933()
    {
        // These defaults matter to other cases here: "--port 9934" is refused below only because
        // the HTTP port is already 9934 when nothing sets it.
        var options = ServerOptionsLoader.Load([]);

        Assert.Equal(IPAddress.Loopback, options.Address);
        Assert.Equal(9933, options.Port);
        Assert.Equal(9934, options.HttpPort);
        Assert.Equal("zaz", options.Zone);
        Assert.Null(options.BotDelay);
    }

    [Fact]
    public void The_file_sets_every_group_and_the_command_line_wins_over_it()
    {
        var path = ConfigFile("""
            {
              // comments and trailing commas are fine
              "address": "0.0.0.0", "port": 1000, "httpPort": 1001, "zone": "north", "data": "d1",
              "bots": false, "botDelay": null, "turnTimeout": 7.5,
              "appInfo": { "version": 2.5, "apk": "https://x/a.apk", "close": "维护中", "voice": "http://v" },
              "roomCards": { "startingCards": 3, "costByRounds": { "8": 2 }, "packs": [ { "cards": 5, "price": 300 } ] },
              "notices": [ "欢迎" ],
              "bannedAddresses": [ "203.0.113.7", "198.51.100.0/24" ],
              "maxZoneSessions": 10,
            }
            """);

        // Uses both spellings, "--port=2000" and "--zone south". Only port and zone are
        // overridden, so httpPort must stay at the file's 1001.
        var options = ServerOptionsLoader.Load(["--config", path, "--port=2000", "--zone", "south"]);

        Assert.Equal(IPAddress.Any, options.Address);
        Assert.Equal(2000, options.Port);
        Assert.Equal(1001, options.HttpPort);
        Assert.Equal("south", options.Zone);
        Assert.Equal("d1", options.DataFolder);
        Assert.False(options.Bots);
        Assert.Null(options.BotDelay);
        // Durations are plain numbers of seconds in the file, and fractions count: 7.5 becomes
        // seven and a half seconds.
        Assert.Equal(TimeSpan.FromSeconds(7.5), options.TurnTimeout);
        // Compared as a whole value, so this also proves that the fields the file leaves out (such
        // as Ipa and Pay) keep their defaults.
        Assert.Equal(new AppInfoOptions { Version = 2.5f, Apk = "https://x/a.apk", Close = "维护中", Voice = "http://v" }, options.AppInfo);
        Assert.Equal(3, options.RoomCards.StartingCards);
        Assert.Equal(2, options.RoomCards.CostOf(8));
        // The file prices only 8 rounds, so 16 has no cost at all. Null is not the same as a cost
        // of 0, which would mean free.
        Assert.Null(options.RoomCards.CostOf(16));
        Assert.Equal([new ShopPack(5, 300)], options.RoomCards.Packs);
        Assert.Equal(["欢迎"], options.Notices);
        Assert.True(options.IsBanned(IPAddress.Parse("203.0.113.7")));
        Assert.True(options.IsBanned(IPAddress.Parse("198.51.100.200").MapToIPv6()));
        Assert.False(options.IsBanned(IPAddress.Parse("203.0.113.8")));
        Assert.Equal(10, options.MaxZoneSessions);
    }

    [Fact]
    public void An_option_before_the_config_file_still_wins_over_it()
    {
        var path = ConfigFile("""{ "port": 1000 }""");

        // The file is read for its values only after the whole line is considered: what ranks is
        // the kind of source, not the position of --config among the arguments.
        Assert.Equal(2000, ServerOptionsLoader.Load(["--port", "2000", "--config", path]).Port);
    }

    [Theory]
    [InlineData("--port 70000", "--port: 70000 is not a port")]
    [InlineData("--port -1", "--port: -1 is not a port")]
    [InlineData("--http-port nine", "--http-port: \"nine\" is not a whole number")]
    [InlineData("--address nowhere", "--address: \"nowhere\" is not an IP address")]
    [InlineData("--bot-delay NaN", "--bot-delay: NaN is not a number of seconds")]
    [InlineData("--turn-timeout -3", "--turn-timeout: -3 is not a number of seconds")]
    [InlineData("--port", "Required argument missing for option: '--port'")]
    [InlineData("--port --zone x", "Unrecognized command or argument 'x'")]
    [InlineData("--no-bots=yes", "Unrecognized command or argument 'yes'")]
    [InlineData("--colour red", "Unrecognized command or argument '--colour'")]
    [InlineData("9933", "Unrecognized command or argument '9933'")]
    [InlineData("--set port", "--set: \"port\" is not KEY=VALUE")]
    [InlineData("--set prot=1", "--set unknown setting \"prot\"")]
    [InlineData("--config /nonexistent/zaz.json", "config file /nonexistent/zaz.json: cannot be read")]
    [InlineData("--port 9934", "the game port and the HTTP port are both 9934; they must differ")]
    public void A_bad_command_line_is_refused_with_what_is_wrong(string line, string message)
    {
        // The row is split at each space, so no argument in it can hold a blank. That is why the
        // blank zone has a test of its own.
        var error = Assert.Throws<ServerOptionsException>(() => ServerOptionsLoader.Load(line.Split(' ')));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_empty_zone_is_refused()
    {
        // A single space counts as empty, so a zone is judged by its visible text and not by its
        // length.
        var error = Assert.Throws<ServerOptionsException>(() => ServerOptionsLoader.Load(["--zone", " "]));

        Assert.Equal("--zone: must not be empty.", error.Message);
    }

    [Theory]
    [InlineData("{ \"port\": ", "cannot be read")]
    [InlineData("[ 1 ]", "cannot be read")]
    [InlineData("{ \"prot\": 1 }", "unknown setting \"prot\"")]
    [InlineData("{ \"port\": \"nine\" }", "port: must be a whole number")]
    [InlineData("{ \"port\": 99.5 }", "port: must be a whole number")]
    [InlineData("{ \"port\": 1, \"port\": 2 }", "duplicate key 'port'")]
    [InlineData("{ \"roomCards\": 5 }", "roomCards: must be an object")]
    [InlineData("{ \"bots\": 1 }", "bots: must be true or false")]
    [InlineData("{ \"appInfo\": { \"versoin\": 1 } }", "unknown setting \"appInfo.versoin\"")]
    [InlineData("{ \"appInfo\": { \"version\": -1 } }", "appInfo.version: -1 is not a version number")]
    [InlineData("{ \"roomCards\": { \"startingCards\": -5 } }", "roomCards.startingCards: -5 is out of range")]
    [InlineData("{ \"roomCards\": { \"costByRounds\": { \"eight\": 1 } } }", "roomCards.costByRounds key: \"eight\" is not a whole number")]
    [InlineData("{ \"roomCards\": { \"packs\": [ { \"cards\": 5 } ] } }", "roomCards.packs[0]: needs both \"cards\" and \"price\"")]
    [InlineData("{ \"roomCards\": { \"packs\": [ { \"cards\": 5, \"price\": 1, \"discount\": 0 } ] } }", "roomCards.packs[0].discount: 0 is out of range")]
    [InlineData("{ \"bannedAddresses\": [ \"10.0.0.0/99\" ] }", "bannedAddresses: \"10.0.0.0/99\" is neither an address nor a network")]
    [InlineData("{ \"notices\": [ \"\" ] }", "notices: must not be empty")]
    [InlineData("{ \"maxServerSessions\": 0 }", "maxServerSessions: 0 is out of range")]
    public void A_bad_config_file_is_refused_with_the_file_and_the_setting_named(string json, string message)
    {
        var path = ConfigFile(json);

        var error = Assert.Throws<ServerOptionsException>(() => ServerOptionsLoader.Load(["--config", path]));

        // The path must lead the message, while the setting and its complaint may stand anywhere
        // after it. Nested settings are named by their full path, for example
        // roomCards.packs[0].discount.
        Assert.StartsWith($"config file {path}: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Set_pairs_win_over_the_environment_which_wins_over_the_file_and_options_win_over_all()
    {
        var path = ConfigFile("""{ "maxServerSessions": 5, "zone": "file", "port": 1000 }""");
        // The variable's name is the prefix ZAZ_SERVER_ and the setting's key in capitals. It
        // holds for the whole process, hence the finally block, which removes it even when an
        // assertion fails.
        Environment.SetEnvironmentVariable("ZAZ_SERVER_MAXSERVERSESSIONS", "6");
        try
        {
            var fromEnvironment = ServerOptionsLoader.Load(["--config", path]);
            var fromSet = ServerOptionsLoader.Load(["--config", path, "--set", "maxServerSessions=7", "--set=appInfo.voice=http://v", "--set", "zone=set", "--zone=option"]);

            // 6 from the environment beats the file's 5, while zone and port, which have no
            // variable, still come from the file.
            Assert.Equal((6, "file", 1000), (fromEnvironment.MaxServerSessions, fromEnvironment.Zone, fromEnvironment.Port));
            // Here --set's 7 beats the environment's 6, and zone passes through three sources:
            // "file", then "set", then "option", which wins.
            Assert.Equal((7, "option", "http://v"), (fromSet.MaxServerSessions, fromSet.Zone, fromSet.AppInfo.Voice));
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZAZ_SERVER_MAXSERVERSESSIONS", null);
        }
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(Program.ExitBadOptions, "--http-port http")]
    [InlineData(Program.ExitBadOptions, "--bogus-option 1")]
    [InlineData(Program.ExitBadOptions, "--port=9999 --http-port=9999")]
    public async Task The_program_ends_with_its_exit_code_before_opening_anything(int exit, string line)
    {
        // Main is called in this process and its return value is the exit code. The last row has
        // two valid ports that are equal, so it fails on the check between settings and not on
        // parsing.
        Assert.Equal(exit, await Program.Main(line.Split(' ')));
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--http-port")]
    public async Task A_port_already_taken_ends_the_program_with_the_start_failure_code(string which)
    {
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so the program is certain to find it occupied.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString();
        // The other port is 0, so only the port under test can collide.
        string[] ports = which == "--port" ? ["--port", port, "--http-port", "0"] : ["--port", "0", "--http-port", port];

        // The data folder lies inside the test's own folder, so Dispose removes whatever the
        // program wrote before it failed. The time limit fails the test if Main does not return.
        var exit = await Program.Main([.. ports, "--data", Path.Combine(_folder, "data")]).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(Program.ExitStartFailed, exit);
    }
}
