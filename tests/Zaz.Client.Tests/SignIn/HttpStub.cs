/*
 * Gives the sign-in tests a real HTTP server on the loopback address and a credential store in
 * memory. The constructor starts listening and a background loop accepts connections, handing each
 * to a task of its own that reads the request, records it, looks up the route by path, writes the
 * answer and closes. Tests fill Routes before the client asks and read Requests and Bodies
 * afterwards from their own thread, which is why these collections are concurrent. Dispose ends
 * the loop and frees the port.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zaz.Client.Platform;

namespace Zaz.Client.Tests.SignIn;

/// <summary>What the stub sends for one request: a status and a body, or a connection closed without a word.</summary>
public sealed record StubAnswer(int Status, byte[] Body, bool Drop = false)
{
    public static StubAnswer Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json));
    public static StubAnswer Bytes(byte[] body) => new(200, body);
    /// <summary>
    /// Status 0 and the empty body are never sent, because Serve checks Drop before it writes
    /// anything.
    /// </summary>
    public static readonly StubAnswer Hangup = new(0, [], Drop: true);
}

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port of its own: one request per connection, answered by
/// <see cref="Answer"/> from the path and query; every request line is written down.
/// </summary>
public sealed class HttpStub : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so stubs in tests that run side by side do not
    /// collide; Port reads the chosen number back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public HttpStub()
    {
        // Binds the port, so it has to come before the accept loop and before anyone reads Port or
        // BaseUrl.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>Path (without query) → the answer; unknown paths get 404.</summary>
    public ConcurrentDictionary<string, Func<string, StubAnswer>> Routes { get; } = new(StringComparer.Ordinal);

    /// <summary>"GET /path?query", oldest first.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The bodies of the requests, in the same order.</summary>
    public ConcurrentQueue<byte[]> Bodies { get; } = new();

    public string[] RequestsTo(string path) =>
        Requests.Where(r => r.Split(' ')[1].Split('?')[0] == path).ToArray();

    /// <summary>
    /// Replaces any earlier answer for the path and gives the same one whatever the query is.
    /// </summary>
    public void Reply(string path, string json) => Routes[path] = _ => StubAnswer.Json(json);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling or closing the listener is the normal way for the loop to end, so
                // these exceptions are not passed on to Dispose.
                return;
            }
            // Not awaited, so a route that takes its time does not keep the next connection from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // The client closed before the blank line, or the head reached 64 KiB without one;
                // nothing is recorded and no answer is sent.
                if (head is null) return;
                var line = head.Split("\r\n")[0];
                Requests.Enqueue(line);
                // Splits each header at its first colon, so Content-Length: 12 gives 12. Without
                // such a header the result is 0, and an empty body is recorded, as for a plain
                // GET.
                var length = head.Split("\r\n").Select(h => h.Split(':', 2)).Where(h => h.Length == 2 && h[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(h => int.Parse(h[1].Trim())).FirstOrDefault();
                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                Bodies.Enqueue(body);
                var target = line.Split(' ')[1];
                var path = target.Split('?')[0];
                // The route gets the query without its question mark: /a?x=1 passes x=1, and a
                // target without a query passes an empty string.
                var query = target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : "";
                var answer = Routes.TryGetValue(path, out var route) ? route(query) : StubAnswer.Json("{}", 404);
                // Leaving here disposes the client, so the other side sees the connection end
                // without a status line.
                if (answer.Drop) return;
                var header = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: application/octet-stream\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
            {
            }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 64 * 1024)
        {
            // Reads one byte at a time so as to stop right after the blank line; a larger read
            // could swallow the start of the body, which Serve reads from the same stream.
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            if (buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n')
                return Encoding.ASCII.GetString([.. buffer]);
        }
        return null;
    }

    public void Dispose()
    {
        // Cancelling first releases the pending accept, then the listener closes, and the wait
        // gives the accept loop up to five seconds to finish.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}

/// <summary>Credentials in memory, for scenes that need no file.</summary>
public sealed class MemoryCredentials : IProtectedStore
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// A key that is not stored gives null rather than an exception.
    /// </summary>
    public string? Get(string key) => Values.GetValueOrDefault(key);
    public void Set(string key, string value) => Values[key] = value;
    public void Delete(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
}
