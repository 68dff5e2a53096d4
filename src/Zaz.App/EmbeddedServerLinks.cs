using Zaz.Client.Platform;
using Zaz.Protocol;

namespace Zaz.App;

/// <summary>
/// Connections to the game server the app starts beside its window: a connection asked for before the server
/// is up dials once it is, on the ports it got, so the sign-in waits for the server and the window does not.
/// A server picked on the login screen (a port given) is dialled as it is.
/// </summary>
public sealed class EmbeddedServerLinks(Task<EmbeddedServer> server) : IServerLinkFactory
{
    readonly ServerLinkDesktop links = new();

    public int Port => server.IsCompletedSuccessfully ? server.Result.GamePort : 0;
    public int HttpPort => server.IsCompletedSuccessfully ? server.Result.HttpPort : 0;
    public string DeviceId => links.DeviceId;

    public IServerConnection Create(Action<string> errorLog) => new WhenServerUp(server, links.Create(errorLog));

    public void WaitBetweenPasses(TimeSpan gap, CancellationToken cancel) => links.WaitBetweenPasses(gap, cancel);

    /// <summary>One connection, its dialling held until the server is up; everything else is the connection's own.</summary>
    sealed class WhenServerUp(Task<EmbeddedServer> server, IServerConnection inner) : IServerConnection
    {
        volatile bool dropped;

        public ConnectionState State => inner.State;
        public bool IsConnected => inner.IsConnected;

        public void Connect(string host, int port, string zone, bool useWebTunnel, int httpPort)
        {
            dropped = false;
            // Only the app's own server has no port before it is up; any other server is dialled as asked.
            if (port != 0)
            {
                inner.Connect(host, port, zone, useWebTunnel, httpPort);
                return;
            }
            // A server that cannot start ends the app (see Program); nothing is dialled then.
            server.ContinueWith(started =>
            {
                if (!dropped && started.IsCompletedSuccessfully)
                    inner.Connect(host, started.Result.GamePort, zone, useWebTunnel, started.Result.HttpPort);
            }, TaskScheduler.Default);
        }

        public void Login(string userName, string password, string zone) => inner.Login(userName, password, zone);
        public void Send(string command, TypedObject data) => inner.Send(command, data);

        public void Disconnect()
        {
            dropped = !server.IsCompleted;
            inner.Disconnect();
        }

        public void ProcessEvents() => inner.ProcessEvents();

        public void Dispose()
        {
            dropped = true;
            inner.Dispose();
        }

        public event ConnectionHandler? Connection { add => inner.Connection += value; remove => inner.Connection -= value; }
        public event ConnectionLostHandler? ConnectionLost { add => inner.ConnectionLost += value; remove => inner.ConnectionLost -= value; }
        public event LoginHandler? LoggedIn { add => inner.LoggedIn += value; remove => inner.LoggedIn -= value; }
        public event LoginErrorHandler? LoginError { add => inner.LoginError += value; remove => inner.LoginError -= value; }
        public event ConnectionRetryHandler? ConnectionRetry { add => inner.ConnectionRetry += value; remove => inner.ConnectionRetry -= value; }
        public event ConnectionResumeHandler? ConnectionResume { add => inner.ConnectionResume += value; remove => inner.ConnectionResume -= value; }
        public event CommandReplyHandler? CommandReply { add => inner.CommandReply += value; remove => inner.CommandReply -= value; }
    }
}
