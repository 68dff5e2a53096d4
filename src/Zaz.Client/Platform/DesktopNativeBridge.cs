using System.Globalization;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Platform;

/// <summary>
/// The native side of a desktop computer: the system clipboard and the system browser. A desktop has no
/// position (unless the configuration gives one for development), no WeChat app and no payment: a position is
/// answered with a failure that says so, sign-in through WeChat is refused at once (so the login screen offers
/// its button again) and a payment does nothing. Sharing copies to the clipboard.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    public const string LinkCopiedHint = "邀请链接已复制，粘贴给好友即可";
    public const string ScreenshotSavedHint = "截图已保存：";
    public const float Accuracy = 30f;

    readonly IClipboard clipboard;
    readonly IBrowserLauncher browser;
    readonly ILog log;
    readonly Action<string> hint;
    readonly float latitude;
    readonly float longitude;
    readonly bool located;
    INativeCallbacks? callbacks;

    /// <param name="devLocation">The development position, latitude and longitude × 1000; (0, 0) for none.</param>
    /// <param name="hint">Shows a message to the user; the client's plain hint (through its callbacks) by default.</param>
    /// <param name="random">Picks this run's offset from the development position.</param>
    public DesktopNativeBridge(IClipboard clipboard, IBrowserLauncher browser, System.Numerics.Vector2 devLocation, ILog? log = null,
        Action<string>? hint = null, Random? random = null)
    {
        this.clipboard = clipboard;
        this.browser = browser;
        this.log = log ?? ConsoleLog.Shared;
        this.hint = hint ?? (text => callbacks?.Send(nameof(NativeReceiver.ShowHint), text));
        located = !Table.Location.Missing(devLocation);
        // Up to one scaled unit either way, fixed for the run, so that two development clients sit apart.
        random ??= Random.Shared;
        latitude = (devLocation.X + (float)(random.NextDouble() * 2 - 1)) / 1000f;
        longitude = (devLocation.Y + (float)(random.NextDouble() * 2 - 1)) / 1000f;
    }

    public void Attach(INativeCallbacks callbacks) => this.callbacks = callbacks;

    public void PluginInit(string wxAppId, string mapKey) { }

    public void WeChatLogin() => callbacks?.Send("BackCode", "-1");

    public void ShareLink(string url, string title, string info, string icon)
    {
        var parts = new[] { title, info, url }.Where(p => !string.IsNullOrWhiteSpace(p));
        clipboard.SetText(string.Join("\n", parts));
        hint(LinkCopiedHint);
    }

    public void ShareScreenShot(string folder)
    {
        var path = Path.Combine(folder, "screenshot.jpg");
        clipboard.SetText(path);
        hint(ScreenshotSavedHint + path);
    }

    public void CopyTxt(string text) => clipboard.SetText(text ?? "");

    public void StartLocation()
    {
        if (!located)
        {
            callbacks?.Send("LocFail", Table.Location.NoPosition);
            return;
        }
        callbacks?.Send("MyLocation", string.Join("|",
            latitude.ToString("R", CultureInfo.InvariantCulture),
            longitude.ToString("R", CultureInfo.InvariantCulture),
            Accuracy.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A desktop installs no packages: the download address goes to the browser instead.</summary>
    public void DownloadApk(string url) => OpenSafari(url);

    /// <summary>Only web addresses reach the browser; anything else (a file, a program, a custom scheme) is refused.</summary>
    public void OpenSafari(string url)
    {
        if (!TryWebAddress(url, out var address))
        {
            log.Warn("not a web address, not opened: " + url);
            return;
        }
        if (!browser.Open(address)) log.Warn("no browser could be started for " + address);
    }

    public void Pay(string url, string accountAndGoodInfo, string price, string ip, string title) { }

    public static bool TryWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }
}
