using Zaz.Client.Platform;

namespace Zaz.Client.Shell;

/// <summary>A platform with no native side: every call is dropped, and nothing ever answers.</summary>
public sealed class NoNativeBridge : INativeBridge
{
    public void Attach(INativeCallbacks callbacks) { }
    public void PluginInit(string wxAppId, string mapKey) { }
    public void WeChatLogin() { }
    public void ShareLink(string url, string title, string info, string icon) { }
    public void ShareScreenShot(string folder) { }
    public void CopyTxt(string text) { }
    public void StartLocation() { }
    public void DownloadApk(string url) { }
    public void OpenSafari(string url) { }
    public void Pay(string url, string accountAndGoodInfo, string price, string ip, string title) { }
}
