/*
 * Clients whose game port cannot be reached still sign in through the web tunnel on the server's
 * HTTP port, and are told why when the server stops. Each test starts a TestGameServer, points a
 * CoreClient at a port from ClosedPort together with the real HTTP port, and then waits for the
 * client's events in the order connection, login, lost. Both tests run with HttpOnFirstConnection
 * off and on.
 */
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Tests.Core;

public sealed class TunnelTests
{
    // The web host started with the server, or by the tunnel's own first connection (the app's server).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_the_game_port_unreachable_the_sign_in_chain_runs_over_the_HTTP_port(bool httpOnFirstConnection)
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { HttpOnFirstConnection = httpOnFirstConnection });
        using var client = new CoreClient();
        var shut = ClosedPort();

        client.Connection.Connect("127.0.0.1", shut, "zaz", useWebTunnel: true, httpPort: server.Server.HttpPort);
        Assert.Equal("connection True", await client.NextEvent("connection"));
        client.Connection.Login("device 1", "", "");
        Assert.Equal("login device 1 zaz", await client.NextEvent("login"));

        Assert.True((await client.Request(GameCommands.AppInfo, father: -1)).GetBool("success"));
        Assert.Equal(Storage.IUserStore.FirstId, (await client.UserLogin("union-a")).GetLong("id"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Stopping_the_server_tells_a_tunnel_client_why_and_does_not_wait_for_it(bool httpOnFirstConnection)
    {
        var server = await TestGameServer.StartAsync(new ServerOptions { HttpOnFirstConnection = httpOnFirstConnection });
        using var client = new CoreClient();
        client.Connection.Connect("127.0.0.1", ClosedPort(), "zaz", useWebTunnel: true, httpPort: server.Server.HttpPort);
        await client.NextEvent("connection True");
        client.Connection.Login("device 1", "", "");
        await client.NextEvent("login");

        var stopping = System.Diagnostics.Stopwatch.StartNew();
        // The limit here only keeps a hung stop from blocking the run; the ten-second check
        // further down is the real expectation.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(60));
        stopping.Stop();

        Assert.Equal("lost " + GameListener.StoppingReason, await client.NextEvent("lost"));
        // Well under the web host's own shutdown timeout, which a lingering tunnel would run into.
        Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(10), $"stopping took {stopping.Elapsed}");
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The socket never listens and is closed
    /// on return, so a TCP connect to that port finds no listener and only the tunnel is left.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
