using System.Collections.Concurrent;
using System.Globalization;
using Zaz.Client.Platform;
using Zaz.Client.SignIn;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The native bridge component on the core object. It gives the native side its way back: answers arrive
/// from any thread, wait here, and are dispatched by handler name on the core object at the next frame, so
/// every component there (<see cref="Core"/>, this one, location, WeChat) can take them.
/// </summary>
public sealed class NativeReceiver : Behaviour, INativeCallbacks
{
    public string WxAppId = "";
    public string BdMapAk = "";

    readonly ConcurrentQueue<(string Handler, string Argument)> answers = new();

    public void Configure(ClientConfig config)
    {
        WxAppId = config.WxAppId;
        BdMapAk = config.BdMapAk;
    }

    // The core may not be awake yet: the bridge comes from this stage's platform.
    INativeBridge Bridge => Stage!.Services.Get<ClientPlatform>().Native;

    protected override void Awake() => Bridge.Attach(this);

    protected override void Start()
    {
        if (Stage?.Platform == RuntimePlatform.Android) Bridge.PluginInit(WxAppId, BdMapAk);
    }

    /// <summary>Called by the native side, on any thread.</summary>
    public void Send(string handler, string argument)
    {
        if (string.IsNullOrEmpty(handler)) return;
        answers.Enqueue((handler, argument ?? ""));
    }

    protected override void Update()
    {
        // Only what was waiting when the frame began: an answer given during dispatch waits a frame.
        for (var n = answers.Count; n > 0 && answers.TryDequeue(out var answer); n--)
            if (!Element.SendMessage(answer.Handler, answer.Argument))
                Log.Warn("native answer '" + answer.Handler + "' has no handler");
    }

    /// <summary>Download progress of a new package, in percent as decimal text.</summary>
    public void DownloadUpdate(string value)
    {
        var login = this.Windows().Find(LoginScreen.WindowName);
        if (login == null) return;
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || !float.IsFinite(percent))
        {
            Log.Warn("download progress '" + value + "' is not a number");
            return;
        }
        login.GetComponent<LoginScreen>()?.Updating(percent);
    }

    public void CloseDownload() { }

    /// <summary>A message of the native side for the user, shown as the plain hint.</summary>
    public void ShowHint(string text) => this.Windows().Hint(text);

    /// <summary>Passes nothing on: a purchase on this platform does not go through the host.</summary>
    public static void Pay(string url, string AccountAndGoodInfo, string price, string ip, string title) { }
}
