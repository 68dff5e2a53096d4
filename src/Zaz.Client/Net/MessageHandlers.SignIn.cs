using System.Collections;
using Zaz.Client.Lobby;
using Zaz.Client.Lobby.Templates;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net;

/// <summary>The sign-in chain after the zone login: "AppInfo", then "UserLogin", then the lobby or the room.</summary>
public sealed partial class MessageHandlers
{
    public const string NewVersionHint = "发现新版本";
    public const string InfoReceivedTrace = "获取信息成功";
    public const string LoginFailedTrace = "登陆失败";
    public const string LoggedInTrace = "登陆成功";
    public const string ReturningTrace = "回到房间中..";
    public const string OtherGameHint = "您在其它游戏还有未结束的房间，暂时不能创建房间";
    public const float RefusedReloadSeconds = 2f;
    public const float ReturnDelay = 0.5f;

    /// <summary>The version check, the maintenance notice and the application info; then "UserLogin".</summary>
    public void AppInfo(TypedObject resp)
    {
        if (!this.Succeeded(resp))
        {
            this.ClientSettings().ReLoad(true, RefusedReloadSeconds);
            return;
        }
        var world = this.ClientSettings();
        var reply = AppInfoReply.From(resp);
        var info = world.AppInfo;
        info.contacts = reply.Contacts;
        info.pay = reply.Pay;
        info.share = reply.Share;
        info.voice = reply.Voice;
        info.serverId = reply.ServerId;
        info.free = reply.Free;
        info.fillsAtOnce = reply.FillsAtOnce;

        if (reply.Version > world.Version)
        {
            this.Windows().Hint(NewVersionHint);
            this.Live<Core>()?.VersionUpdate(reply.Apk, reply.Ipa);
            return;
        }
        if (reply.Close.Length > 0 && this.Live<Core>()?.debug != true)
        {
            // No sign-in follows on this connection, so the server closes it before long: that loss is not
            // retried, or the notice would come back every time. The player's next sign-in connects again.
            if (this.Connection() is { } connection) connection.isQuit = true;
            this.Live<Core>()?.Maintain(reply.Close);
            return;
        }
        this.Session().SignInTrace = InfoReceivedTrace;
        this.Connection()?.SendUserLogin();
    }

    /// <summary>The room an invitation asked to sit down in, taken by the first sign-in that has no room of its own.</summary>

    /// <summary>Stores the user's number, balance and address; then the lobby, or back into the open room.</summary>
    public void UserLogin(TypedObject resp)
    {
        if (!this.Succeeded(resp))
        {
            // A credential this server does not know is no use again: the next sign-in makes or names the account.
            if (resp.GetUtfString(Keys.Reason) == CloseReasons.BadCredential) this.Connection()?.Account.Forget();
            this.Session().SignInTrace = LoginFailedTrace;
            this.ClientSettings().ReLoad(true, RefusedReloadSeconds);
            return;
        }
        this.Session().SignInTrace = LoggedInTrace;
        var world = this.ClientSettings();
        var signedIn = SignedIn.From(resp);
        if (signedIn.Credential is { } credential) this.Connection()?.Account.Keep(credential);
        else this.Connection()?.Account.FileUnderServerId();
        if (signedIn.Nickname.Length > 0) world.User.name = signedIn.Nickname;
        world.User.id = signedIn.Id;
        world.User.card = signedIn.Cards;
        world.User.ip = signedIn.Ip;

        var game = signedIn.Game;
        if (game <= 0 && this.Session().PendingJoin is { } join)
        {
            // Started from an invitation: straight to that room's table; a refusal leaves its reason in the lobby.
            this.Session().PendingJoin = null;
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            StartCoroutine(WaitEnterRoom(join));
        }
        else if (game <= 0)
        {
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            this.Windows().Window(HelpTemplates.RuleWindow);
        }
        else if (game == world.Game)
        {
            StartCoroutine(WaitEnterRoom(signedIn.Room));
        }
        else
        {
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            this.Windows().Hint(OtherGameHint);
        }
    }

    /// <summary>Asks to re-enter the room the user still sits in; the server's "GHZEnterRoom" opens the table.</summary>
    public IEnumerator WaitEnterRoom(int room)
    {
        this.Session().SignInTrace = ReturningTrace;
        yield return new WaitForSeconds(ReturnDelay);
        var (x, y) = this.CurrentLocation();
        this.Connection()?.SendRequestNoBack(GameCommands.GHZEnterRoom, Commands.EnterRoom(room, x, y));
    }
}
