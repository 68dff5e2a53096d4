/*
 * Logins over the direct game port are refused with the exact code and text the client receives,
 * and full zones or servers take players again once places free up. Each test starts its own
 * TestGameServer with the limits or bans under test, and CoreClient.Login returns the outcome as
 * one line, starting with "login " or "login-error ". Where a place has to free up first,
 * WaitForLogin retries, because the client learns of the end of a connection before the server has
 * handled it.
 */
using System.Net;
using Zaz.Protocol;
using Zaz.Server.Zone;

namespace Zaz.Server.Tests.Core;

public sealed class ZoneLoginTests
{
    /// <summary>
    /// Each row holds a label, the server's options, the zone asked for and the whole expected
    /// outcome. The /32 row bans just the loopback address, the /8 row a range containing it. The
    /// last row shows that zone names are case-sensitive: "ZAZ" is not "zaz".
    /// </summary>
    public static TheoryData<string, ServerOptions, string, string> Refusals => new()
    {
        { "wrong zone", new ServerOptions(), "north", $"login-error {LoginErrorCode.ZoneUnreachable} 连接不上大区服务器" },
        { "banned address", new ServerOptions { BannedAddresses = [IPNetwork.Parse("127.0.0.1/32")] }, "zaz", $"login-error {LoginErrorCode.AddressFrozen} 此IP被冻结" },
        { "banned network", new ServerOptions { BannedAddresses = [IPNetwork.Parse("127.0.0.0/8")] }, "zaz", $"login-error {LoginErrorCode.AddressFrozen} 此IP被冻结" },
        { "zone case", new ServerOptions(), "ZAZ", $"login-error {LoginErrorCode.ZoneUnreachable} 连接不上大区服务器" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_login_is_refused_with_the_code_and_text_the_client_shows(string why, ServerOptions options, string zone, string expected)
    {
        await using var server = await TestGameServer.StartAsync(options);
        using var client = new CoreClient();

        // The label is the failure message, so a failing row can be told from the others.
        Assert.True(expected == await client.Login(server.Port, zone), why);
        // A refused login must leave no session behind.
        Assert.Equal(0, server.Server.Sessions.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public async Task A_blank_user_name_is_refused_as_a_wrong_account(string user)
    {
        await using var server = await TestGameServer.StartAsync();
        using var client = new CoreClient();

        Assert.Equal($"login-error {LoginErrorCode.BadUserName} 账号错误", await client.Login(server.Port, user: user));
    }

    [Fact]
    public async Task A_full_zone_refuses_the_next_login_and_takes_one_again_when_a_seat_frees()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { MaxZoneSessions = 1 });
        using var first = new CoreClient();
        using var second = new CoreClient();
        using var third = new CoreClient();
        Assert.StartsWith("login ", await first.Login(server.Port));

        Assert.Equal($"login-error {LoginErrorCode.ZoneFull} {ZoneHandler.ZoneFullText}", await second.Login(server.Port));

        // The second client was refused and holds no seat, so the first one's leaving is what lets
        // the third in.
        first.Connection.Disconnect();
        await first.NextEvent("lost");
        await WaitForLogin(third, server.Port);
    }

    [Fact]
    public async Task A_full_server_counts_connections_not_yet_logged_in()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { MaxServerSessions = 1 });
        using var idle = new CoreClient();
        // Connected but never logged in, this client alone uses up the single server place.
        idle.Connection.Connect("127.0.0.1", server.Port, "zaz", useWebTunnel: false, httpPort: 0);
        Assert.Equal("connection True", await idle.NextEvent("connection"));
        using var late = new CoreClient();

        Assert.Equal($"login-error {LoginErrorCode.ServerFull} {ZoneHandler.ServerFullText}", await late.Login(server.Port));

        // The places of connections that ended are free again.
        foreach (var ended in new[] { idle, late })
        {
            ended.Connection.Disconnect();
            await ended.NextEvent("lost");
        }
        using var next = new CoreClient();
        await WaitForLogin(next, server.Port);
    }

    /// <summary>The freed place is seen once the server has handled the end, which the client hears first.</summary>
    private static async Task WaitForLogin(CoreClient client, int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            var outcome = await client.Login(port);
            if (outcome.StartsWith("login ", StringComparison.Ordinal)) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("still refused: " + outcome);
            // The refused connection is closed and its lost event consumed before the next try, so
            // the event cannot be mistaken for an outcome of that try.
            client.Connection.Disconnect();
            await client.NextEvent("lost");
        }
    }
}
