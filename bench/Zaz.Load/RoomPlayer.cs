using System.Diagnostics;
using Zaz.Protocol;

namespace Zaz.Load;

/// <summary>
/// One person at a table over the protocol library: signs in, creates a room (the computer players fill it)
/// and plays its own seat to the room's end — any card the server takes, hu when offered, cancel otherwise,
/// ready again after each round, each after its think time. Keeps its hand from what the server tells it, as
/// the client's table does, and logs how long each routed command waited for its reply and how long each
/// stamped room message took to arrive. Driven by <see cref="Pump"/> on one thread; the counters and logs
/// may be read from others.
/// </summary>
internal sealed class RoomPlayer : IDisposable
{
    private readonly List<int> _hand = [];
    private readonly HashSet<int> _blacks = [];
    private readonly HashSet<int> _tried = [];
    private readonly Dictionary<string, int> _refusals = [];
    private readonly int _rounds;
    private readonly long _think;
    private readonly Queue<(long Due, Action Act)> _planned = new();
    private readonly Dictionary<int, (long At, string Command)> _sentAt = [];
    private int _father;
    private int _seat = -1;
    private int _room;
    private volatile PlayerStage _stage;
    private volatile int _messages;
    private volatile int _commands;
    private volatile int _refused;
    private volatile int _roundsPlayed;

    /// <param name="think">How long the player takes over each move.</param>
    /// <param name="replies">Where this player's reply latencies go, shared with the other players of its pump thread.</param>
    /// <param name="pushes">Where its delivery latencies go, shared likewise.</param>
    public RoomPlayer(int index, int rounds, TimeSpan think, LatencyLog replies, LatencyLog pushes)
    {
        Replies = replies;
        Pushes = pushes;
        Index = index;
        _rounds = rounds;
        _think = (long)(think.TotalSeconds * Stopwatch.Frequency);
        LastHeard = Stopwatch.GetTimestamp();
        Connection.Connection += (ok, error) => Next(ok, "cannot connect: " + error, PlayerStage.LoggingIn,
            () => Connection.Login($"rooms {index}", "", ""));
        Connection.LoggedIn += (_, _) => Next(true, null, PlayerStage.SigningIn, SignIn);
        Connection.LoginError += (message, code) => Fail($"login refused {code} {message}");
        Connection.ConnectionLost += reason =>
        {
            if (Stage != PlayerStage.Done) Fail("connection lost: " + reason);
        };
        Connection.CommandReply += OnMessage;
    }

    public int Index { get; }

    /// <summary>From a routed command to its reply.</summary>
    public LatencyLog Replies { get; }

    /// <summary>From the room handing a message over to its arrival here.</summary>
    public LatencyLog Pushes { get; }

    public ServerConnection Connection { get; } = new();

    public PlayerStage Stage
    {
        get => _stage;
        private set => _stage = value;
    }

    public string? Error { get; private set; }

    /// <summary>Messages the server sent this player.</summary>
    public int Messages => _messages;

    /// <summary>Commands this player sent.</summary>
    public int Commands => _commands;

    /// <summary>Commands the server refused (a card it would not take, an answer to a board already closed).</summary>
    public int Refused => _refused;

    public int RoundsPlayed => _roundsPlayed;

    /// <summary>How often each command was refused, and why.</summary>
    public IReadOnlyDictionary<string, int> Refusals
    {
        get
        {
            lock (_refusals) return new Dictionary<string, int>(_refusals);
        }
    }

    /// <summary>When the first hand was dealt and when the room ended, on <see cref="Stopwatch"/>'s clock (0 until then).</summary>
    public long DealtAt { get; private set; }

    public long DoneAt { get; private set; }

    /// <summary>When the server last sent anything, on <see cref="Stopwatch"/>'s clock.</summary>
    public long LastHeard { get; private set; }

    public bool Finished => Stage is PlayerStage.Done or PlayerStage.Failed;

    public void Start(string host, int port)
    {
        Stage = PlayerStage.Connecting;
        LastHeard = Stopwatch.GetTimestamp();
        Connection.Connect(host, port, "zaz", useWebTunnel: false, httpPort: 0);
    }

    /// <summary>Raises what came in and makes the moves whose think time is over; true when anything happened.</summary>
    public bool Pump()
    {
        var before = _messages + _commands;
        Connection.ProcessEvents();
        if (_planned.Count > 0)
        {
            var now = Stopwatch.GetTimestamp();
            while (_planned.TryPeek(out var next) && next.Due <= now && !Finished)
                _planned.Dequeue().Act();
        }
        return _messages + _commands != before;
    }

    /// <summary>When the next planned move is due, on <see cref="Stopwatch"/>'s clock; long.MaxValue for none.</summary>
    public long NextDue => !Finished && _planned.TryPeek(out var next) ? next.Due : long.MaxValue;

    /// <summary>Which room of this player's the counters below are for: 1 for the first, and so on.</summary>
    public int Wave { get; private set; }

    /// <summary>Creates the player's next room once signed in and out of any other.</summary>
    public void CreateRoom()
    {
        if (Stage is not (PlayerStage.SignedIn or PlayerStage.Done)) return;
        DealtAt = 0;
        DoneAt = 0;
        _seat = -1;
        _planned.Clear();
        Wave++;
        Stage = PlayerStage.Creating;
        Send("GHZCreateRoom", new TypedObject()
            .PutInt("round", _rounds).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false)
            .PutBool("wuxiping", false).PutBool("fill", true));
    }

    public void Dispose() => Connection.Dispose();

    private void SignIn() =>
        Send("UserLogin", new TypedObject()
            .PutUtfString("nickname", "rooms%20" + Index).PutInt("sex", 1 + Index % 2)
            .PutUtfString("unionid", "rooms-" + Index).PutFloat("version", 1.0f).PutUtfString("headimgurl", ""),
            routed: false);

    private void OnMessage(string name, TypedObject body)
    {
        _messages++;
        var now = Stopwatch.GetTimestamp();
        LastHeard = now;
        if (body.GetInt("father") is > 0 and var father && _sentAt.Remove(father, out var sent)) Replies.Add(sent.At, now, sent.Command);
        if (body.TryGetLong(StampingSessions.SentKey, out var stamp)) Pushes.Add(stamp, now, name);
        if (Stage is PlayerStage.Done or PlayerStage.Failed) return;
        if (body.TryGetBool("success", out var success) && !success && name != "UserLogin" && name != "GHZCreateRoom")
        {
            _refused++;
            var why = $"{name}: {body.GetUtfString("reason")}";
            lock (_refusals) _refusals[why] = _refusals.GetValueOrDefault(why) + 1;
        }
        Track(name, body);
        switch (name)
        {
            case "UserLogin" when Stage == PlayerStage.SigningIn:
                Next(success, "sign-in refused: " + body.GetUtfString("reason"), PlayerStage.SignedIn, () => { });
                break;
            case "GHZCreateRoom" when Stage == PlayerStage.Creating:
                if (!success)
                {
                    Fail("room refused: " + body.GetUtfString("reason"));
                    return;
                }
                Stage = PlayerStage.Playing;
                _room = body.GetObject("room")?.GetInt("no") ?? 0;
                Seated(body);
                break;
            case "GHZEnterRoom" when success:
                Seated(body);
                break;
            case "GHZSendCards" when DealtAt == 0 && Stage == PlayerStage.Playing:
                DealtAt = Stopwatch.GetTimestamp();
                break;
            case "GHZOutHint" when body.GetInt("order") == _seat:
                _tried.Clear();
                Plan(Discard);
                break;
            case "GHZOutCard" when body.GetInt("father") > 0:
                if (success)
                    _hand.Remove(body.GetInt("card"));
                else
                    Discard();
                break;
            case "GHZSelectBoard":
                var board = body.GetObject("selectboard");
                Plan(() => Answer(board));
                break;
            case "GHZResult":
                if (body.GetBool("small")) _roundsPlayed++;
                if (body.GetBool("big"))
                {
                    // Stays signed in, so the reading after the rooms' ends differs from the peak by the rooms alone.
                    DoneAt = Stopwatch.GetTimestamp();
                    Stage = PlayerStage.Done;
                }
                else
                    // Entering again is how a person says he is ready for the next round.
                    Plan(() => Send("GHZEnterRoom", new TypedObject().PutInt("no", _room).PutFloat("x", 0f).PutFloat("y", 0f)));
                break;
            case "GHZPlayerOut" when body.GetInt("seat") == _seat:
                Fail("sent out of the room: " + body.GetUtfString("hint"));
                break;
        }
    }

    /// <summary>Makes a move after the think time; at once without one.</summary>
    private void Plan(Action move)
    {
        if (_think == 0) move();
        else _planned.Enqueue((Stopwatch.GetTimestamp() + _think, move));
    }

    private void Seated(TypedObject table)
    {
        _seat = table.GetInt("seat");
        _hand.Clear();
        _hand.AddRange(table.GetIntArray("handcards"));
        _blacks.Clear();
        _blacks.UnionWith(table.GetIntArray("blacks"));
    }

    /// <summary>Follows the hand through the table messages that change it.</summary>
    private void Track(string name, TypedObject body)
    {
        switch (name)
        {
            case "GHZSendCards":
                _hand.Clear();
                _hand.AddRange(body.GetIntArray("handcards"));
                _blacks.Clear();
                break;
            case "GHZBlack" when body.GetInt("seat") == _seat:
                _blacks.Add(body.GetInt("card"));
                break;
            case "GHZSelect" when body.GetInt("seat") == _seat && body.GetObject("hua") is { } meld:
                var cards = meld.GetIntArray("cards");
                if (cards.Length == 0) break;
                // A chi, peng or wei takes two from the hand; a four or piao all it holds of the card.
                if (meld.GetInt("type") is 31 or 32 or 33 && cards.Length > 1)
                {
                    _hand.Remove(cards[0]);
                    _hand.Remove(cards[1]);
                }
                else
                    while (_hand.Remove(cards[0]))
                    {
                    }
                break;
        }
    }

    /// <summary>Discards a card not yet tried this turn, cards the server is known to refuse (black, kan) last.</summary>
    private void Discard()
    {
        var card = _hand.Where(c => !_tried.Contains(c))
            .OrderBy(c => _blacks.Contains(c) || _hand.Count(h => h == c) >= 3)
            .FirstOrDefault();
        if (card == 0)
        {
            Fail("the server took none of the cards in hand");
            return;
        }
        _tried.Add(card);
        Send("GHZOutCard", new TypedObject().PutInt("card", card));
    }

    private void Answer(TypedObject? board)
    {
        if (board is null || board.GetInt("seat") != _seat) return;
        var actions = board.GetUtfStringArray("actions");
        var cards = board.GetIntArray("cards");
        var hu = Array.IndexOf(actions, "hu");
        if (hu >= 0 && hu < cards.Length)
            Send("GHZHuCard", new TypedObject().PutInt("card", cards[hu]));
        else
            Send("GHZCancel", new TypedObject());
    }

    /// <summary>Sends with the keys the client always adds; routed commands get a callback key of their own.</summary>
    private void Send(string command, TypedObject args, bool routed = true)
    {
        var body = new TypedObject().PutInt("father", routed ? ++_father : -1).PutInt("app", 1).PutInt("game", 1);
        if (routed) _sentAt[_father] = (Stopwatch.GetTimestamp(), command);
        foreach (var key in args.Keys)
        {
            switch (args.KindOf(key))
            {
                case TypedKind.Int: body.PutInt(key, args.GetInt(key)); break;
                case TypedKind.Float: body.PutFloat(key, args.GetFloat(key)); break;
                case TypedKind.Bool: body.PutBool(key, args.GetBool(key)); break;
                case TypedKind.UtfString: body.PutUtfString(key, args.GetUtfString(key)); break;
                default: throw new ArgumentException("no such key kind in a command: " + key);
            }
        }
        _commands++;
        Connection.Send(command, body);
    }

    private void Next(bool ok, string? error, PlayerStage next, Action then)
    {
        if (Stage is PlayerStage.Failed or PlayerStage.Done) return;
        if (!ok)
        {
            Fail(error);
            return;
        }
        Stage = next;
        then();
    }

    /// <summary>Counts the player as failed, from any thread (a stuck player, say).</summary>
    public void GiveUp(string reason) => Fail(reason);

    private void Fail(string? error)
    {
        if (Stage is PlayerStage.Failed or PlayerStage.Done) return;
        Error = error;
        Stage = PlayerStage.Failed;
    }
}

internal enum PlayerStage { New, Connecting, LoggingIn, SigningIn, SignedIn, Creating, Playing, Done, Failed }
