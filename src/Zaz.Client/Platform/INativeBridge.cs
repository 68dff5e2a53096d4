namespace Zaz.Client.Platform;

/// <summary>
/// The device's native side: WeChat, payment, location, sharing, clipboard, browser and package download.
/// Calls are made on the main thread; answers come back later through <see cref="INativeCallbacks"/>.
/// </summary>
public interface INativeBridge
{
    /// <summary>Gives the native side its callback sink; called once when the bridge component starts.</summary>
    void Attach(INativeCallbacks callbacks);

    void PluginInit(string wxAppId, string mapKey);

    /// <summary>Answered by exactly one "BackCode": the authorisation code, or "-1".</summary>
    void WeChatLogin();

    /// <param name="icon">The share icon as PNG in Base64; empty when there is none.</param>
    void ShareLink(string url, string title, string info, string icon);

    /// <summary>Shares "screenshot.jpg" and "thumb.jpg" found in <paramref name="folder"/>.</summary>
    void ShareScreenShot(string folder);

    void CopyTxt(string text);

    /// <summary>Answered by "MyLocation" ("latitude|longitude|accuracy") or "LocFail" (reason).</summary>
    void StartLocation();

    /// <summary>Answered by "DownloadUpdate" calls with the progress as decimal text.</summary>
    void DownloadApk(string url);

    void OpenSafari(string url);

    void Pay(string url, string accountAndGoodInfo, string price, string ip, string title);
}
