using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client;

public sealed partial class Client
{
    public const string ReconnectingHint = "正在重新连接";
    public const float ReconnectingHintSeconds = 20f;
    public const float LoginRefusedHintSeconds = 2f;
    public const float LoginRefusedReloadSeconds = 2f;
    private const int UserNameNumbers = 999999;

    /// <summary>Opens a new connection to the server at <see cref="ipindex"/>, wrapping to the first.</summary>
    public static void Connect() => Instance?.OpenConnection();

    /// <summary>
    /// Drops the connection; the library then reports it lost. With <paramref name="quit"/> set nothing
    /// follows; otherwise the client reconnects.
    /// </summary>
    public static void DisConnect(bool quit)
    {
        if (Instance is not null) Instance.isQuit = quit;
        var link = srv;
        if (link is null) return;
        Instance?.Log.Info("主动断线");
        link.Disconnect();
    }

    private void OpenConnection()
    {
        var old = srv;
        if (old is not null)
        {
            Detach(old);
            old.Dispose();
        }
        var link = Links.Create(_libraryErrors.Enqueue);
        link.Connection += OnConnection;
        link.ConnectionLost += OnConnectionLost;
        link.LoggedIn += OnsrvLogin;
        link.LoginError += OnLoginError;
        link.ConnectionResume += OnConnectionResume;
        link.ConnectionRetry += OnConnectionRetry;
        link.CommandReply += OnResponse;
        srv = link;

        var world = World.instance;
        var servers = world.IP;
        if (servers.Length == 0)
        {
            Log.Error("no game server is configured");
            return;
        }
        if (ipindex >= servers.Length || ipindex < 0) ipindex = 0;
        link.Connect(servers[ipindex], Links.Port, world.Zone, true, Links.HttpPort);
    }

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
        Creat.DismissHint();
        if (success)
        {
            Log.Info("connected");
            srvLogin();
            return;
        }
        ipindex++;
        Log.Info("connectfail" + (error is null ? "" : ": " + error));
        if (Core.IsAlive("login")) OpenConnection();
        else Creat.ClearOpen("login");
    });

    /// <summary>The zone login names the device only; the user's identity follows in "UserLogin".</summary>
    private void srvLogin()
    {
        Login.Trace = "连接成功";
        var userName = deviceid + " " + Random.Shared.Next(0, UserNameNumbers);
        srv?.Login(userName, "", World.instance.Zone);
    }

    private void OnsrvLogin(string userName, string zone) => OnMain(() =>
    {
        Login.Trace = "连接成功..";
        SendRequestNoBack(GameCommands.AppInfo);
        StartWebTest();
    });

    private void OnLoginError(string message, short code) => OnMain(() =>
    {
        Log.Info("logError:" + message);
        Creat.Hint(LoginErrors.Hint(code), LoginRefusedHintSeconds, false);
        World.ReLoad(true, LoginRefusedReloadSeconds);
    });

    private void OnConnectionLost(string reason) => OnMain(() =>
    {
        // The probe belonged to the lost connection; left running it would cut the next attempt short.
        // The next zone login starts it again.
        StopAllCoroutines();
        if (!isQuit)
        {
            Creat.Hint(ReconnectingHint, ReconnectingHintSeconds, false);
            OpenConnection();
        }
        // The hand's arrangement survives the table being rebuilt after the reconnection.
        if (Core.IsAlive(Events.TableWindow) && Core.Table is { Room.mycards.Count: > 0 } table) table.RecordCards();
        Log.Info("Disconnect: " + reason);
    });

    private void OnConnectionRetry() => OnMain(() => Creat.Hint("重新连接中"));

    private void OnConnectionResume() => OnMain(() => Creat.Hint("重新连接成功"));
}
