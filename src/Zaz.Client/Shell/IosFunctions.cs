namespace Zaz.Client.Shell;

/// <summary>The iPhone's native functions, reached through the same native bridge.</summary>
public static class IosFunctions
{
    public static void ShareLink(string url, string title, string info) => Core.ShareLink(url, title, info);
    public static void ShareScreenShot() => Core.Native.ShareScreenShot(Core.PersistentDataPath);
    public static void OpenSafari(string url) => Core.Native.OpenSafari(url ?? "");
    public static void WXLogin() => Core.Native.WeChatLogin();

    public static void Pay(string url, string AccountAndGoodInfo, string price, string ip, string title) =>
        Core.Native.Pay(url ?? "", AccountAndGoodInfo ?? "", price ?? "", ip ?? "", title ?? "");

    public static void StartLocation() => Core.Native.StartLocation();
    public static void CopyTxt(string txt) => Core.Native.CopyTxt(txt ?? "");
}
