using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>
/// The client's scene, logged in on a scripted connection, with stand-in pictures for everything the decision
/// windows look up by name (cards, captions, type and multiple badges, pattern seals), each named after what it
/// stands for so a test can read which one an image shows.
/// </summary>
internal sealed class DecisionScene : IDisposable
{
    public static readonly string[] Captions = ["hu", "peng", "chi", "qing", "wei", "piao"];
    public static readonly string[] Patterns = ["自摸", "红胡", "点胡", "黑胡", "一对胡", "无对胡"];

    public DecisionScene()
    {
        Shell = new ShellScene(before: s => s.Resources.AddProvider(Pictures()));
        Link = Shell.LogIn();
        Link.Sent.Clear();
    }

    public ShellScene Shell { get; }
    public FakeServerConnection Link { get; }
    public HeadlessStage Stage => Shell.Stage;
    public RecordingLog Log => Shell.Log;
    public Room Room => Stage.TableState().Room ?? throw new InvalidOperationException("no room");

    public static MemoryResourceProvider Pictures()
    {
        var pictures = TableScene.Cards();
        foreach (var name in Captions) pictures.Add("Sprites/" + name, Sprite.Solid(name, 8, 8, Color.White));
        foreach (var type in new[] { "30", "31", "32", "33", "34", "43", "44" }) pictures.Add("Sprites/" + type, Sprite.Solid(type, 8, 4, Color.White));
        for (var n = 2; n <= 12; n++) pictures.Add("Sprites/nums" + n, Sprite.Solid("nums" + n, 4, 4, Color.White));
        foreach (var pattern in Patterns) pictures.Add("hutype/" + pattern, Sprite.Solid(pattern, 8, 4, Color.White));
        return pictures;
    }

    /// <summary>Enters the room as the server's answer describes it and runs the frame in which the table builds itself.</summary>
    public void Enter(RoomMessage room)
    {
        Stage.Live<MessageHandlers>()!.GHZEnterRoom(room.Build());
        Stage.Step();
        // The seats sit close together: the distance warning that opens with the table is not under test here.
        Stage.Windows().Close("location");
        Stage.Step();
    }

    /// <summary>A server message, handled as the dispatcher would.</summary>
    public void Message(string function, TypedObject data) => Stage.Live<MessageHandlers>()!.Handle(function, data);

    /// <summary>What the client sent under a command, oldest first.</summary>
    public TypedObject[] Sent(string command) => Link.SentAs(command);

    /// <summary>Every command name sent, in order.</summary>
    public string[] SentNames => [.. Link.SentNames];

    /// <summary>The server's answer to the last command sent under <paramref name="command"/>, delivered through the link.</summary>
    public void Answer(string command, TypedObject reply)
    {
        var father = Sent(command)[^1].GetInt("father");
        Link.Push(command, reply, father);
        Stage.Step(2);
    }

    public static TypedObject Refusal(string reason) => new TypedObject().PutBool("success", false).PutUtfString("reason", reason);

    public static TypedObject Ok() => new TypedObject().PutBool("success", true);

    public string? Hint => Stage.HintText();

    /// <summary>The question of the open confirmation window, or null.</summary>
    public string? Question => Stage.Windows().Find(ConfirmWindow.WindowName)?.GetComponent<ConfirmWindow>()?.words?.Content;

    public void Confirm(bool yes) => Stage.Click("Canvas/window/confirm/panel/" + (yes ? "yes" : "no"));

    /// <summary>The picture an element shows, by name, or null.</summary>
    public static string? Face(Element? element) => element?.GetComponent<Image>()?.Sprite?.Name;

    public void Dispose()
    {
        Shell.Dispose();
    }
}
