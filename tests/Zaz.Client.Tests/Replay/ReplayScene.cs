using Zaz.Client.Replay;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Replay;

/// <summary>
/// The client's scene, logged in on a scripted connection, with stand-in card pictures and voice clips, and the
/// records window open on the window layer. The replay's static watched seat is put back before and after.
/// </summary>
internal sealed class ReplayScene : IDisposable
{
    public const long UserId = 100002;

    public ReplayScene()
    {
        Shell = new ShellScene(before: s => s.Resources.AddProvider(Assets()));
        Link = Shell.LogIn();
        Stage.ClientSettings().User.id = UserId;
        Link.Sent.Clear();
    }

    public ShellScene Shell { get; }
    public FakeServerConnection Link { get; }
    public HeadlessStage Stage => Shell.Stage;
    public RecordingLog Log => Shell.Log;

    public Element? RecordsWindow => Stage.Windows().Find(Zaz.Client.Replay.RecordsWindow.WindowName);
    public RecordsWindow Records => RecordsWindow?.GetComponent<RecordsWindow>() ?? throw new InvalidOperationException("the records window is not open");
    public Element? ReplayWindow => Stage.Windows().Find(Zaz.Client.Replay.ReplayWindow.WindowName);
    public ReplayWindow Replay => ReplayWindow?.GetComponent<ReplayWindow>() ?? throw new InvalidOperationException("the replay is not open");

    /// <summary>Opens the records window and runs the frame in which it asks for the user's rooms.</summary>
    public void OpenRecords()
    {
        Stage.Windows().Window(Zaz.Client.Replay.RecordsWindow.WindowName);
        Stage.Step();
    }

    /// <summary>What the client sent under a command, oldest first.</summary>
    public TypedObject[] Sent(string command) => Link.SentAs(command);

    /// <summary>The server's answer to the last command sent under <paramref name="command"/>, delivered through the link.</summary>
    public void Answer(string command, TypedObject reply)
    {
        var father = Sent(command)[^1].GetInt("father");
        Link.Push(command, reply, father);
        Stage.Step(2);
    }

    /// <summary>Opens the replay of a recorded round as the records window does when its answer arrives.</summary>
    public void OpenReplay(TypedObject video)
    {
        if (RecordsWindow == null) OpenRecords();
        Records.GetVideo(new TypedObject().PutBool("success", true).PutObject("video", video));
    }

    /// <summary>The rows of the list, in order (the hidden template left out).</summary>
    public List<Element> Rows() =>
        Records.layout!.Children.Skip(1).Where(c => c.Alive).ToList();

    public static string TextOf(Element? element) => element?.GetComponent<Text>()?.Content ?? "";

    public string? Hint => Stage.HintText();

    /// <summary>Card codes shown in a read-only hand, column by column in slot order.</summary>
    public static List<int[]> HandShown(Element hand) =>
        hand.Children.Skip(1).Where(c => c.Alive && c.ActiveSelf)
            .Select(c => Enumerable.Range(0, 4).Select(i => c.FindChild(i.ToString()))
                .Where(s => s != null && s.ActiveSelf).Select(s => s!.GetComponent<CardFace>()!.card).ToArray())
            .ToList();

    public static MemoryResourceProvider Assets()
    {
        var assets = TableScene.Cards();
        foreach (var (word, _) in SeatAnnouncement.Words) assets.Add("Sprites/say_" + word, Sprite.Solid("say_" + word, 8, 4, Color.White));
        for (var sex = 1; sex <= 2; sex++)
        {
            for (var code = 1; code <= 20; code++) AddClip(assets, $"Voice/{sex}/{code}");
            foreach (var word in new[] { "chi", "peng", "wei", "hu" }) AddClip(assets, $"Voice/{sex}/{word}");
        }
        return assets;
    }

    static void AddClip(MemoryResourceProvider assets, string path) => assets.Add(path, new AudioClip(path, new float[800], 1, 8000));

    public void Dispose()
    {
        Shell.Dispose();
    }
}

/// <summary>A recorded round as the server's "GHZVideo" answer carries it, built up by a test.</summary>
internal sealed class Recording
{
    public int Room = 482913;
    public int Round = 2;
    public int Left = 22;
    public int Owner;
    public int Mode = 5;
    /// <summary>By default the signed-in user did not play in the round.</summary>
    public long[] Ids = [100001, 100003, 100004];
    public int[][] Hands =
    [
        [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20],
        [1, 2, 3, 5, 5, 7, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 20, 19],
        [2, 3, 4, 6, 6, 8, 9, 11, 11, 12, 13, 14, 15, 16, 17, 18, 19, 4, 6],
    ];
    public List<TypedObject> Actions = [];

    public Recording Add(string function, TypedObject? body = null)
    {
        Actions.Add((body ?? new TypedObject()).PutUtfString("function", function));
        return this;
    }

    public Recording Draw(int seat, int card) => Add("GHZSendCard", SeatCard(seat, card));
    public Recording Discard(int seat, int card) => Add("GHZOutCard", SeatCard(seat, card));
    public Recording OutHint(int seat) => Add("GHZOutHint", new TypedObject().PutInt("order", seat));
    public Recording Dead(int seat) => Add("GHZChouCard", new TypedObject().PutInt("seat", seat));
    public Recording Cancel(int seat) => Add("GHZCancel", new TypedObject().PutInt("seat", seat));

    public Recording Board(int seat, string[] actions, int[] cards) => Add("GHZSelectBoard", new TypedObject().PutObject("selectboard",
        new TypedObject().PutInt("seat", seat).PutUtfStringArray("actions", actions).PutIntArray("cards", cards).PutUtfStringArray("chis", [])));

    public Recording Meld(int seat, int type, params int[] cards) => Add("GHZSelect", new TypedObject().PutInt("seat", seat)
        .PutObject("hua", new TypedObject().PutInt("type", type).PutInt("xi", 3).PutIntArray("cards", cards)));

    public Recording Result(int winnerSeat, bool small = true) => Add("GHZResult", new TypedObject()
        .PutInt("seat", winnerSeat).PutBool("small", small).PutBool("big", false).PutIntArray("cards", [3, 4])
        .PutObjectArray("players", [.. Enumerable.Range(0, 3).Select(s => new TypedObject()
            .PutInt("seat", s).PutIntArray("cards", []).PutInt("xi", 0).PutInt("fen", 0).PutInt("score", 0)
            .PutUtfStringArray("names", []).PutIntArray("nums", []).PutObjectArray("huas", []))]));

    static TypedObject SeatCard(int seat, int card) => new TypedObject().PutInt("seat", seat).PutInt("card", card);

    public TypedObject Build()
    {
        var players = Enumerable.Range(0, 3).Select(s => new TypedObject()
            .PutLong("id", Ids[s]).PutUtfString("nickname", "玩家" + s).PutUtfString("headimgurl", "")
            .PutInt("sex", 1 + s % 2).PutInt("seat", s).PutInt("score", 10 * s)).ToArray();
        var room = new TypedObject()
            .PutInt("no", Room).PutInt("owner", Owner).PutInt("allround", 8).PutInt("currentround", Round).PutInt("mode", Mode)
            .PutInt("up", 100).PutInt("left", Left).PutObjectArray("players", players);
        return new TypedObject()
            .PutObject("room", room)
            .PutIntArray("cards0", Hands[0]).PutIntArray("cards1", Hands[1]).PutIntArray("cards2", Hands[2])
            .PutObjectArray("actions", [.. Actions]);
    }
}
