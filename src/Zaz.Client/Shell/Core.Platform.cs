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
    public void PlayOneShot(string resourse)
    {
        var player = audioSource;
        var stage = Stage;
        if (player == null || stage == null) return;
        var clip = stage.Resources.Load<AudioClip>(resourse);
        if (clip != null) player.PlayOneShot(clip, 1f);
    }

    /// <summary>True silences both players (while recording); false gives them back their stored volumes.</summary>
    public void Mute(bool yes)
    {
        var settings = Stage?.Settings;
        if (settings == null) return;
        if (audioSource != null) audioSource.Volume = yes ? 0 : settings.GetFloat(FrontKey, 1f);
        if (music != null) music.Volume = yes ? 0 : settings.GetFloat(BackKey, 1f);
    }

    /// <summary>The server has a newer client: stop talking to it and take the user to the update.</summary>
    public void VersionUpdate(string apk, string ipa)
    {
        this.Connection()?.Disconnect(true);
        var login = LoginWindow();
        this.Session().SignInTrace = NewVersionTrace;
        switch (Stage?.Platform)
        {
            case RuntimePlatform.IPhone:
                login?.GetComponent<LoginScreen>()?.UpdateIOS(ipa);
                break;
            case RuntimePlatform.Android:
                login?.GetComponent<LoginScreen>()?.UpdateAndroid(apk);
                break;
        }
    }

    /// <summary>The server is closed for maintenance; the connection stays open.</summary>
    public void Maintain(string close)
    {
        var login = LoginWindow();
        this.Session().SignInTrace = MaintenanceTrace;
        login?.GetComponent<LoginScreen>()?.Notice(close);
    }

    Element? LoginWindow() => this.Windows().Find(LoginScreen.WindowName) ?? this.Windows().ClearOpen(LoginScreen.WindowName);

    public void CopyTxt(string txt) => this.Native().CopyTxt(txt ?? "");

    public void ShareLink(string url, string title, string info) =>
        this.Native().ShareLink(url ?? "", title ?? "", info ?? "", ShareIcon());

    /// <summary>Asks the screenshot taker for a capture; <see cref="ScreenShotReady"/> follows once both files exist.</summary>
    public void ShareScreenShot()
    {
        var taker = this.Windows().Factory?.Element.GetComponentsInChildren<IScreenShotTaker>()
            .FirstOrDefault(t => t is not Behaviour b || b.IsActiveAndEnabled);
        if (taker == null)
        {
            Log.Warn("no screenshot taker: nothing shared");
            return;
        }
        taker.Take(Element, ScreenShotReady);
    }

    /// <summary>Called when "screenshot.jpg" and "thumb.jpg" are written.</summary>
    public void ScreenShotReady() => this.Native().ShareScreenShot(this.Platform().PersistentDataPath);

    /// <summary>Asks the native side for a position; it answers "MyLocation" or "LocFail" on the core object.</summary>
    public void GetLocation() => this.Native().StartLocation();

    public void OpenSafari(string url) => this.Native().OpenSafari(url ?? "");

    /// <summary>The share icon as PNG in Base64, made once; empty when there is no such picture.</summary>
    string ShareIcon()
    {
        if (shareIcon != null) return shareIcon;
        var sprite = this.Sprites().GetValueOrDefault(ShareIconSprite);
        shareIcon = sprite?.Pixels is { } pixels ? Convert.ToBase64String(PngEncoder.Encode(sprite.Width, sprite.Height, pixels)) : "";
        return shareIcon;
    }
}
