/*
 * Forwards calls to the platform's native bridge, replacing null text arguments with empty strings
 * so the bridge receives no null from callers.
 */
using Zaz.Client.Platform;

namespace Zaz.Client.Shell;

/// <summary>The iPhone's native functions of one client, reached through its native bridge.</summary>
public sealed class IosFunctions(ClientPlatform platform)
{
    INativeBridge Native => platform.Native;

    /// <summary>
    /// Hands over only the folder, so "screenshot.jpg" and "thumb.jpg" must already be written
    /// there.
    /// </summary>
    public void ShareScreenShot() => Native.ShareScreenShot(platform.PersistentDataPath);
    public void OpenSafari(string url) => Native.OpenSafari(url ?? "");
    public void WXLogin() => Native.WeChatLogin();

    public void Pay(string url, string AccountAndGoodInfo, string price, string ip, string title) =>
        Native.Pay(url ?? "", AccountAndGoodInfo ?? "", price ?? "", ip ?? "", title ?? "");

    public void StartLocation() => Native.StartLocation();
    public void CopyTxt(string txt) => Native.CopyTxt(txt ?? "");
}
