using System.Collections.Concurrent;

namespace Zaz.Protocol.Tests;

/// <summary>
/// A zone that answers every command with a message of the same name carrying "function", "father",
/// "success" and the request under "echo"; "Boom" throws; "Flood" sends until the session is dropped.
/// </summary>
internal sealed class EchoZone : IZoneHandler
{
    public Func<string, string, string, LoginDecision> Decide { get; set; } = (_, _, _) => LoginDecision.Accept();

    public ConcurrentQueue<string> Commands { get; } = new();

    public ConcurrentQueue<(long Session, string Reason)> Disconnects { get; } = new();

    public int OverlappingCalls => _overlapping;

    private readonly ConcurrentDictionary<long, int> _inside = new();
    private int _overlapping;

    public LoginDecision OnLogin(ISession session, string userName, string password, string zone) =>
        Guarded(session, () => Decide(userName, password, zone));

    public void OnCommand(ISession session, string command, TypedObject data) => Guarded(session, () =>
    {
        Commands.Enqueue(command);
        switch (command)
        {
            case "Boom": throw new InvalidOperationException("handler fault");
            case "Flood":
                var big = new TypedObject().PutUtfString("filler", new string('x', 60_000));
                for (var i = 0; i < 20_000 && session.IsConnected; i++) session.Send("Flood", big);
                break;
            default:
                session.Send(command, new TypedObject()
                    .PutUtfString("function", command)
                    .PutInt("father", data.GetInt("father"))
                    .PutBool("success", true)
                    .PutObject("echo", data));
                break;
        }
        return 0;
    });

    public void OnDisconnected(ISession session, string reason) => Guarded(session, () =>
    {
        Disconnects.Enqueue((session.Id, reason));
        return 0;
    });

    // Records any call that overlaps another for the same session: the listener promises none.
    private T Guarded<T>(ISession session, Func<T> call)
    {
        if (_inside.AddOrUpdate(session.Id, 1, (_, n) => n + 1) > 1) Interlocked.Increment(ref _overlapping);
        try
        {
            return call();
        }
        finally
        {
            _inside.AddOrUpdate(session.Id, 0, (_, n) => n - 1);
        }
    }
}
