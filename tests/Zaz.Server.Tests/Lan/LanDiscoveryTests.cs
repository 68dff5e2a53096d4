/*
 * Checks the announcement format, the finder's list of servers and the announcer's choice of
 * addresses, from plain decoding up to a server in a second process. Decoding tests feed bytes to
 * ServerAnnouncement.TryDecode, and the listing theory hands announcements straight to
 * LanServerFinder.Remember. The socket tests open the finder first on port 0 and send to the port
 * it was given, so that parallel runs don't collide. Since datagrams arrive at their own pace,
 * those tests wait through Heard, which polls the finder's list.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zaz.Protocol.Discovery;
using Zaz.Server.Lan;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Lan;

/// <summary>
/// Servers announcing themselves and finders hearing them. Every announcement here goes to this machine's
/// loopback broadcast address, never onto a network.
/// </summary>
public sealed class LanDiscoveryTests
{
    private static readonly IPAddress LoopbackBroadcast = IPAddress.Parse("127.255.255.255");
    /// <summary>
    /// Measured on the real clock, also in the test that gives its finder a fake one.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// A null expectation means the datagram is refused. The second row holds the limits that still
    /// pass, ports 1 and 65535 and no players. Its escapes sit in a raw string, so it is the JSON
    /// reader that turns them into a control character and a text direction mark; both are dropped
    /// and the spaces trimmed, leaving "ab".
    /// </summary>
    [Theory]
    [InlineData("""{"zaz":1,"name":"客厅","port":9933,"httpPort":9934,"players":2}""", "客厅|9933|9934|2")]
    [InlineData("""{"zaz":1,"name":"  a\u0007b\u202e  ","port":1,"httpPort":65535,"players":0}""", "ab|1|65535|0")]
    [InlineData("""{"zaz":2,"name":"x","port":9933,"httpPort":9934,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":"","port":9933,"httpPort":9934,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":7,"port":9933,"httpPort":9934,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":"x","port":0,"httpPort":9934,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":"x","port":9933,"httpPort":70000,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":"x","port":9933,"httpPort":9934,"players":-1}""", null)]
    [InlineData("""{"zaz":1,"name":"x","port":9933.5,"httpPort":9934,"players":2}""", null)]
    [InlineData("""{"zaz":1,"name":"x","httpPort":9934,"players":2}""", null)]
    [InlineData("""[1,2,3]""", null)]
    [InlineData("""{"zaz":1,"name":"x",""", null)]
    [InlineData("", null)]
    public void Only_a_well_formed_announcement_is_read(string datagram, string? expected)
    {
        var heard = ServerAnnouncement.TryDecode(Encoding.UTF8.GetBytes(datagram));

        Assert.Equal(expected, heard is null ? null : $"{heard.Name}|{heard.GamePort}|{heard.HttpPort}|{heard.Players}");
    }

    [Fact]
    public void Long_names_and_oversized_datagrams_are_cut_or_dropped()
    {
        // Each of these characters takes three bytes in UTF-8, 300 for the name, yet the
        // announcement must survive the round trip with its name cut to MaxNameLength.
        var long_ = new ServerAnnouncement(new string('好', 100), 9933, 9934, 1);
        Assert.Equal(new string('好', ServerAnnouncement.MaxNameLength), ServerAnnouncement.TryDecode(long_.Encode())!.Name);

        // The fields the decoder needs are present and in range; the 600 spaces only make the
        // datagram too long.
        var padded = $$"""{"zaz":1,"name":"x","port":9933,"httpPort":9934,"players":2,"pad":"{{new string(' ', 600)}}"}""";
        Assert.Null(ServerAnnouncement.TryDecode(Encoding.UTF8.GetBytes(padded)));
        // The byte 0xff never occurs in UTF-8, so this can't be read as text.
        Assert.Null(ServerAnnouncement.TryDecode([0xff, 0xfe, 0x7b]));
    }

    [Fact]
    public void The_hosts_travel_in_the_announcement_and_a_bad_list_names_none()
    {
        // Sent along with an overlong name, to show that the hosts still arrive complete and in
        // order beside it.
        var hosts = new[] { IPAddress.Parse("192.168.1.20"), IPAddress.Loopback };
        Assert.Equal(hosts, ServerAnnouncement.TryDecode(new ServerAnnouncement(new string('好', 100), 9933, 9934, 1, hosts).Encode())!.HostAddresses);

        var odd = ServerAnnouncement.TryDecode(Encoding.UTF8.GetBytes(
            """{"zaz":1,"name":"x","port":9933,"httpPort":9934,"players":2,"hosts":[7,"::1","nonsense","10.0.0.1","10.0.0.1"]}"""));
        Assert.Equal([IPAddress.Parse("10.0.0.1")], odd!.HostAddresses);
        // When hosts is not a list the announcement is still accepted, with an empty list of
        // addresses.
        var notAList = ServerAnnouncement.TryDecode(Encoding.UTF8.GetBytes(
            """{"zaz":1,"name":"x","port":9933,"httpPort":9934,"players":2,"hosts":"10.0.0.1"}"""));
        Assert.Empty(notAList!.HostAddresses);
    }

    public static TheoryData<string, string[], string[]> HeardFrom => new()
    {
        // On the server's own machine: once through loopback, once through the network.
        { "one server, two of its addresses", ["客厅 9933 9934 192.168.1.20,127.0.0.1 from 127.0.0.1", "客厅 9933 9934 192.168.1.20,127.0.0.1 from 192.168.1.20"], ["客厅 192.168.1.20:9933"] },
        { "the network address first, whichever came first", ["客厅 9933 9934 192.168.1.20 from 192.168.1.20", "客厅 9933 9934 192.168.1.20 from 127.0.0.1"], ["客厅 192.168.1.20:9933"] },
        { "heard on loopback only", ["客厅 9933 9934 192.168.1.20 from 127.0.0.1"], ["客厅 127.0.0.1:9933"] },
        { "two servers of one machine", ["客厅 9933 9934 192.168.1.20 from 127.0.0.1", "客厅 9943 9944 192.168.1.20 from 127.0.0.1"], ["客厅 127.0.0.1:9933", "客厅 127.0.0.1:9943"] },
        { "other names", ["客厅 9933 9934 192.168.1.20 from 192.168.1.20", "楼上 9933 9934 192.168.1.20 from 127.0.0.1"], ["客厅 192.168.1.20:9933", "楼上 127.0.0.1:9933"] },
        { "two machines", ["客厅 9933 9934 192.168.1.20 from 192.168.1.20", "客厅 9933 9934 192.168.1.30 from 192.168.1.30"], ["客厅 192.168.1.20:9933", "客厅 192.168.1.30:9933"] },
        // Another machine copying a server's host list gets a line of its own.
        { "a copy from elsewhere", ["客厅 9933 9934 192.168.1.20 from 192.168.1.20", "客厅 9933 9934 192.168.1.20 from 192.168.1.66"], ["客厅 192.168.1.20:9933", "客厅 192.168.1.66:9933"] },
        // Servers that name no hosts are told apart by source, as before.
        { "no hosts named", ["客厅 9933 9934 - from 127.0.0.1", "客厅 9933 9934 - from 192.168.1.20"], ["客厅 127.0.0.1:9933", "客厅 192.168.1.20:9933"] },
    };

    /// <summary>Heard in memory: nothing is sent, so sources off this machine can be named.</summary>
    [Theory]
    [MemberData(nameof(HeardFrom))]
    public void One_server_heard_from_several_of_its_addresses_is_listed_once(string why, string[] datagrams, string[] listed)
    {
        using var finder = new LanServerFinder(port: 0);
        foreach (var line in datagrams)
        {
            // Splitting at spaces puts the word "from" in parts[4] and the source in parts[5], so
            // a name in the table must not contain a space.
            var parts = line.Split(' ');
            IPAddress[] hosts = parts[3] == "-" ? [] : [.. parts[3].Split(',').Select(IPAddress.Parse)];
            finder.Remember(new ServerAnnouncement(parts[0], int.Parse(parts[1]), int.Parse(parts[2]), 1, hosts), IPAddress.Parse(parts[5]));
        }

        // SequenceEqual also compares the order of the lines, and the message names the row that
        // failed.
        Assert.True(listed.SequenceEqual(finder.Servers.Select(s => $"{s.Name} {s.Address}:{s.GamePort}")),
            $"{why}: {string.Join(", ", finder.Servers)}");
    }

    [Fact]
    public async Task Datagrams_of_one_server_from_two_loopback_sources_make_one_line_and_a_server_naming_no_hosts_two()
    {
        // Every 127.x.y.z is this machine on Linux; elsewhere only 127.0.0.1 is.
        if (!OperatingSystem.IsLinux()) return;
        using var finder = new LanServerFinder(port: 0);
        var target = new IPEndPoint(IPAddress.Loopback, finder.Port);
        // The hosts argument is pasted in as raw JSON after the players, so it has to bring its
        // own leading comma; an empty one leaves the field out.
        static byte[] Crafted(string name, string hosts) => Encoding.UTF8.GetBytes(
            $$"""{"zaz":1,"name":"{{name}}","port":9933,"httpPort":9934,"players":3{{hosts}}}""");
        foreach (var source in new[] { "127.0.0.1", "127.0.0.2" })
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // Binding to the source address decides which sender the finder sees.
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.SendToAsync(Crafted("客厅", ""","hosts":["192.168.1.20","127.0.0.1"]"""), target);
            await socket.SendToAsync(Crafted("old", ""), target);
        }

        // This is the last of the four datagrams sent, so waiting for it gives the others time to
        // arrive before the list is compared.
        await Heard(finder, s => s.Name == "old" && s.Address.Equals(IPAddress.Parse("127.0.0.2")));
        // The server that names its hosts is shown by its players, as this test does not settle
        // which of the two sources is listed for it.
        Assert.Equal(["old 127.0.0.1", "old 127.0.0.2", "客厅 3"],
            finder.Servers.Select(s => s.Name == "old" ? $"{s.Name} {s.Address}" : $"{s.Name} {s.Players}"));
    }

    [Theory]
    [InlineData("192.168.1.20", "255.255.255.0", "192.168.1.255")]
    [InlineData("10.1.2.3", "255.255.0.0", "10.1.255.255")]
    [InlineData("127.0.0.1", "255.0.0.0", "127.255.255.255")]
    public void The_broadcast_address_sets_the_host_bits(string address, string mask, string broadcast) =>
        Assert.Equal(IPAddress.Parse(broadcast), LanAnnouncer.Broadcast(IPAddress.Parse(address), IPAddress.Parse(mask)));

    [Fact]
    public void A_server_on_loopback_announces_on_loopback_only()
    {
        Assert.Equal([LoopbackBroadcast], LanAnnouncer.Targets(new ServerOptions { Address = IPAddress.Loopback }));
        Assert.Equal([IPAddress.Loopback], LanAnnouncer.Hosts(new ServerOptions { Address = IPAddress.Loopback }));
        // An address set as LanAddress is used just as given, without a broadcast address being
        // worked out from it.
        Assert.Equal([IPAddress.Parse("127.1.2.3")], LanAnnouncer.Targets(new ServerOptions { LanAddress = IPAddress.Parse("127.1.2.3") }));
    }

    [Fact]
    public async Task A_finder_lists_the_server_with_its_players_and_forgets_it_once_it_stops()
    {
        // Time stands still for the finder until the test advances it, so nothing is forgotten
        // while the test waits for real datagrams.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        using var finder = new LanServerFinder(port: 0, time);
        await using var server = await TestGameServer.StartAsync(new ServerOptions
        {
            Lan = true, LanName = "楼上", LanAddress = LoopbackBroadcast, LanPort = finder.Port,
        });

        var found = await Heard(finder, s => s.Name == "楼上");
        Assert.Equal((IPAddress.Loopback, server.Port, server.Server.HttpPort, 0),
            (found.Address, found.GamePort, found.HttpPort, found.Players));

        using (var client = new CoreClient())
        {
            // The client has to stay connected until the count of 1 is heard, which is why the
            // wait is inside its using block.
            await client.SignIn(server.Port, "lan-player");
            await Heard(finder, s => s.Name == "楼上" && s.Players == 1);
        }

        // Stopped before the clock moves, since a further announcement would renew the entry. The
        // await using disposes the server again at the end, so DisposeAsync must bear a second
        // call.
        await server.DisposeAsync();
        // One second short of Forget the server is still listed; two more seconds put it one
        // second past, and it is gone.
        time.Advance(LanServerFinder.Forget - TimeSpan.FromSeconds(1));
        Assert.Single(finder.Servers);
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Empty(finder.Servers);
    }

    [Fact]
    public async Task A_second_process_finds_the_standalone_server_over_loopback()
    {
        using var finder = new LanServerFinder(port: 0);
        // Opened on the port the first finder already holds, so this also checks that two finders
        // can share one.
        using var listening = new LanServerFinder(port: finder.Port);
        var folder = TestGameServer.NewFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose the server's ports, so the test learns the game port only
        // from the announcement.
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zaz.Server.dll"), "--port", "0", "--http-port", "0", "--data", folder,
            "--lan", "--lan-name", "second-process", "--lan-address", LoopbackBroadcast.ToString(), "--lan-port", finder.Port.ToString(),
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // The output is read and thrown away; a redirected pipe that nobody empties fills up and
        // would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var found = await Heard(finder, s => s.Name == "second-process");
            // Every finder on the port hears it, and the game port it names takes connections.
            Assert.Contains(listening.Servers, s => s.Name == "second-process");
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(found.Address, found.GamePort);
        }
        finally
        {
            // The process must have exited before its data folder is deleted, as it may still have
            // files open there. Being in the finally block, this also happens when nothing was
            // heard.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Looks every 50 ms and returns the first match. When Patience runs out it throws with the
    /// servers that were heard, so that a failure shows what the list held instead.
    /// </summary>
    private static async Task<FoundServer> Heard(LanServerFinder finder, Func<FoundServer, bool> match)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (finder.Servers.FirstOrDefault(match) is { } found)
                return found;
            await Task.Delay(50);
        }
        throw new Xunit.Sdk.XunitException("no such server was heard: " + string.Join(", ", finder.Servers));
    }
}
