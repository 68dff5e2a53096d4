/*
 * Holds many client connections open at once, each advancing only when the caller's thread pumps
 * it. A Client is a small state machine: the events its connection raises move Stage from
 * Connecting through LoggingIn and SigningIn to SignedIn, or to Failed, where it stays. OpenUpTo
 * starts clients batch by batch and pumps each batch until it has settled. Afterwards the caller
 * has to keep calling PumpAll, and Dispose closes every connection.
 */
using Zaz.Protocol;

namespace Zaz.Load;

/// <summary>
/// Client connections that sign in as the game does (zone login, "AppInfo", "UserLogin" with a unionid of
/// their own) and then stay idle, kept alive by the library's pings. All driven from one thread.
/// </summary>
internal sealed class IdleSessions : IDisposable
{
    private readonly string _host;
    private readonly int _port;
    private readonly List<Client> _clients = [];

    public IdleSessions(string host, int port)
    {
        _host = host;
        _port = port;
    }

    /// <summary>
    /// Counted from the current stages, so a session whose connection is lost later drops out
    /// again.
    /// </summary>
    public int Count => _clients.Count(c => c.Stage == Stage.SignedIn);

    /// <summary>Opens more sessions, <paramref name="batch"/> at a time, until <paramref name="total"/> are signed in.</summary>
    public void OpenUpTo(int total, int batch, TimeSpan timeout)
    {
        while (_clients.Count < total)
        {
            // Indexes carry on from the clients already there, so no two share a unionid: a total
            // of 1000 in batches of 300 opens 300, 300, 300 and 100. ToList is needed because a
            // lazy query would create new clients each time it was enumerated.
            var opening = Enumerable.Range(_clients.Count, Math.Min(batch, total - _clients.Count)).Select(i => new Client(i)).ToList();
            foreach (var client in opening) client.Start(_host, _port);
            // Added before the wait, so that Dispose also closes the clients of a batch that times
            // out or fails.
            _clients.AddRange(opening);
            // The timeout applies to each batch, not to the whole call.
            var deadline = DateTime.UtcNow + timeout;
            // A failed client counts as settled, so its error is reported below at once instead of
            // after the timeout.
            while (opening.Any(c => c.Stage is not (Stage.SignedIn or Stage.Failed)))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("sessions did not sign in in time");
                foreach (var client in opening) client.Pump();
                Thread.Sleep(1);
            }
            if (opening.FirstOrDefault(c => c.Stage == Stage.Failed) is { } failed)
                throw new InvalidOperationException($"session {failed.Index} failed: {failed.Error}");
        }
    }

    /// <summary>Lets every connection deliver what came in (pongs, notices), so nothing piles up.</summary>
    public void PumpAll()
    {
        foreach (var client in _clients) client.Pump();
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Connection.Dispose();
    }

    private enum Stage { Connecting, LoggingIn, SigningIn, SignedIn, Failed }

    private sealed class Client
    {
        public Client(int index)
        {
            Index = index;
            Connection.Connection += (ok, error) => Next(ok, error, Stage.LoggingIn, () => Connection.Login($"load {index}", "", ""));
            Connection.LoggedIn += (_, _) => Next(true, null, Stage.SigningIn, SignIn);
            Connection.LoginError += (message, code) => Next(false, $"login refused {code} {message}", Stage.Failed, () => { });
            Connection.ConnectionLost += reason => Next(false, "lost: " + reason, Stage.Failed, () => { });
            Connection.CommandReply += (command, body) =>
            {
                // Replies to other commands, and any to UserLogin outside SigningIn, must not
                // change the stage.
                if (command != "UserLogin" || Stage != Stage.SigningIn) return;
                Next(body.GetBool("success"), body.GetUtfString("reason"), Stage.SignedIn, () => { });
            };
        }

        public int Index { get; }
        public ServerConnection Connection { get; } = new();
        public Stage Stage { get; private set; }
        public string? Error { get; private set; }

        public void Start(string host, int port) => Connection.Connect(host, port, "zaz", useWebTunnel: false, httpPort: 0);

        public void Pump() => Connection.ProcessEvents();

        private void SignIn()
        {
            Connection.Send("AppInfo", new TypedObject().PutInt("father", -1).PutInt("app", 1));
            Connection.Send("UserLogin", new TypedObject()
                .PutInt("father", 1).PutInt("app", 1).PutInt("game", 1)
                .PutUtfString("nickname", "load%20" + Index).PutInt("sex", 1 + Index % 2)
                .PutUtfString("unionid", "load-" + Index).PutFloat("version", 1.0f).PutUtfString("headimgurl", ""));
        }

        /// <summary>
        /// Failed is final, so the first error is kept and a late event cannot revive the session.
        /// Stage changes before the follow-up runs, because the reply to what SignIn sends is only
        /// accepted in SigningIn.
        /// </summary>
        private void Next(bool ok, string? error, Stage next, Action then)
        {
            if (Stage == Stage.Failed) return;
            if (!ok)
            {
                Stage = Stage.Failed;
                Error = error;
                return;
            }
            Stage = next;
            then();
        }
    }
}
