using Zaz.Client.Net;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Protocol.Pictures;

namespace Zaz.Client.Shell;

public sealed partial class Core
{
    public const string NewVersionTrace = "发现新版本";
    public const string MaintenanceTrace = "停机维护中";
    public const string ShareIconSprite = "wxicon";

    string? shareIcon;

    /// <summary>Plays the clip at this resource path once on the effects player, over whatever is playing.</summary>
    public static void PlayOneShot(string resourse)
    {
        var player = core?.audioSource;
        var stage = core?.Stage;
        if (player == null || stage == null) return;
        var clip = stage.Resources.Load<AudioClip>(resourse);
        if (clip != null) player.PlayOneShot(clip, 1f);
    }

    /// <summary>True silences both players (while recording); false gives them back their stored volumes.</summary>
    public static void Mute(bool yes)
    {
        var c = core;
        var settings = c?.Stage?.Settings;
        if (c == null || settings == null) return;
        if (c.audioSource != null) c.audioSource.Volume = yes ? 0 : settings.GetFloat(FrontKey, 1f);
        if (c.music != null) c.music.Volume = yes ? 0 : settings.GetFloat(BackKey, 1f);
    }

    /// <summary>The server has a newer client: stop talking to it and take the user to the update.</summary>
    public static void VersionUpdate(string apk, string ipa)
    {
        core?.Connection()?.DisConnect(true);
        var login = LoginWindow();
        if (core?.Stage is { } stage) stage.Session().SignInTrace = NewVersionTrace;
        switch (core?.Stage?.Platform)
        {
            case RuntimePlatform.IPhone:
                login?.SendMessage("UpdateIOS", ipa);
                break;
            case RuntimePlatform.Android:
                login?.SendMessage("UpdateAndroid", apk);
                break;
        }
    }

    /// <summary>The server is closed for maintenance; the connection stays open.</summary>
    public static void Maintain(string close)
    {
        var login = LoginWindow();
        if (core?.Stage is { } stage) stage.Session().SignInTrace = MaintenanceTrace;
        login?.SendMessage("Notice", close);
    }

    static Element? LoginWindow() => core?.Windows() is { } windows ? windows.Find(LoginScreen.WindowName) ?? windows.ClearOpen(LoginScreen.WindowName) : null;

    public static void CopyTxt(string txt) => Native.CopyTxt(txt ?? "");

    public static void ShareLink(string url, string title, string info) =>
        Native.ShareLink(url ?? "", title ?? "", info ?? "", core?.ShareIcon() ?? "");

    /// <summary>Asks the screenshot taker for a capture; <see cref="ScreenShotReady"/> follows once both files exist.</summary>
    public static void ShareScreenShot()
    {
        var c = core;
        var taker = c?.Windows().Factory?.Element.GetComponentsInChildren<IScreenShotTaker>()
            .FirstOrDefault(t => t is not Behaviour b || b.IsActiveAndEnabled);
        if (c == null || taker == null)
        {
            (c?.Stage?.Log ?? ConsoleLog.Shared).Warn("no screenshot taker: nothing shared");
            return;
        }
        taker.Take(c.Element, nameof(ScreenShotReady));
    }

    /// <summary>Called by name when "screenshot.jpg" and "thumb.jpg" are written.</summary>
    public void ScreenShotReady() => Native.ShareScreenShot(PersistentDataPath);

    /// <summary>Asks the native side for a position; it answers "MyLocation" or "LocFail" on the core object.</summary>
    public static void GetLocation() => Native.StartLocation();

    public static void OpenSafari(string url) => Native.OpenSafari(url ?? "");

    /// <summary>The share icon as PNG in Base64, made once; empty when there is no such picture.</summary>
    string ShareIcon()
    {
        if (shareIcon != null) return shareIcon;
        var sprite = Sprites.GetValueOrDefault(ShareIconSprite);
        shareIcon = sprite?.Pixels is { } pixels ? Convert.ToBase64String(PngEncoder.Encode(sprite.Width, sprite.Height, pixels)) : "";
        return shareIcon;
    }
}
