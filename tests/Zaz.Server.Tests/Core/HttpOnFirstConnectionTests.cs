/*
 * Starts a server with HttpOnFirstConnection set and checks both ends of its HTTP port's life:
 * eight simultaneous first requests are all answered, and a stop before any request leaves the
 * port refusing connections.
 */
using System.Net;
using System.Net.Sockets;

namespace Zaz.Server.Tests.Core;

/// <summary>The HTTP port of a server whose web host waits for the first connection (the app's own server).</summary>
public sealed class HttpOnFirstConnectionTests
{
    static Task<TestGameServer> Start() => TestGameServer.StartAsync(new ServerOptions { HttpOnFirstConnection = true });

    [Fact]
    public async Task Connections_that_arrive_together_while_the_host_starts_are_all_answered()
    {
        await using var server = await Start();
        Assert.NotEqual(0, server.Server.HttpPort);

        // Each request has its own HttpClient, so eight separate connections compete to be the
        // first. A 404 is enough: it proves the request reached a running host.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(async i =>
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Server.HttpPort}") };
            return (await http.GetAsync($"/voice/231452071234{i}r123456i100001.wav")).StatusCode;
        }));

        Assert.All(answers, status => Assert.Equal(HttpStatusCode.NotFound, status));
    }

    [Fact]
    public async Task A_server_stopped_before_any_connection_closes_its_HTTP_port()
    {
        var server = await Start();
        var port = server.Server.HttpPort;

        // Without a first connection to start the web host, a stop could wait forever; the limit
        // turns that hang into a failure.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));

        using var probe = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var refused = await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}
