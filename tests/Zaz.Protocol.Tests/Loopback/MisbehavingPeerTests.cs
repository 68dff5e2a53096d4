/*
 * Checks both ends of the protocol against peers that send rubbish, speak another version or fall
 * silent. RawPeer plays the bad client against a test server, or the bad server behind a plain
 * listening socket, and sends frames or raw bytes as told. Bad input has to end that one
 * connection with a reason the other side can read. The timeout tests run on a FakeTimeProvider,
 * so deadlines pass only when the test advances the clock, which it does once the connection has
 * reached the state under test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Zaz.Protocol.Tests;

public class MisbehavingPeerTests
{
    /// <summary>
    /// Each entry pairs a part of the expected reason with the bytes. The HTTP request fails on its
    /// length: "GET " read as a four-byte number is over 500 million in either byte order. The
    /// Command is a valid frame that merely comes too early, and the last entry is refused for its
    /// length of zero although more bytes follow.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "above the limit", Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: zaz\r\n\r\n") },
        { "above the limit", Bytes.LengthPrefix(int.MaxValue) },
        { "unknown message kind 200", Bytes.Frame(200, 1, 2, 3) },
        { "Command before the handshake", FrameCodec.Encode(new CommandMessage("WebTest", new TypedObject())) },
        { "magic", Bytes.Frame((byte)MessageKind.Handshake, (byte)'N', (byte)'O', (byte)'P', (byte)'E', 1, 0) },
        { "empty body", [0, 0, 0, 0, 9, 9, 9] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public async Task Garbage_ends_only_its_own_connection_with_a_logged_reason(string reason, byte[] garbage)
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);
        await using var peer = await RawPeer.ConnectAsync(server.Port);

        await peer.SendBytes(garbage);

        Assert.Contains(reason, await peer.ReceiveClose());
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Warning") && l.Contains(reason));
        // A client that was logged in before the garbage came must notice nothing.
        client.Connection.Send("WebTest", new TypedObject());
        Assert.Equal("reply WebTest", await client.Next("reply"));
        // The peer had not logged in, so the zone never knew it and is not told that it left.
        Assert.Empty(server.Zone.Disconnects);
    }

    [Fact]
    public async Task Garbage_after_login_ends_the_session_and_tells_the_zone()
    {
        await using var server = await TestServer.StartAsync();
        await using var peer = await RawPeer.ConnectAsync(server.Port);
        await peer.HandshakeAndLogin();

        await peer.SendBytes(Bytes.CommandWithValue(42, 0));

        Assert.Contains("unknown value tag 42", await peer.ReceiveClose());
        // Here the peer had logged in, so the zone does hear of the end, with the same reason the
        // peer gets.
        Assert.Contains("unknown value tag 42", (await server.NextDisconnect()).Reason);
    }

    /// <summary>
    /// Versions below and above the current one are refused alike; there is no falling back to an
    /// older one.
    /// </summary>
    [Theory]
    [InlineData((ushort)0)]
    [InlineData((ushort)2)]
    [InlineData(ushort.MaxValue)]
    public async Task A_handshake_of_another_version_is_refused_with_the_reason(ushort version)
    {
        await using var server = await TestServer.StartAsync();
        await using var peer = await RawPeer.ConnectAsync(server.Port);

        await peer.Send(new HandshakeMessage(version));

        Assert.Equal($"protocol version {version} is not supported; this server speaks {ProtocolVersion.Current}", await peer.ReceiveClose());
    }

    /// <summary>
    /// A null answer means that the server closes the connection without sending anything.
    /// </summary>
    public static TheoryData<string, byte[]?> ServerAnswers => new()
    {
        { "server speaks protocol version 2; this client speaks 1", FrameCodec.Encode(new HandshakeAcceptedMessage(2)) },
        { "server refused the connection: zone closed", FrameCodec.Encode(new CloseMessage("zone closed")) },
        { "protocol error: bad frame", Bytes.Frame(99) },
        { "protocol error: LoginAccepted instead of the handshake answer", FrameCodec.Encode(new LoginAcceptedMessage("u", "zaz")) },
        { "server closed the connection during the handshake", null },
    };

    [Theory]
    [MemberData(nameof(ServerAnswers))]
    public async Task The_client_refuses_a_server_that_does_not_answer_the_handshake_properly(string error, byte[]? answer)
    {
        using var listening = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back from LocalEndPoint for the
        // client.
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen();
        using var client = new ClientProbe();
        // Connect has to return before the handshake is answered, since the answer is sent further
        // down by this same test.
        client.Connection.Connect("127.0.0.1", ((IPEndPoint)listening.LocalEndPoint!).Port, "zaz", useWebTunnel: false, httpPort: 0);
        await using var fake = RawPeer.Over(await listening.AcceptAsync().Within("the client"));

        Assert.IsType<HandshakeMessage>(await fake.Receive());
        // The peer is disposed again at the end of the method, so RawPeer must bear a second
        // disposal.
        if (answer is null) await fake.DisposeAsync();
        else await fake.SendBytes(answer);

        Assert.StartsWith("connection False " + error, await client.Next("connection"));
        Assert.Equal(ConnectionState.Disconnected, client.Connection.State);
    }

    [Fact]
    public async Task A_server_that_never_answers_the_handshake_fails_the_connection_when_the_time_is_up()
    {
        var time = new FakeTimeProvider();
        using var listening = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen();
        var options = new ServerConnectionOptions { HandshakeTimeout = TimeSpan.FromSeconds(10) };
        using var client = new ClientProbe(options, time);
        client.Connection.Connect("127.0.0.1", ((IPEndPoint)listening.LocalEndPoint!).Port, "zaz", useWebTunnel: false, httpPort: 0);
        await using var silent = RawPeer.Over(await listening.AcceptAsync().Within("the client"));
        // Having the handshake in hand shows that the client has got as far as waiting for an
        // answer before the clock moves.
        Assert.IsType<HandshakeMessage>(await silent.Receive());

        time.Advance(TimeSpan.FromSeconds(9));
        client.Pump();
        // After 9 of the 10 seconds nothing may be reported yet; the next second reaches the
        // limit.
        Assert.Empty(client.Events);
        time.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal("connection False handshake failed: timed out or cancelled", await client.Next("connection"));
    }

    /// <summary>
    /// The last step the peer completes before it falls silent, which decides which of the three
    /// timeouts applies.
    /// </summary>
    public enum Stage { Connected, Handshaken, LoggedIn }

    [Theory]
    [InlineData(Stage.Connected, "no handshake in time")]
    [InlineData(Stage.Handshaken, "no login in time")]
    [InlineData(Stage.LoggedIn, "idle too long")]
    public async Task A_connection_that_stays_silent_too_long_is_closed(Stage stage, string reason)
    {
        var time = new FakeTimeProvider();
        var options = new GameListenerOptions
        {
            HandshakeTimeout = TimeSpan.FromSeconds(10),
            LoginTimeout = TimeSpan.FromSeconds(30),
            IdleTimeout = TimeSpan.FromSeconds(60),
        };
        await using var server = await TestServer.StartAsync(options, time);
        await using var peer = await RawPeer.ConnectAsync(server.Port);
        var wait = TimeSpan.FromSeconds(10);
        switch (stage)
        {
            case Stage.Connected:
                // Connecting returns before the server need have started the session; if the clock
                // moved first, the deadline would be counted from a later time.
                await Waits.Until(() => server.Listener.Sessions.Count == 1, "the session to start");
                break;
            case Stage.Handshaken:
                await peer.Send(new HandshakeMessage(ProtocolVersion.Current));
                Assert.IsType<HandshakeAcceptedMessage>(await peer.Receive());
                // Thirty seconds go well past the handshake limit of 10, so that limit must no
                // longer apply once the handshake is done.
                wait = TimeSpan.FromSeconds(30);
                break;
            default:
                await peer.HandshakeAndLogin();
                wait = TimeSpan.FromSeconds(60);
                break;
        }

        // One millisecond short of the limit the session must still stand, and the last
        // millisecond ends it, so a wrong or mixed-up timeout fails on one side or the other.
        time.Advance(wait - TimeSpan.FromMilliseconds(1));
        Assert.True(Assert.Single(server.Listener.Sessions).IsConnected);
        time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Equal(reason, await peer.ReceiveClose());
    }

    [Fact]
    public async Task Pings_keep_a_quiet_session_alive()
    {
        var time = new FakeTimeProvider();
        await using var server = await TestServer.StartAsync(new GameListenerOptions { IdleTimeout = TimeSpan.FromSeconds(60) }, time);
        await using var peer = await RawPeer.ConnectAsync(server.Port);
        await peer.HandshakeAndLogin();

        for (var stamp = 1; stamp <= 3; stamp++)
        {
            // Three times 50 s is 150 s, far beyond the idle limit of 60, but no single gap
            // reaches it.
            time.Advance(TimeSpan.FromSeconds(50));
            await peer.Send(new PingMessage(stamp));
            // Waiting for the pong makes sure the server has handled the ping before the clock
            // moves on; otherwise two gaps could add up to 100 s of silence.
            Assert.Equal(new PongMessage(stamp), await peer.Receive());
        }

        Assert.True(Assert.Single(server.Listener.Sessions).IsConnected);
    }
}
