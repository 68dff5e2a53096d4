using System.Diagnostics;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server;
using Zaz.Server.Storage;

namespace Zaz.Load;

/// <summary>
/// The sessions as the load server's rooms see them: every room message leaves with the moment the room
/// handed it over, so a player can tell how long the message took to reach it. Stopwatch's clock is the
/// machine's monotonic clock, the same in the server's process and the players'.
/// </summary>
internal sealed class StampingSessions : ISessionRegistry
{
    /// <summary>The key of the stamp; only the load server adds it, and only its players read it.</summary>
    public const string SentKey = "loadsent";

    private readonly ISessionRegistry _inner;

    public StampingSessions(ISessionRegistry inner) => _inner = inner;

    public int Count => _inner.Count;

    public ISession? FindByUser(long userId) => _inner.FindByUser(userId);

    public UserRecord? UserOf(ISession session) => _inner.UserOf(session);

    public bool SendToUser(long userId, string name, TypedObject body) =>
        _inner.SendToUser(userId, name, body.PutLong(SentKey, Stopwatch.GetTimestamp()));

    /// <summary>The same services with the rooms' sessions stamping.</summary>
    public static ServerContext Around(ServerContext context) => new()
    {
        Options = context.Options,
        DataFolder = context.DataFolder,
        Database = context.Database,
        Users = context.Users,
        Sessions = new StampingSessions(context.Sessions),
        Cards = context.Cards,
        Loggers = context.Loggers,
        Time = context.Time,
    };
}
