using Zaz.Protocol;

namespace Zaz.EndToEnd.Server;

/// <summary>
/// A player over the real protocol library: signs in, sends commands with reply routing, and keeps what the
/// server told it of its own hand, the way the client's table does.
/// </summary>
internal sealed class TableClient : IDisposable
{
    /// <summary>Generous: only a broken test ever waits this long.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly List<(string Name, TypedObject Body)> _inbox = [];
    private readonly string _unionId;
    private int _consumed;
    private int _father;
    private bool _connected;
    private bool _loggedIn;
    private readonly Action? _whileWaiting;

    /// <param name="whileWaiting">Run between looks while a wait lasts: a test with no stage moves the server's time there.</param>
    public TableClient(string unionId, Action? whileWaiting = null)
    {
        _unionId = unionId;
        _whileWaiting = whileWaiting;
        Connection = new ServerConnection();
        Connection.Connection += (ok, _) => _connected = ok;
        Connection.LoggedIn += (_, _) => _loggedIn = true;
        Connection.CommandReply += (name, body) => _inbox.Add((name, body));
    }

    public ServerConnection Connection { get; }

    public long UserId { get; private set; }

    public int Seat { get; private set; } = -1;

    public List<int> Hand { get; } = [];

    public HashSet<int> Blacks { get; } = [];

    /// <summary>Connects, logs into the zone and signs in with the test identity; returns the "UserLogin" answer.</summary>
    public async Task<TypedObject> SignIn(int port, string host = "127.0.0.1")
    {
        var login = await TrySignIn(port, new TypedObject()
            .PutUtfString("nickname", Uri.EscapeDataString("测试" + _unionId)).PutInt("sex", 1)
            .PutUtfString("unionid", _unionId).PutFloat("version", 1f).PutUtfString("headimgurl", ""), host);
        Assert.True(login.GetBool("success"), login.GetUtfString("reason"));
        return login;
    }

    /// <summary>Connects, logs into the zone and sends "UserLogin" with <paramref name="keys"/>; returns the answer.</summary>
    public async Task<TypedObject> TrySignIn(int port, TypedObject keys, string host = "127.0.0.1")
    {
        Connection.Connect(host, port, "zaz", useWebTunnel: false, httpPort: 0);
        await Until(() => _connected, "the connection");
        Connection.Login("e2e-" + _unionId, "", "zaz");
        await Until(() => _loggedIn, "the zone login");
        Send("UserLogin", keys, routed: false);
        var login = await Next("UserLogin");
        if (login.GetBool("success")) UserId = login.GetLong("id");
        return login;
    }

    /// <summary>Sends a command with the client's fixed keys; returns its callback key (-1 when not routed).</summary>
    public int Send(string command, TypedObject args, bool routed = true)
    {
        var father = routed ? ++_father : -1;
        var body = new TypedObject().PutInt("father", father).PutInt("app", 1).PutInt("game", 1);
        foreach (var key in args.Keys)
            Copy(args, body, key);
        Connection.Send(command, body);
        return father;
    }

    /// <summary>The next message named <paramref name="name"/> after those already taken, waiting for it.</summary>
    public async Task<TypedObject> Next(string name)
    {
        TypedObject? found = null;
        await Until(() =>
        {
            for (; found is null && _consumed < _inbox.Count; _consumed++)
                if (_inbox[_consumed].Name == name)
                    found = _inbox[_consumed].Body;
            return found is not null;
        }, "the message " + name);
        return found!;
    }

    /// <summary>Every message named <paramref name="name"/> received so far, taken or not.</summary>
    public IReadOnlyList<TypedObject> Received(string name) =>
        _inbox.Where(m => m.Name == name).Select(m => m.Body).ToList();

    /// <summary>The next message of any name, waiting for it.</summary>
    public async Task<(string Name, TypedObject Body)> Next()
    {
        await Until(() => _consumed < _inbox.Count, "any message");
        return _inbox[_consumed++];
    }

    /// <summary>Takes the table as the answer to creating or entering a room shows it.</summary>
    public void Seated(TypedObject table)
    {
        Assert.True(table.GetBool("success"), table.GetUtfString("reason"));
        Seat = table.GetInt("seat");
        Hand.Clear();
        Hand.AddRange(table.GetIntArray("handcards"));
        Blacks.Clear();
        Blacks.UnionWith(table.GetIntArray("blacks"));
    }

    /// <summary>Follows the hand through the table messages that change it.</summary>
    public void Track(string name, TypedObject body)
    {
        switch (name)
        {
            case "GHZSendCards":
                Hand.Clear();
                Hand.AddRange(body.GetIntArray("handcards"));
                Blacks.Clear();
                break;
            case "GHZBlack" when body.GetInt("seat") == Seat:
                Blacks.Add(body.GetInt("card"));
                break;
            case "GHZSelect" when body.GetInt("seat") == Seat:
                var meld = body.GetObject("hua")!;
                var cards = meld.GetIntArray("cards");
                if (meld.GetInt("type") is 31 or 32 or 33)
                {
                    Hand.Remove(cards[0]);
                    Hand.Remove(cards[1]);
                }
                else
                    for (var i = 0; i < 4 && Hand.Remove(cards[0]); i++)
                    {
                    }
                break;
        }
    }

    /// <summary>Answers its turns (any card the server takes, hu when offered, otherwise cancel) until the result.</summary>
    public async Task<TypedObject> PlayUntilResult()
    {
        var tried = new HashSet<int>();
        for (var messages = 0; messages < 5000; messages++)
        {
            var (name, body) = await Next();
            Track(name, body);
            switch (name)
            {
                case "GHZResult":
                    return body;
                case "GHZOutHint" when body.GetInt("order") == Seat:
                    tried.Clear();
                    Discard(tried);
                    break;
                case "GHZOutCard" when body.GetInt("father") > 0:
                    if (body.GetBool("success"))
                        Hand.Remove(body.GetInt("card"));
                    else
                        Discard(tried);
                    break;
                case "GHZSelectBoard":
                    var board = body.GetObject("selectboard")!;
                    var actions = board.GetUtfStringArray("actions");
                    var hu = Array.IndexOf(actions, "hu");
                    if (hu >= 0)
                        Send("GHZHuCard", new TypedObject().PutInt("card", board.GetIntArray("cards")[hu]));
                    else
                        Send("GHZCancel", new TypedObject());
                    break;
            }
        }
        throw new InvalidOperationException("the round did not end");
    }

    /// <summary>Plays every round of room <paramref name="number"/>, sitting down again after each result; returns the last result.</summary>
    public async Task<TypedObject> PlayRoom(int number)
    {
        while (true)
        {
            var result = await PlayUntilResult();
            if (result.GetBool("big"))
                return result;
            Send("GHZEnterRoom", new TypedObject().PutInt("no", number).PutFloat("x", 0f).PutFloat("y", 0f));
        }
    }

    private void Discard(HashSet<int> tried)
    {
        var card = Hand.Where(c => !tried.Contains(c)).OrderBy(c => Blacks.Contains(c)).FirstOrDefault();
        Assert.True(card != 0, "the server took none of the cards in hand");
        tried.Add(card);
        Send("GHZOutCard", new TypedObject().PutInt("card", card));
    }

    public void Dispose() => Connection.Dispose();

    /// <summary>Lets the connection deliver until <paramref name="condition"/> holds.</summary>
    public Task WaitUntil(Func<bool> condition, string what) => Until(condition, what);

    private async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            Connection.ProcessEvents();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("gave up waiting for " + what);
            _whileWaiting?.Invoke();
            await Task.Delay(2);
        }
    }

    private static void Copy(TypedObject from, TypedObject to, string key)
    {
        switch (from.KindOf(key))
        {
            case TypedKind.Int: to.PutInt(key, from.GetInt(key)); break;
            case TypedKind.Long: to.PutLong(key, from.GetLong(key)); break;
            case TypedKind.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case TypedKind.Bool: to.PutBool(key, from.GetBool(key)); break;
            case TypedKind.UtfString: to.PutUtfString(key, from.GetUtfString(key)); break;
            default: throw new ArgumentException("no such key kind in a command: " + key);
        }
    }
}
