using System.Numerics;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

/// <summary>
/// The client's scene signed in as a known user on a scripted connection, with the lobby's clock on the stage's
/// manual clock and the lobby's and table's statics put back to a fresh run's state.
/// </summary>
internal sealed class LobbyScene : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 14, 20, 0, 0, DateTimeKind.Local);

    public LobbyScene(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Shell = new ShellScene(before: s => s.Platform = platform, native: Payments);
        Stage.ClientPlatform().LocalNow = () => Start.AddSeconds(Stage.ManualClock.Now);
        Link = Shell.LogIn();
        Link.Sent.Clear();
        var world = Stage.ClientSettings();
        world.User = new UserProfile { id = 100234, card = 12, name = "小明", sex = 1, head = "", ip = "10.0.0.8", unionid = "U1" };
        world.AppInfo = new ApplicationInfo { contacts = "kf_zaz01", pay = "https://pay.invalid/zaz" };
    }

    public ShellScene Shell { get; }
    public FakeServerConnection Link { get; }
    public PaymentBridge Payments { get; } = new();
    public HeadlessStage Stage => Shell.Stage;
    public Settings Settings => Stage.Settings;
    public RecordingLog Log => Shell.Log;

    public string? HintText => Stage.HintText();

    /// <summary>Opens the lobby as the sign-in does and runs its first frame.</summary>
    public LobbyScreen OpenLobby()
    {
        var window = Stage.Windows().ClearOpen(LobbyScreen.WindowName)!;
        Stage.Step();
        return window.GetComponent<LobbyScreen>()!;
    }

    /// <summary>Opens a window on the window layer and runs its first frame.</summary>
    public T Open<T>(string name) where T : class
    {
        var window = Stage.Windows().Window(name) ?? throw new InvalidOperationException("cannot open " + name);
        Stage.Step();
        return window.GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);
    }

    /// <summary>Clicks an element of an open window by its path under the window.</summary>
    public void Click(string window, string path)
    {
        var layer = Stage.Windows().Find(window)!.Parent!.Name;
        Stage.Click("Canvas/" + layer + "/" + window + "/" + path);
    }

    public TypedObject[] Sent(string command) => Link.SentAs(command);

    /// <summary>The server's answer to the last <paramref name="command"/> sent, delivered and dispatched.</summary>
    public void Answer(string command, TypedObject reply)
    {
        var father = Sent(command).Last().GetInt("father");
        Link.Push(command, reply, father);
        Stage.Step(2);
    }

    /// <summary>A message addressed to nobody, delivered and dispatched.</summary>
    public void Push(string function, TypedObject data)
    {
        Link.Push(function, data);
        Stage.Step(2);
    }

    public static TypedObject Reply(bool success = true, string? reason = null) => LinkScene.Reply(success, reason);

    public int LocationFixes => Payments.Calls.Count(c => c == "StartLocation");

    public void Dispose()
    {
        Shell.Dispose();
    }
}

/// <summary>A native side that writes down every call, payments with all their arguments.</summary>
public sealed class PaymentBridge : INativeBridge
{
    public List<string> Calls { get; } = [];
    public List<(string Url, string Account, string Price, string Ip, string Title)> Payments { get; } = [];

    public void Attach(INativeCallbacks callbacks) { }
    public void PluginInit(string wxAppId, string mapKey) { }
    public void WeChatLogin() => Calls.Add("WeChatLogin");
    public void ShareLink(string url, string title, string info, string icon) => Calls.Add("ShareLink");
    public void ShareScreenShot(string folder) => Calls.Add("ShareScreenShot");
    public void CopyTxt(string text) => Calls.Add("CopyTxt " + text);
    public void StartLocation() => Calls.Add("StartLocation");
    public void DownloadApk(string url) { }
    public void OpenSafari(string url) { }
    public void Pay(string url, string accountAndGoodInfo, string price, string ip, string title) =>
        Payments.Add((url, accountAndGoodInfo, price, ip, title));
}

/// <summary>A room record as the server describes one: seats with their user ids, the local seat.</summary>
internal static class Rooms
{
    public static Room With(int myseat, params long[] ids)
    {
        var players = ids.Select((id, seat) => new TypedObject().PutLong("id", id).PutInt("seat", seat).PutUtfString("nickname", "p" + seat)).ToArray();
        var data = new TypedObject().PutInt("no", 234567).PutObjectArray("players", players);
        return new Room(data, myseat, [], new SelectBoard(null), []);
    }

    public static Vector2 NoFix => Vector2.Zero;
}
