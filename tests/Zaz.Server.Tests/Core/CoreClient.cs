/*
 * Drives a ServerConnection from a test without a thread of its own. The connection's handlers
 * append to two lists, and Until is the one place that pumps the connection, so a test sees
 * progress only while it waits. NextEvent and NextMessage each read their list through a cursor
 * that only moves forward. The waits share these cursors, so they should be made one after
 * another. Login, SignIn and Request are sequences of sends and such waits.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Tests.Core;

/// <summary>
/// A protocol client that records its events as lines ("connection True", "login-error 5 大区人数已满",
/// "lost …") and the messages it receives, and waits for them by pumping.
/// </summary>
internal sealed class CoreClient : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);
    private readonly List<string> _events = [];
    private readonly List<(string Name, TypedObject Body)> _messages = [];
    /// <summary>
    /// Index of the first line not yet looked at. Lines passed over while looking for another count
    /// as consumed too.
    /// </summary>
    private int _consumedEvents;
    private int _consumedMessages;

    public CoreClient()
    {
        // Subscribed before anything can connect, so no event is missed. The error is added only
        // when there is one, which keeps the success line exactly "connection True".
        Connection.Connection += (ok, error) => _events.Add($"connection {ok}" + (error is null ? "" : " " + error));
        Connection.ConnectionLost += reason => _events.Add("lost " + reason);
        Connection.LoggedIn += (user, zone) => _events.Add($"login {user} {zone}");
        Connection.LoginError += (message, code) => _events.Add($"login-error {code} {message}");
        Connection.CommandReply += (name, body) => _messages.Add((name, body));
    }

    public ServerConnection Connection { get; } = new();

    public IReadOnlyList<string> Events => _events;

    /// <summary>Connects and sends a zone login; returns its outcome line ("login …" or "login-error …").</summary>
    public async Task<string> Login(int port, string zone = "zaz", string user = "device 1")
    {
        Connection.Connect("127.0.0.1", port, zone, useWebTunnel: false, httpPort: 0);
        // The prefix matches success and failure alike, so a failed connection is reported with
        // its error instead of by a timeout.
        var connected = await NextEvent("connection");
        if (connected != "connection True") throw new InvalidOperationException(connected);
        Connection.Login(user, "", zone);
        // Without a trailing space the prefix also matches "login-error", so a refusal is returned
        // as an outcome.
        return await NextEvent("login");
    }

    /// <summary>Logs in and signs in as <paramref name="unionId"/>; returns the "UserLogin" reply.</summary>
    public async Task<TypedObject> SignIn(int port, string unionId, string nickName = "%E5%B0%8F%E6%98%8E")
    {
        // The space after "login" is what excludes "login-error" here.
        Assert.StartsWith("login ", await Login(port));
        return await UserLogin(unionId, nickName);
    }

    /// <summary>Sends "UserLogin" as the client does and checks that it succeeded.</summary>
    public async Task<TypedObject> UserLogin(string unionId, string nickName = "%E5%B0%8F%E6%98%8E")
    {
        var reply = await Request(GameCommands.UserLogin, new TypedObject()
            .PutUtfString("nickname", nickName).PutInt("sex", 1).PutUtfString("unionid", unionId)
            .PutFloat("version", 1.0f).PutUtfString("headimgurl", "https://example.com/head.png"));
        Assert.True(reply.GetBool("success"), reply.GetUtfString("reason"));
        return reply;
    }

    /// <summary>Sends a routed command (father 1, app 1, game 1 before the given keys) and waits for the message of the same name.</summary>
    public Task<TypedObject> Request(string command, TypedObject? more = null, int father = 1)
    {
        var body = new TypedObject().PutInt("father", father).PutInt("app", 1);
        // AppInfo is the one command sent without a game key.
        if (command != GameCommands.AppInfo) body.PutInt("game", 1);
        foreach (var key in more?.Keys ?? []) CopyKey(more!, key, body);
        // The answer is matched by name alone, so an unread message of the same name that came
        // earlier would be taken for it.
        Connection.Send(command, body);
        return NextMessage(command);
    }

    /// <summary>
    /// With A, B and C received, waiting for B passes A and B and leaves the cursor at C; a later
    /// wait for A needs a new A.
    /// </summary>
    public async Task<TypedObject> NextMessage(string name)
    {
        TypedObject? found = null;
        await Until(() =>
        {
            for (; found is null && _consumedMessages < _messages.Count; _consumedMessages++)
                if (_messages[_consumedMessages].Name == name) found = _messages[_consumedMessages].Body;
            return found is not null;
        }, $"message {name} (so far: {string.Join(", ", _messages.Select(m => m.Name))})");
        return found!;
    }

    public async Task<string> NextEvent(string prefix)
    {
        string? found = null;
        await Until(() =>
        {
            for (; found is null && _consumedEvents < _events.Count; _consumedEvents++)
                if (_events[_consumedEvents].StartsWith(prefix, StringComparison.Ordinal)) found = _events[_consumedEvents];
            return found is not null;
        }, $"event {prefix} (so far: {string.Join(" | ", _events)})");
        return found!;
    }

    public void Dispose() => Connection.Dispose();

    /// <summary>
    /// Pumps and checks before looking at the clock, so the condition is tested at least once, and
    /// once more after the last pump.
    /// </summary>
    private async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            Connection.ProcessEvents();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("gave up waiting for " + what);
            await Task.Delay(2);
        }
    }

    private static void CopyKey(TypedObject from, string key, TypedObject to)
    {
        // Each value is read and written by its own kind, so it keeps its type on the wire. A kind
        // not listed throws instead of being left out silently.
        switch (from.KindOf(key))
        {
            case TypedKind.Int: to.PutInt(key, from.GetInt(key)); break;
            case TypedKind.Long: to.PutLong(key, from.GetLong(key)); break;
            case TypedKind.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case TypedKind.Bool: to.PutBool(key, from.GetBool(key)); break;
            case TypedKind.UtfString: to.PutUtfString(key, from.GetUtfString(key)); break;
            case TypedKind.Object: to.PutObject(key, from.GetObject(key)!); break;
            default: throw new ArgumentException($"key {key}: kind not needed here");
        }
    }
}
