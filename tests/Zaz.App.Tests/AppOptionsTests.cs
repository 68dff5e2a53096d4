/*
 * Pins down how the app reads its command line and its client configuration. The parsing tests
 * feed argument arrays to AppOptions.Parse and check both the values and the Problems list, where
 * bad input is reported instead of thrown. One test runs Program.Main in the test process to check
 * exit codes, and the last two call ClientConfigLoader with a temporary file and with a missing
 * one. The configuration test changes a process-wide environment variable, which it must clear
 * again.
 */
using Zaz.App;
using Zaz.Client;
using Zaz.Client.Shell;

namespace Zaz.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void A_plain_start_plays_on_the_embedded_server()
    {
        // No --server means RemoteServer is false. The frame count has its default of 240 even
        // though no smoke picture was asked for.
        var options = AppOptions.Parse([]);
        Assert.Equal((false, null, null, 240), (options.RemoteServer, options.SmokeScreenshot, options.DataFolder, options.SmokeFrames));
        Assert.Empty(options.Problems);
    }

    [Fact]
    public void Options_are_taken_with_a_space_or_an_equals_sign()
    {
        // Only the first equals sign parts an option from its value, so "--set=Zone=north" yields
        // the pair "Zone=north". Repeated --set options add up in the order given.
        var options = AppOptions.Parse(["--server=192.168.1.20", "--port", "9000", "--http-port=9001",
            "--set", "debug=false", "--set=Zone=north", "--data", "/tmp/d", "--smoke=s.png", "--frames", "90", "--config=c.json"]);

        Assert.Equal(("192.168.1.20", true, 9000, 9001), (options.Server, options.RemoteServer, options.Port, options.HttpPort));
        Assert.Equal(("/tmp/d", "s.png", 90, "c.json"), (options.DataFolder, options.SmokeScreenshot, options.SmokeFrames, options.ConfigFile));
        Assert.Equal(["debug=false", "Zone=north"], options.Sets);
        Assert.Empty(options.Problems);
    }

    /// <summary>
    /// Without an HTTP port of its own a server gets the game port plus one: 7000 gives 7001, and
    /// the default 9933 gives 9934. An explicit --http-port or the link's "http" value wins over
    /// that, as 8000 and 41027 show.
    /// </summary>
    [Theory]
    [InlineData("--server 192.168.1.20 --join 123456", "192.168.1.20", 9933, 9934, 123456)]
    [InlineData("zaz://192.168.1.20:7000/654321", "192.168.1.20", 7000, 7001, 654321)]
    [InlineData("--http-port 8000 zaz://game.example/654321", "game.example", 9933, 8000, 654321)]
    [InlineData("zaz://192.168.1.20:7000/654321?http=41027", "192.168.1.20", 7000, 41027, 654321)]
    public void A_room_to_join_comes_with_its_server(string line, string server, int port, int httpPort, int room)
    {
        // A plain split on spaces, so no argument in these cases can itself contain one.
        var options = AppOptions.Parse(line.Split(' '));

        Assert.Empty(options.Problems);
        Assert.Equal((server, port, httpPort, room), (options.Server, options.Port, options.HttpPort, options.JoinRoom));
    }

    /// <summary>
    /// Besides ranges, the cases fix some less obvious rules: option names are case-sensitive, "-3"
    /// after --frames is read as its value and not as another option, only one link is accepted,
    /// and a link cannot be combined with --server or --join, though --http-port may accompany one.
    /// </summary>
    [Theory]
    [InlineData("--port 0", "--port takes a port from 1 to 65535, not '0'")]
    [InlineData("--http-port=70000", "--http-port takes a port from 1 to 65535, not '70000'")]
    [InlineData("--frames -3", "--frames takes a positive whole number, not '-3'")]
    [InlineData("--frames many", "--frames takes a positive whole number, not 'many'")]
    [InlineData("--data", "Required argument missing for option: '--data'.")]
    [InlineData("--bogus-option", "Unrecognized command or argument '--bogus-option'.")]
    [InlineData("--Port=9999", "Unrecognized command or argument '--Port=9999'.")]
    [InlineData("play", "'play' is not a zaz:// link")]
    [InlineData("zaz://host:9933/123456 zaz://host:9933/654321", "Unrecognized command or argument 'zaz://host:9933/654321'.")]
    [InlineData("--join 123456", "--join needs the --server the room is on")]
    [InlineData("--server h --join 12345", "--join takes a six-digit room number, not '12345'")]
    [InlineData("--server h zaz://host:9933/123456", "the link names the server and the room; leave out --server")]
    [InlineData("--join=123456 zaz://host:9933/123456", "the link names the server and the room; leave out --join")]
    [InlineData("zaz://host:9933/123", "'zaz://host:9933/123' names no six-digit room")]
    public void A_bad_or_unknown_option_is_named(string line, string problem)
    {
        // Looks for the expected text among the problems, so a line that raises further ones still
        // passes.
        Assert.Contains(problem, AppOptions.Parse(line.Split(' ')).Problems);
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(Zaz.App.Program.ExitBadOptions, "--bogus-option 1")]
    [InlineData(Zaz.App.Program.ExitBadOptions, "--frames=0")]
    public void The_app_ends_with_its_exit_code_before_opening_a_window(int exit, string line)
    {
        // Main runs inside the test process, so these lines must all be ones that make it return
        // early.
        Assert.Equal(exit, Zaz.App.Program.Main(line.Split(' ')));
    }

    /// <summary>
    /// Each source overrides the one before, traced by key: Zone is "file" in the file and "set" in
    /// the pair, so "set" wins; APP is 3 in the file and 4 in the environment, so 4 wins. The
    /// server argument leaves the IP list alone and shows up as Test and TestIP.
    /// </summary>
    [Fact]
    public void The_client_configuration_takes_the_file_then_the_environment_then_set_pairs_then_the_server()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zaz-client-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """
            {
              // comments and trailing commas are fine
              "IP": ["10.0.0.1", "10.0.0.2"], "Zone": "file", "APP": 3, "Colour": "red", "Game": "two", "WxSecret": "s3cret",
            }
            """);
        Environment.SetEnvironmentVariable(ClientConfigLoader.EnvironmentPrefix + "APP", "4");
        try
        {
            var loaded = ClientConfigLoader.Load(["Zone=set", "windowNames=login, lobby", "Version", "debug=maybe"], path, server: "192.168.1.20");

            var config = loaded.Config;
            Assert.Equal(["10.0.0.1", "10.0.0.2"], config.IP);
            Assert.Equal(["login", "lobby"], config.windowNames);
            Assert.Equal(("set", 4, 1, "s3cret"), (config.Zone, config.APP, config.Game, config.WxSecret));
            Assert.Equal((true, "192.168.1.20"), (config.Test, config.TestIP));
            // A bad value keeps what was there and adds a problem, so Game stays 1 and loading
            // goes on. The list is compared in order: the file's problems first, then those of the
            // --set pairs.
            Assert.Equal([
                "unknown configuration key 'Colour'",
                "configuration key 'Game' needs a value of type whole number; kept 1",
                "--set needs key=value, not 'Version'",
                "configuration key 'debug' needs a value of type true/false; kept False",
            ], loaded.Problems);
        }
        finally
        {
            // Setting null deletes the variable; left behind, it would override APP for any later
            // load in this process.
            Environment.SetEnvironmentVariable(ClientConfigLoader.EnvironmentPrefix + "APP", null);
            File.Delete(path);
        }
    }

    [Fact]
    public void An_unreadable_configuration_file_leaves_the_built_in_values()
    {
        var loaded = ClientConfigLoader.Load([], "/nonexistent/zaz-client.json");

        Assert.Equal("zaz", loaded.Config.Zone);
        // Single also proves that exactly one problem was reported. Only the start of the message
        // is compared; whatever follows the path is left open.
        Assert.StartsWith("cannot read the configuration file '/nonexistent/zaz-client.json'", Assert.Single(loaded.Problems));
    }
}
