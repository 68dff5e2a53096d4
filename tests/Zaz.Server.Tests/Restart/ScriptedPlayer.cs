using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Tests.Restart;

/// <summary>
/// A person at the table, played by the test: reads the table by re-entering (as a client coming back does),
/// passes every offer and discards the first card the room takes.
/// </summary>
internal sealed class ScriptedPlayer(string unionId) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly List<(string Name, TypedObject Body)> _messages = [];
    private ServerConnection? _connection;

    public string UnionId { get; } = unionId;

    public int Seat { get; private set; } = -1;

    /// <summary>The table of the last look.</summary>
    public TableSnapshot? LastTable { get; private set; }

    public bool Connected => _connection?.IsConnected ?? false;

    /// <summary>Results heard: one per finished round, and the totals when the room is dissolved.</summary>
    public int Results => _messages.Count(m => m.Name == GameCommands.GHZResult);

    /// <summary>Messages of that name heard since the last sign-in.</summary>
    public int Heard(string name) => _messages.Count(m => m.Name == name);

    /// <summary>Waits for <paramref name="count"/> answers to <paramref name="command"/> since the last sign-in; returns them all.</summary>
    public async Task<TypedObject[]> Answers(string command, int count)
    {
        TypedObject[] Found() => [.. _messages.Where(m => m.Name == command && m.Body.ContainsKey(GameKeys.Success)).Select(m => m.Body)];
        await Until(() => Found().Length >= count, $"{count} answers to {command}");
        return Found();
    }

    /// <summary>Connects, logs in and signs in; returns the sign-in's answer (which tells the open room).</summary>
    public async Task<TypedObject> SignIn(int port)
    {
        await Connect(port);
        return Ok(await Request(GameCommands.UserLogin, SignInArgs()));
    }

    /// <summary>Logs in, sends the sign-in and cuts the connection before its answer can arrive.</summary>
    public async Task SignInAndCut(int port)
    {
        await Connect(port);
        Post(GameCommands.UserLogin, SignInArgs());
        Dispose();
    }

    private TypedObject SignInArgs() => new TypedObject()
        .PutUtfString(GameKeys.Nickname, UnionId).PutInt(GameKeys.Sex, 1).PutUtfString(GameKeys.Unionid, UnionId)
        .PutFloat(GameKeys.Version, 1.0f).PutUtfString(GameKeys.Headimgurl, "");

    private async Task Connect(int port)
    {
        _connection?.Dispose();
        _messages.Clear();
        var connection = new ServerConnection();
        _connection = connection;
        string? outcome = null;
        connection.Connection += (ok, error) => outcome = ok ? "connected" : "connection failed: " + error;
        connection.LoggedIn += (_, _) => outcome = "in";
        connection.LoginError += (message, code) => outcome = $"login error {code} {message}";
        connection.CommandReply += (name, body) => _messages.Add((name, body));
        connection.Connect("127.0.0.1", port, "zaz", useWebTunnel: false, httpPort: 0);
        await Until(() => outcome is not null, "the connection");
        Assert.Equal("connected", outcome);
        outcome = null;
        connection.Login(UnionId, "", "zaz");
        await Until(() => outcome is not null, "the zone login");
        Assert.Equal("in", outcome);
    }

    public async Task<TableSnapshot> Create()
    {
        var table = TableSnapshot.From(Ok(await Request(GameCommands.GHZCreateRoom, new TypedObject()
            .PutInt(GameKeys.Round, 8).PutInt(GameKeys.Mode, 5).PutBool(GameKeys.Piao, false).PutInt(GameKeys.Up, 100)
            .PutBool(GameKeys.Diao, false).PutBool(GameKeys.Dui0Dui1, true).PutBool(GameKeys.Choupengnowei, true)
            .PutBool(GameKeys.Wuxiping, false))));
        Seat = table.Seat;
        return table;
    }

    /// <summary>Enters (or re-enters) the room; the answer is the table as this seat sees it.</summary>
    public async Task<TableSnapshot> Look(int room)
    {
        var table = TableSnapshot.From(Ok(await Request(GameCommands.GHZEnterRoom, new TypedObject().PutInt(GameKeys.No, room))));
        Seat = table.Seat;
        LastTable = table;
        return table;
    }

    /// <summary>Makes this seat's move if the round waits for one; true when it moved.</summary>
    public async Task<bool> Move(TableSnapshot table)
    {
        if (table.Board.Seat == Seat && table.Board.Actions.Length > 0)
        {
            if (!Succeeded(await Request(GameCommands.GHZCancel)))
                Ok(await Request(GameCommands.ActionCommand("hu"), new TypedObject().PutInt(GameKeys.Card, table.Board.Cards[0])));
            return true;
        }
        if (table.Room.DiscardSeat != Seat)
            return false;
        foreach (var card in table.Hand.Distinct())
            if (Succeeded(await Request(GameCommands.GHZOutCard, new TypedObject().PutInt(GameKeys.Card, card))))
                return true;
        throw new InvalidOperationException($"seat {Seat} could discard none of {string.Join(",", table.Hand)}");
    }

    public async Task Leave() => Ok(await Request(GameCommands.GHZLeaveRoom));

    public async Task Vote(bool agree) => Ok(await Request(GameCommands.GHZBreakBoard, new TypedObject().PutBool(GameKeys.Choose, agree)));

    /// <summary>Sends a routed command and waits for its answer (the message of its name that says whether it succeeded).</summary>
    public async Task<TypedObject> Request(string command, TypedObject? more = null)
    {
        var from = _messages.Count;
        Post(command, more);
        TypedObject? reply = null;
        await Until(() =>
        {
            for (var i = from; reply is null && i < _messages.Count; i++)
                if (_messages[i].Name == command && _messages[i].Body.ContainsKey(GameKeys.Success))
                    reply = _messages[i].Body;
            return reply is not null;
        }, "the answer to " + command);
        return reply!;
    }

    /// <summary>Sends a routed command without waiting for its answer.</summary>
    public void Post(string command, TypedObject? more = null)
    {
        var body = new TypedObject().PutInt("father", 1).PutInt("app", 1).PutInt("game", 1);
        if (more is not null)
            foreach (var key in more.Keys)
                Copy(more, key, body);
        _connection!.Send(command, body);
    }

    /// <summary>Reads what has arrived.</summary>
    public void Pump() => _connection?.ProcessEvents();

    public void Dispose() => _connection?.Dispose();

    private static bool Succeeded(TypedObject reply) => reply.GetBool(GameKeys.Success);

    private static TypedObject Ok(TypedObject reply)
    {
        Assert.True(Succeeded(reply), "refused: " + reply.GetUtfString(GameKeys.Reason));
        return reply;
    }

    private async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            _connection!.ProcessEvents();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{UnionId} gave up waiting for {what}");
            await Task.Delay(2);
        }
    }

    private static void Copy(TypedObject from, string key, TypedObject to)
    {
        switch (from.KindOf(key))
        {
            case TypedKind.Int: to.PutInt(key, from.GetInt(key)); break;
            case TypedKind.Long: to.PutLong(key, from.GetLong(key)); break;
            case TypedKind.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case TypedKind.Bool: to.PutBool(key, from.GetBool(key)); break;
            case TypedKind.UtfString: to.PutUtfString(key, from.GetUtfString(key)); break;
            default: throw new ArgumentException($"key {key}: kind not needed here");
        }
    }
}
