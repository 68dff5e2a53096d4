using System.Numerics;
using Zaz.Client.Lobby;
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
/// The open table (as <see cref="TableScene"/> builds it) with voice clips and word pictures that exist, and a
/// "location" window that keeps its text where a test can read it.
/// </summary>
internal sealed class FlowTable : IDisposable
{
    public FlowTable()
    {
        var assets = TableScene.Cards();
        foreach (var (word, _) in SeatAnnouncement.Words) assets.Add("Sprites/say_" + word, Sprite.Solid("say_" + word, 8, 4, Color.White));
        for (var sex = 1; sex <= 2; sex++)
        {
            for (var code = 1; code <= 20; code++) Clip(assets, $"Voice/{sex}/{code}");
            foreach (var word in FlowScene.Words) Clip(assets, $"Voice/{sex}/{word}");
        }
        Shell = new ShellScene(before: s => s.Resources.AddProvider(assets));
        UiKit.Register(Stage.Templates, "location", LocationWindow);
        Link = Shell.LogIn();
    }

    static void Clip(MemoryResourceProvider assets, string path) => assets.Add(path, new AudioClip(path, new float[800], 1, 8000));

    static Element LocationWindow()
    {
        var window = UiKit.Overlay("location");
        var manager = window.AddComponent<DistanceWarning>();
        manager.txt = UiKit.Label(window, "txt", "", 14, UiKit.Center, Vector2.Zero, new(400, 200));
        return window;
    }

    public ShellScene Shell { get; }
    public FakeServerConnection Link { get; }
    public HeadlessStage Stage => Shell.Stage;
    public Room Room => Stage.TableState().Room!;
    public Element Window => Stage.Windows().Find("Gho") ?? throw new InvalidOperationException("the table is not open");
    public Element Seat(int seat) => Window.Find("players/" + seat)!;
    public Element Hand => Window.FindChild(HandColumns.HandName)!;

    public void Enter(RoomMessage room)
    {
        Stage.Live<MessageHandlers>()!.GHZEnterRoom(room.Build());
        Stage.Step();
    }

    public void Message(string function, TypedObject data) => Stage.Live<MessageHandlers>()!.Handle(function, data);

    public List<string> Played => Stage.RecordingAudio.PlayedNames.ToList();

    /// <summary>The live shown cards under the table's "temp".</summary>
    public List<Element> ShownCards() =>
        Window.FindChild("temp")!.Children.Where(c => c.Alive && c.GetComponent<ShownCard>() != null).ToList();

    /// <summary>The live children of a seat's part, by name.</summary>
    public List<string> Names(int seat, string part) =>
        Seat(seat).FindChild(part)!.Children.Where(c => c.Alive).Select(c => c.Name).ToList();

    /// <summary>The cards of the hand's shown columns.</summary>
    public List<int> HandCards() =>
        HandColumns.Columns(Hand, shownOnly: true).SelectMany(c => HandColumns.Slots(c)).Where(s => s.Occupied).Select(s => s.card).ToList();

    /// <summary>The frames a flight at <paramref name="speed"/> units per second takes over that distance.</summary>
    public static int Frames(float distance, float speed) =>
        Math.Max(1, (int)Math.Ceiling(distance / speed / HeadlessStage.FrameSeconds - 1e-6));

    public static TypedObject Meld(int type, int xi, params int[] cards) => RoomMessage.Meld(type, xi, cards);

    public static TypedObject Seated(int seat, params TypedObject[] melds) =>
        RoomMessage.Player(seat).PutObjectArray("downhuas", melds);

    public string? LocationText =>
        Stage.Windows().Find("location")?.GetComponentInChildren<DistanceWarning>(includeInactive: true)?.txt?.Content;

    public void Dispose()
    {
        Shell.Dispose();
    }
}
