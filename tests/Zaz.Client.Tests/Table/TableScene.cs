using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Table;

/// <summary>
/// The client's scene with the table open on a room built from a server-style entry message, card pictures
/// that exist (plain colours), a logged-in scripted connection, and the table's statics put back to a fresh
/// run's state.
/// </summary>
internal sealed class TableScene : IDisposable
{
    public TableScene()
    {
        Shell = new ShellScene(before: s => s.Resources.AddProvider(Cards()));
        Link = Shell.LogIn();
        Link.Sent.Clear();
    }

    public ShellScene Shell { get; }
    public FakeServerConnection Link { get; }
    public HeadlessStage Stage => Shell.Stage;
    public RecordingLog Log => Shell.Log;

    public Room Room => Stage.TableState().Room ?? throw new InvalidOperationException("no room");
    public Element Window => Stage.Windows().Find("Gho") ?? throw new InvalidOperationException("the table is not open");
    public Element Hand => Window.FindChild(HandColumns.HandName)!;
    public HandColumns HandController => Hand.GetComponent<HandColumns>()!;
    public Element Seat(int seat) => Window.Find("players/" + seat)!;

    /// <summary>Enters the room as the server's answer describes it and runs the frame in which the table builds itself.</summary>
    public void Enter(RoomMessage room)
    {
        Stage.Live<MessageHandlers>()!.GHZEnterRoom(room.Build());
        Stage.Step();
    }

    /// <summary>A server message, handled as the dispatcher would (table-only ones dropped while the table is closed).</summary>
    public void Message(string function, TypedObject data)
    {
        Stage.Live<MessageHandlers>()!.Handle(function, data);
    }

    /// <summary>The cards of the hand's shown columns, left to right, each in slot order.</summary>
    public List<int[]> Columns() =>
        HandColumns.Columns(Hand, shownOnly: true)
            .Select(c => HandColumns.Slots(c).Where(s => s.Occupied).Select(s => s.card).ToArray()).ToList();

    public HandCard Slot(int column, int slot) => HandColumns.Slots(HandColumns.Columns(Hand, shownOnly: true)[column])[slot];

    public Element ColumnElement(int column) => HandColumns.Columns(Hand, shownOnly: true)[column];

    /// <summary>The centre of a slot's visible strip (its top part, above the slot below it).</summary>
    public Vector2 Grip(int column, int slot)
    {
        var element = Slot(column, slot).Element;
        var rect = element.WorldRect;
        return new Vector2(rect.Center.X, rect.YMax - 12);
    }

    /// <summary>The local seat must discard: the discard line shows.</summary>
    public void MyTurn() => Message("GHZOutHint", new TypedObject().PutInt("order", Room.myseat));

    /// <summary>A height on the screen as a share of its height, in canvas units.</summary>
    public static float Height(double share) => (float)(share * Zaz.Engine.Stage.CanvasHeight);

    /// <summary>Presses at a point and moves there in steps (one frame each), without letting go.</summary>
    public void Hold(Vector2 from, Vector2 to, int steps = 6)
    {
        Stage.PointerDown(from);
        for (var i = 1; i <= steps; i++) Stage.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>Lets go where the pointer is, then runs the frames a dropped card needs to land.</summary>
    public void Release(int frames = 30)
    {
        Stage.PointerUp();
        Stage.Step(frames);
    }

    public Element DragImage => Window.FindChild(DraggedCard.ElementName)!;

    /// <summary>What the client asked the server under a command since the table opened.</summary>
    public TypedObject[] Sent(string command) => Link.SentAs(command);

    public static MemoryResourceProvider Cards()
    {
        var cards = new MemoryResourceProvider();
        for (var code = 0; code <= 20; code++)
        {
            cards.Add("Sprites/big" + code, Sprite.Solid("big" + code, 4, 8, Color.White));
            cards.Add("Sprites/small" + code, Sprite.Solid("small" + code, 4, 4, Color.White));
        }
        return cards;
    }

    public void Dispose()
    {
        Shell.Dispose();
    }
}

/// <summary>The "GHZEnterRoom" answer for a room, built up by a test.</summary>
internal sealed class RoomMessage
{
    public int Id = 123456;
    public int MySeat;
    public int Round = 1;
    public int Rounds = 8;
    public int Mode = 5;
    public int Owner;
    public int Dealer;
    public int Left = 22;
    public List<int> Hand = [];
    public List<int> Blacks = [];
    public int LastSeat = -1;
    public int LastCard = -1;
    public bool LastMo;
    public int Order = -1;
    public TypedObject?[] Players = [Player(0), Player(1), Player(2)];

    public static TypedObject Player(int seat, long id = 0, string? name = null) => new TypedObject()
        .PutLong("id", id == 0 ? 100000 + seat + 1 : id)
        .PutUtfString("nickname", name ?? "玩家" + seat)
        .PutUtfString("headimgurl", "")
        .PutInt("sex", 1 + seat % 2)
        .PutInt("seat", seat)
        .PutUtfString("ip", "10.0.0." + (seat + 1))
        .PutFloat("x", 28000f + seat)
        .PutFloat("y", 112000f);

    public static TypedObject Empty(int seat) => new TypedObject().PutLong("id", -1).PutInt("seat", seat);

    public static TypedObject Meld(int type, int xi, params int[] cards) =>
        new TypedObject().PutInt("type", type).PutInt("xi", xi).PutIntArray("cards", cards);

    public TypedObject Build()
    {
        var room = new TypedObject()
            .PutInt("no", Id).PutInt("owner", Owner).PutInt("dealer", Dealer).PutInt("allround", Rounds).PutInt("currentround", Round)
            .PutInt("mode", Mode).PutInt("up", 100).PutInt("left", Left)
            .PutInt("lastseat", LastSeat).PutInt("lastcard", LastCard).PutBool("lastmo", LastMo).PutInt("order", Order)
            .PutObjectArray("players", [.. Players.Select((p, s) => p ?? Empty(s))]);
        return new TypedObject()
            .PutBool("success", true)
            .PutInt("seat", MySeat)
            .PutIntArray("handcards", [.. Hand])
            .PutIntArray("blacks", [.. Blacks])
            .PutObject("selectboard", new TypedObject())
            .PutObject("room", room);
    }
}
