using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Net;

public sealed partial class GameConnection
{
    public const string ReconnectingHint = "正在重新连接";
    public const float ReconnectingHintSeconds = 20f;
    public const float LoginRefusedHintSeconds = 2f;
    public const float LoginRefusedReloadSeconds = 2f;
    public const float ReplacedHintSeconds = 5f;
    private const int UserNameNumbers = 999999;

    /// <summary>
    /// Opens a new connection to the server at <see cref="ipindex"/>, wrapping to the first. Asked for by the
    /// player (or his sign-in), so a connection lost from now on is made again.
    /// </summary>
    public void Connect()
    {
        isQuit = false;
        OpenConnection();
    }

    /// <summary>
    /// Drops the connection; the library then reports it lost. With <paramref name="quit"/> set nothing
    /// follows; otherwise the client reconnects.
    /// </summary>
    public void Disconnect(bool quit)
    {
        isQuit = quit;
        var link = Link;
        if (link is null) return;
        Log.Info("主动断线");
        link.Disconnect();
    }

    private void OpenConnection()
    {
        var old = Link;
        if (old is not null)
        {
            Detach(old);
            old.Dispose();
        }
        var link = links.Create(_libraryErrors.Enqueue);
        link.Connection += OnConnection;
        link.ConnectionLost += OnConnectionLost;
        link.LoggedIn += OnsrvLogin;
        link.LoginError += OnLoginError;
        link.ConnectionResume += OnConnectionResume;
        link.ConnectionRetry += OnConnectionRetry;
        link.CommandReply += OnResponse;
        Link = link;

        if (Target is not { } target)
        {
            Log.Error("no game server is configured");
            return;
        }
        link.Connect(target.Host, target.Port, this.ClientSettings().Zone, true, target.HttpPort);
    }

    /// <summary>A server picked on the login screen; null plays on the configured ones.</summary>
    public ServerAddress? Picked { get; private set; }

    /// <summary>The server connections go to: the picked one, else the configured one at <see cref="ipindex"/>.</summary>
    public ServerAddress? Target
    {
        get
        {
            if (Picked is { } picked) return picked;
            var servers = this.ClientSettings().IP;
            if (servers.Length == 0) return null;
            if (ipindex >= servers.Length || ipindex < 0) ipindex = 0;
            return new ServerAddress(servers[ipindex], links.Port, links.HttpPort);
        }
    }

    /// <summary>Plays on <paramref name="server"/> from the next connection on.</summary>
    public void Pick(ServerAddress server) => Picked = server;

    private void Detach(IServerConnection link)
    {
        link.Connection -= OnConnection;
        link.ConnectionLost -= OnConnectionLost;
        link.LoggedIn -= OnsrvLogin;
        link.LoginError -= OnLoginError;
        link.ConnectionResume -= OnConnectionResume;
        link.ConnectionRetry -= OnConnectionRetry;
        link.CommandReply -= OnResponse;
    }

    private void OnConnection(bool success, string? error) => OnMain(() =>
    {
        this.Windows().DismissHint();
        if (success)
        {
            Log.Info("connected");
            srvLogin();
            return;
        }
        ipindex++;
        Log.Info("connectfail" + (error is null ? "" : ": " + error));
        if (this.Windows().IsAlive(LoginScreen.WindowName))
        {
            OpenConnection();
            return;
        }
        // A connection made again after a loss failed: the login screen comes back, and the client goes on trying
        // by itself (the attempts space out while the server stays away), so that a player who was signed in is
        // signed in again once it answers, as after a loss that came back at once.
        this.Windows().ClearOpen(LoginScreen.WindowName);
        if (!isQuit) OpenConnection();
    });

    /// <summary>The zone login names the device only; the user's identity follows in "UserLogin".</summary>
    private void srvLogin()
    {
        this.Session().SignInTrace = "连接成功";
        var userName = deviceid + " " + Random.Shared.Next(0, UserNameNumbers);
        Link?.Login(userName, "", this.ClientSettings().Zone);
    }

    private void OnsrvLogin(string userName, string zone) => OnMain(() =>
    {
        this.Session().SignInTrace = "连接成功..";
        SendRequestNoBack(GameCommands.AppInfo);
        StartWebTest();
    });

    private void OnLoginError(string message, short code) => OnMain(() =>
    {
        Log.Info("logError:" + message);
        this.Windows().Hint(LoginErrors.Hint(code), LoginRefusedHintSeconds, false);
        this.ClientSettings().ReLoad(true, LoginRefusedReloadSeconds);
    });

    private void OnConnectionLost(string reason) => OnMain(() =>
    {
        // The probe belonged to the lost connection; left running it would cut the next attempt short.
        // The next zone login starts it again.
        StopAllCoroutines();
        if (reason == CloseReasons.SignedInElsewhere)
        {
            // Another machine took the account: coming back by itself would take it back, and so on for ever.
            // The login screen waits for the player.
            isQuit = true;
            this.Windows().ClearOpen(LoginScreen.WindowName);
            this.Windows().Hint(CloseReasons.SignedInElsewhere, ReplacedHintSeconds, false);
        }
        else if (!isQuit)
        {
            this.Windows().Hint(ReconnectingHint, ReconnectingHintSeconds, false);
            OpenConnection();
        }
        // The hand's arrangement survives the table being rebuilt after the reconnection.
        if (this.Windows().IsAlive(TableWindow.WindowName) && Stage?.Services.Find<ITableSession>() is { Room.mycards.Count: > 0 } table) table.RecordCards();
        Log.Info("Disconnect: " + reason);
    });

    private void OnConnectionRetry() => OnMain(() => this.Windows().Hint("重新连接中"));

    private void OnConnectionResume() => OnMain(() => this.Windows().Hint("重新连接成功"));
}
