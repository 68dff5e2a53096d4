/*
 * Checks how a connection between a real client and a test server on loopback ends, and what each
 * side is told. ClientProbe records client events as lines such as "lost" plus the reason, and
 * Next waits for one with the given beginning; NextDisconnect gives what the server's zone was
 * told. The cases cover a stop by the server, a disconnect by the client, failed connects and a
 * peer that stops reading.
 */
namespace Zaz.Protocol.Tests;

public class ConnectionEndTests
{
    [Fact]
    public async Task Stopping_the_server_reports_the_loss_with_its_reason_on_both_sides()
    {
        var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);

        // Disposing is the act under test here, so the server is not declared with await using.
        await server.DisposeAsync();

        Assert.Equal("lost " + GameListener.StoppingReason, await client.Next("lost"));
        Assert.Equal(GameListener.StoppingReason, (await server.NextDisconnect()).Reason);
        Assert.False(client.Connection.IsConnected);
    }

    [Fact]
    public async Task A_client_disconnect_is_reported_once_on_each_side()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);

        client.Connection.Disconnect();
        // The second call finds the connection already ended and must not raise another event.
        client.Connection.Disconnect();

        Assert.Equal("lost disconnected by the client", await client.Next("lost"));
        Assert.Equal("client closed: disconnected by the client", (await server.NextDisconnect()).Reason);
        await Waits.Until(() => server.Listener.Sessions.Count == 0, "the session to go");
        // Raises whatever is still queued, so that a second "lost" would be seen by the count
        // below.
        client.Pump();
        Assert.Single(client.Events, e => e.StartsWith("lost"));
        // NextDisconnect has already taken the one report, so anything left here would be a
        // duplicate.
        Assert.Empty(server.Zone.Disconnects);
    }

    [Fact]
    public async Task After_a_loss_the_same_connection_object_connects_again()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);
        client.Connection.Disconnect();
        await client.Next("lost");

        await client.ConnectAndLogin(server.Port, user: "again");

        client.Connection.Send("WebTest", new TypedObject());
        Assert.Equal("reply WebTest", await client.Next("reply"));
    }

    [Fact]
    public async Task A_refused_direct_connection_without_the_tunnel_fails_with_the_reason()
    {
        using var client = new ClientProbe();

        // With the web tunnel off there is nothing to fall back on, and the refused port decides
        // the result.
        client.Connection.Connect("127.0.0.1", Waits.ClosedPort(), "zaz", useWebTunnel: false, httpPort: 0);

        Assert.StartsWith("connection False cannot connect to 127.0.0.1:", await client.Next("connection"));
        Assert.Equal(ConnectionState.Disconnected, client.Connection.State);
    }

    [Fact]
    public async Task A_second_connect_while_connected_fails_and_leaves_the_first_alone()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);

        client.Connection.Connect("127.0.0.1", server.Port, "zaz", useWebTunnel: false, httpPort: 0);

        // The longer beginning keeps the "connection True" of the first connect from matching.
        Assert.Equal("connection False already connected or connecting", await client.Next("connection False"));
        client.Connection.Send("WebTest", new TypedObject());
        Assert.Equal("reply WebTest", await client.Next("reply"));
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_dropped_instead_of_buffered()
    {
        // A small queue limit and a short grace make the overflow and the close come quickly.
        var options = new GameListenerOptions { MaxQueuedBytes = 256 * 1024, CloseGrace = TimeSpan.FromMilliseconds(200) };
        await using var server = await TestServer.StartAsync(options);
        await using var stuck = await RawPeer.ConnectAsync(server.Port, receiveBuffer: 4096);
        await stuck.HandshakeAndLogin();
        using var healthy = new ClientProbe();
        await healthy.ConnectAndLogin(server.Port);

        // The peer reads nothing after its login and has a small receive buffer, so what the
        // server sends piles up in the session's queue until it passes MaxQueuedBytes.
        await stuck.Send(new CommandMessage("Flood", new TypedObject()));

        Assert.Equal(Session.OutboundOverflowReason, (await server.NextDisconnect()).Reason);
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Warning") && l.Contains("not reading"));
        // Another client's session must still be served after the stuck one was dropped.
        healthy.Connection.Send("WebTest", new TypedObject());
        Assert.Equal("reply WebTest", await healthy.Next("reply"));
    }
}
