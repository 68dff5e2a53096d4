/*
 * Runs the WebSocket route end to end on loopback: TestServer supplies the game listener,
 * TunnelHost opens a WebSocket endpoint that feeds the same listener, and ClientProbe is given a
 * closed game port so that only the tunnel can carry its session. The tests go through login and
 * large messages, failure of both routes, a server shutdown, malformed input and a plain HTTP
 * request. Where the bytes themselves must be wrong, a raw ClientWebSocket takes the probe's
 * place, and ReceiveCloseReason turns what it receives into text to compare.
 */
using System.Net.WebSockets;

namespace Zaz.Protocol.Tests;

/// <summary>The fallback path: the same frames over a WebSocket on the HTTP port when the game port is shut.</summary>
public class TunnelTests
{
    [Fact]
    public async Task With_the_game_port_shut_the_client_logs_in_and_talks_over_the_tunnel()
    {
        await using var server = await TestServer.StartAsync();
        await using var tunnel = await TunnelHost.StartAsync(server.Listener);
        using var client = new ClientProbe();

        client.Connection.Connect("127.0.0.1", Waits.ClosedPort(), "zaz", useWebTunnel: true, httpPort: tunnel.Port);
        Assert.Equal("connection True", await client.Next("connection"));
        client.Connection.Login("u", "", "");
        Assert.Equal("login u zaz", await client.Next("login"));

        // Larger than one WebSocket read on either side, so the messages arrive in several pieces.
        var big = new TypedObject().PutUtfString("filler", new string('大', 20_000)).PutIntArray("cards", [.. Enumerable.Range(1, 20)]);
        // Both commands go out before either reply is awaited, so the two reply checks also prove
        // that answers keep the order of sending.
        client.Connection.Send("WebTest", new TypedObject().PutInt("father", -1));
        client.Connection.Send("GHZOutCard", new TypedObject().PutInt("father", 7).PutObject("big", big));

        Assert.Equal("reply WebTest", await client.Next("reply"));
        Assert.Equal("reply GHZOutCard", await client.Next("reply"));
        var echo = client.Replies[1].GetObject("echo")!;
        Assert.Equal(7, echo.GetInt("father"));
        Assert.True(big.ContentEquals(echo.GetObject("big")));
        // A tunnelled client counts among the listener's own sessions. Single also fails if the
        // refused attempt on the game port had left a session behind.
        var session = Assert.Single(server.Listener.Sessions);
        Assert.Equal("u", session.UserName);
        Assert.Equal(System.Net.IPAddress.Loopback, session.LocalAddress);
    }

    [Fact]
    public async Task When_both_paths_fail_the_connection_result_names_both()
    {
        using var client = new ClientProbe();

        client.Connection.Connect("127.0.0.1", Waits.ClosedPort(), "zaz", useWebTunnel: true, httpPort: Waits.ClosedPort());

        var result = await client.Next("connection");
        // Next returns the whole recorded line, error text included: the direct route comes first
        // and the tunnel follows after "; ".
        Assert.StartsWith("connection False cannot connect to 127.0.0.1:", result);
        Assert.Contains("; tunnel ws://127.0.0.1:", result);
        Assert.Equal(ConnectionState.Disconnected, client.Connection.State);
    }

    [Fact]
    public async Task A_tunnel_session_ends_with_the_server_and_hears_why()
    {
        var server = await TestServer.StartAsync();
        await using var tunnel = await TunnelHost.StartAsync(server.Listener);
        using var client = new ClientProbe();
        client.Connection.Connect("127.0.0.1", Waits.ClosedPort(), "zaz", useWebTunnel: true, httpPort: tunnel.Port);
        await client.Next("connection True");
        client.Connection.Login("u", "", "");
        await client.Next("login");

        // Stopping the server is the step under test, hence no "await using" on it. The tunnel
        // host is still up at this point, so the close has to come from the listener.
        await server.DisposeAsync();

        Assert.Equal("lost " + GameListener.StoppingReason, await client.Next("lost"));
        Assert.Equal(GameListener.StoppingReason, (await server.NextDisconnect()).Reason);
    }

    /// <summary>
    /// Each row fails at a different layer: the WebSocket message type, the length prefix (100, 0,
    /// 0, 0, then only 1, 2), and the kind byte inside a frame whose length is right (1, 0, 0, 0,
    /// 77). The string is a fragment looked for in both the close reason and the server log.
    /// </summary>
    public static TheoryData<string, WebSocketMessageType, byte[]> TunnelGarbage => new()
    {
        { "text message on the tunnel", WebSocketMessageType.Text, "hello"u8.ToArray() },
        { "prefix says 100 bytes, 2 follow", WebSocketMessageType.Binary, [.. Bytes.LengthPrefix(100), 1, 2] },
        { "unknown message kind 77", WebSocketMessageType.Binary, Bytes.Frame(77) },
    };

    [Theory]
    [MemberData(nameof(TunnelGarbage))]
    public async Task Garbage_on_the_tunnel_ends_that_connection_only(string reason, WebSocketMessageType type, byte[] garbage)
    {
        await using var server = await TestServer.StartAsync();
        await using var tunnel = await TunnelHost.StartAsync(server.Listener);
        // Logged in over the game port before the garbage is sent, so its reply at the end shows
        // that the listener still serves other connections.
        using var healthy = new ClientProbe();
        await healthy.ConnectAndLogin(server.Port);
        using var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri($"ws://127.0.0.1:{tunnel.Port}{WebTunnel.DefaultPath}"), CancellationToken.None);

        await raw.SendAsync(garbage, type, endOfMessage: true, CancellationToken.None);

        Assert.Contains(reason, await ReceiveCloseReason(raw));
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Warning") && l.Contains(reason));
        healthy.Connection.Send("WebTest", new TypedObject());
        Assert.Equal("reply WebTest", await healthy.Next("reply"));
    }

    [Fact]
    public async Task A_plain_HTTP_request_to_the_tunnel_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        await using var tunnel = await TunnelHost.StartAsync(server.Listener);
        using var http = new HttpClient();

        var response = await http.GetAsync($"http://127.0.0.1:{tunnel.Port}{WebTunnel.DefaultPath}");

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Listener.Sessions);
    }

    /// <summary>Reads frames until the server closes the WebSocket; returns the reason of its close frame.</summary>
    private static async Task<string> ReceiveCloseReason(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        string? reason = null;
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Each piece lands behind the one before it, because a frame can only be decoded
                // once EndOfMessage says it is whole.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None).AsTask().Within("the tunnel");
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (result.MessageType == WebSocketMessageType.Close) break;
            // The reason travels in the protocol's own CloseMessage, sent as WebSocket data ahead
            // of the close, so it is kept until the socket closes.
            if (FrameCodec.DecodeFrame(buffer.AsSpan(0, length)) is CloseMessage close) reason = close.Reason;
        }
        // A readable text instead of null lets the caller's Contains fail with a message that
        // explains itself.
        return reason ?? "(closed without a reason)";
    }
}
