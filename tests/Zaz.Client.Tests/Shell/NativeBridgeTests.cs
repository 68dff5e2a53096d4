/*
 * Tests both sides of the link between the client and the platform. The Desktop helper builds a
 * DesktopNativeBridge around a memory clipboard, a recording browser, a hint list and a log, so
 * its effects can be read back without touching the real desktop. The ShellScene tests look from
 * the other side: Core's calls are compared with the list in scene.Native, and answers are sent in
 * through its Callbacks. Answers travel as a handler name and a string, and those sent to the
 * scene are delivered at the next Step.
 */
using Zaz.Client.SignIn;
using System.Globalization;
using System.Numerics;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

/// <summary>Takes the native answers by handler name on the core object.</summary>
public sealed class AnswerTaker : Behaviour
{
    public List<string> Locations { get; } = [];
    public List<string> Codes { get; } = [];
    /// <summary>
    /// Answers find their method by its name, so these two names must stay equal to the handler
    /// strings that are sent.
    /// </summary>
    public void MyLocation(string location) => Locations.Add(location);
    public void BackCode(string code) => Codes.Add(code);
}

/// <summary>Stands for the login window's download progress.</summary>
public sealed class RecordingBrowser : IBrowserLauncher
{
    public List<Uri> Opened { get; } = [];
    /// <summary>
    /// Keeps the address and reports success without starting anything, so a test can count what
    /// the bridge let through.
    /// </summary>
    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}

public sealed class NativeBridgeTests
{
    /// <summary>
    /// Thousandths of a degree: 28200 and 112900 mean latitude 28.2 and longitude 112.9.
    /// </summary>
    static readonly Vector2 Dev = new(28200, 112900);

    /// <summary>
    /// Leaving out the position gives Dev. Vector2.Zero is not null, so it reaches the bridge
    /// unchanged and serves as the unconfigured case. The fixed random seed keeps runs repeatable.
    /// </summary>
    static (DesktopNativeBridge Bridge, MemoryClipboard Clipboard, RecordingBrowser Browser, List<string> Hints, RecordingLog Log) Desktop(
        Vector2? at = null)
    {
        var clipboard = new MemoryClipboard();
        var browser = new RecordingBrowser();
        var hints = new List<string>();
        var log = new RecordingLog();
        return (new DesktopNativeBridge(clipboard, browser, at ?? Dev, log, hints.Add, new Random(7)), clipboard, browser, hints, log);
    }

    /// <summary>
    /// The accepted rows show that surrounding spaces and upper case do not matter. The refused
    /// ones cover other schemes, a file path, a name without a scheme, a scheme without a host and
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/zaz", true)]
    [InlineData("https://example.com/download?v=2", true)]
    [InlineData("  https://example.com/  ", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/zaz", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    public void The_browser_gets_only_web_addresses(string url, bool opened)
    {
        var (bridge, _, browser, _, log) = Desktop();

        bridge.OpenSafari(url);

        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
        // Uri gives the scheme in lower case, so the upper-case row matches too. A refused address
        // must leave a warning rather than vanish silently.
        if (opened) Assert.Contains(browser.Opened[0].Scheme, new[] { "http", "https" });
        else Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Sharing_a_link_copies_its_text_and_address_and_says_so()
    {
        var (bridge, clipboard, _, hints, _) = Desktop();

        bridge.ShareLink("https://example.com/room/123456", "房间号：123456", "三人，八局", "");

        // Title, description and address are joined by line breaks in that order, and the empty
        // last argument adds no line.
        Assert.Equal("房间号：123456\n三人，八局\nhttps://example.com/room/123456", clipboard.GetText());
        Assert.Equal([DesktopNativeBridge.LinkCopiedHint], hints);
    }

    [Fact]
    public void Copying_text_puts_it_on_the_clipboard_and_payment_does_nothing()
    {
        var (bridge, clipboard, browser, hints, _) = Desktop();

        bridge.CopyTxt("zaz-weixin");
        // Paying must leave the earlier text on the clipboard, open no page and show no hint.
        bridge.Pay("https://example.com/pay", "goods", "6", "127.0.0.1", "房卡");

        Assert.Equal("zaz-weixin", clipboard.GetText());
        Assert.Empty(browser.Opened);
        Assert.Empty(hints);
    }

    [Fact]
    public void WeChat_sign_in_is_refused_at_once_and_location_answers_near_the_development_point()
    {
        var (bridge, _, _, _, _) = Desktop();
        var answers = new List<(string Handler, string Argument)>();
        // The answers go to the attached callbacks, so this has to come before the calls that
        // produce them.
        bridge.Attach(new CallbackList(answers));

        bridge.WeChatLogin();
        bridge.StartLocation();
        bridge.StartLocation();

        Assert.Equal(("BackCode", "-1"), answers[0]);
        Assert.Equal("MyLocation", answers[1].Handler);
        // Two requests must give the same position, so any random shift from Dev stays fixed for
        // the life of the bridge.
        Assert.Equal(answers[1], answers[2]);
        // The position is one string of three numbers separated by bars: latitude, longitude and a
        // third that must be positive. Parsing with the invariant culture expects a decimal point
        // whatever the machine's language.
        var fields = answers[1].Argument.Split('|');
        Assert.Equal(3, fields.Length);
        var latitude = double.Parse(fields[0], CultureInfo.InvariantCulture);
        var longitude = double.Parse(fields[1], CultureInfo.InvariantCulture);
        // The shift may be about one thousandth of a degree each way, so a latitude from 28.19899
        // to 28.20101 passes.
        Assert.InRange(latitude * 1000, Dev.X - 1.01, Dev.X + 1.01);
        Assert.InRange(longitude * 1000, Dev.Y - 1.01, Dev.Y + 1.01);
        Assert.True(double.Parse(fields[2], CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void A_desktop_without_a_configured_position_says_it_has_none_instead_of_making_one_up()
    {
        var (bridge, _, _, _, _) = Desktop(Vector2.Zero);
        var answers = new List<(string Handler, string Argument)>();
        bridge.Attach(new CallbackList(answers));

        bridge.StartLocation();

        // Comparing the whole list shows that the failure is the only answer and that no
        // MyLocation goes out with it.
        Assert.Equal([("LocFail", "未取得位置信息")], answers);
    }

    /// <summary>
    /// Writes into the list owned by the test, at once and on the calling thread, so answers can be
    /// read without running a frame.
    /// </summary>
    sealed class CallbackList(List<(string, string)> into) : INativeCallbacks
    {
        public void Send(string handler, string argument) => into.Add((handler, argument));
    }

    [Fact]
    public void Native_answers_from_another_thread_reach_the_core_object_by_name_at_the_next_frame()
    {
        using var scene = new ShellScene();
        var taker = scene.Core.Element.AddComponent<AnswerTaker>();
        var callbacks = scene.Native.Callbacks!;

        var worker = new Thread(() =>
        {
            callbacks.Send("MyLocation", "28.2|112.9|30");
            callbacks.Send("BackCode", "code-1");
            callbacks.Send("CloseDownload", "");
        });
        worker.Start();
        // Waiting for the thread to end proves that the answers were sent before the next check.
        // The list is still empty then, so they are queued and not run on the worker thread.
        worker.Join();
        Assert.Empty(taker.Locations);

        scene.Stage.Step();

        Assert.Equal(["28.2|112.9|30"], taker.Locations);
        Assert.Equal(["code-1"], taker.Codes);
    }

    /// <summary>
    /// The text is a percentage: "50" sets the bar to 0.5 and "12.5" to 0.125. NaN in the last
    /// column means that the bar must keep its value, either because the text is no number or
    /// because the login window is closed.
    /// </summary>
    [Theory]
    [InlineData("50", true, 50f)]
    [InlineData("12.5", true, 12.5f)]
    [InlineData("half", true, float.NaN)]
    [InlineData("50", false, float.NaN)]
    public void Download_progress_reaches_the_login_window_only_while_it_is_open(string text, bool loginOpen, float expected)
    {
        using var scene = new ShellScene();
        // The bar is fetched while the login window is still open, since opening the lobby takes
        // that window away.
        var progress = scene.Stage.Windows().Find("login")!.GetComponent<LoginScreen>()!.process!;
        var before = progress.Value;
        if (!loginOpen) scene.Stage.Windows().ClearOpen("lobby");

        scene.Native.Callbacks!.Send("DownloadUpdate", text);
        scene.Stage.Step();

        // NaN equals nothing, itself included, so it has to be tested with IsNaN before the
        // expected value is chosen.
        Assert.Equal(float.IsNaN(expected) ? before : expected / 100f, progress.Value);
    }

    [Fact]
    public void The_core_passes_platform_calls_to_the_native_side()
    {
        using var scene = new ShellScene();

        scene.Stage.Live<Core>()!.CopyTxt("客服微信");
        scene.Stage.Live<Core>()!.ShareLink("https://example.com/r/1", "邀请", "快来");
        scene.Stage.Live<Core>()!.GetLocation();
        scene.Stage.Live<Core>()!.OpenSafari("https://example.com/update");
        scene.Core.ScreenShotReady();

        // The full list is compared in order, so a call that is missing, repeated or out of place
        // fails the test.
        Assert.Equal(
            ["CopyTxt 客服微信", "ShareLink https://example.com/r/1 邀请 快来", "StartLocation", "OpenSafari https://example.com/update", $"ShareScreenShot {scene.Stage.ClientPlatform().PersistentDataPath}"],
            scene.Native.Calls);
    }

    [Fact]
    public void Sharing_a_screenshot_asks_the_taker_on_the_canvas_and_shares_when_it_is_ready()
    {
        using var scene = new ShellScene();
        var canvas = scene.Stage.Find("Canvas");
        // Other screenshot takers on the canvas are switched off before InstantTaker is added,
        // which leaves it as the enabled one to be asked.
        foreach (var other in canvas.GetComponents<Behaviour>().Where(b => b is IScreenShotTaker)) other.Enabled = false;
        var taker = canvas.AddComponent<InstantTaker>();

        scene.Stage.Live<Core>()!.ShareScreenShot();

        Assert.Same(scene.Core.Element, taker.Asked);
        Assert.Contains(scene.Native.Calls, call => call.StartsWith("ShareScreenShot "));
    }

    /// <summary>
    /// Calls ready before Take returns, so the sharing that waits for the picture happens within
    /// the same call and the test needs no Step.
    /// </summary>
    public sealed class InstantTaker : Behaviour, IScreenShotTaker
    {
        public Element? Asked { get; private set; }
        public void Take(Element asker, Action ready)
        {
            Asked = asker;
            ready();
        }
    }
}
