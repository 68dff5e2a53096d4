using System.Collections.Concurrent;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Storage;

namespace Zaz.Server.Zone;

/// <summary>Signed-in sessions by user and by session. One user has at most one current session.</summary>
/// <remarks>
/// Every message a room sends looks its session up here, from every room's thread at once, so lookups take no
/// lock; only the changes, which touch both maps together, take turns.
/// </remarks>
public sealed class SessionRegistry : ISessionRegistry
{
    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<long, ISession> _byUser = new();
    private readonly ConcurrentDictionary<long, (ISession Session, UserRecord User)> _bySession = new();

    public int Count => _byUser.Count;

    public ISession? FindByUser(long userId) => _byUser.GetValueOrDefault(userId);

    public UserRecord? UserOf(ISession session) =>
        _bySession.TryGetValue(session.Id, out var entry) ? entry.User : null;

    public bool SendToUser(long userId, string name, TypedObject body)
    {
        var session = FindByUser(userId);
        if (session is null || !session.IsConnected) return false;
        session.SendMessage(name, body);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="session"/> the user's current one; returns the session it replaces, which the
    /// caller closes, or null.
    /// </summary>
    public ISession? SignIn(ISession session, UserRecord user)
    {
        lock (_gate)
        {
            _byUser.TryGetValue(user.Id, out var previous);
            _byUser[user.Id] = session;
            _bySession[session.Id] = (session, user);
            if (previous is null || previous.Id == session.Id) return null;
            _bySession.TryRemove(previous.Id, out _);
            return previous;
        }
    }

    /// <summary>A newer record of the user of <paramref name="session"/> (a new name), while it is his current session.</summary>
    public void Update(ISession session, UserRecord user)
    {
        lock (_gate)
        {
            if (_byUser.TryGetValue(user.Id, out var current) && current.Id == session.Id)
                _bySession[session.Id] = (session, user);
        }
    }

    /// <summary>
    /// Forgets an ended session; returns its user when it was still the user's current session, null when it
    /// never signed in or a newer sign-in had replaced it.
    /// </summary>
    public UserRecord? SignOut(ISession session)
    {
        lock (_gate)
        {
            if (!_bySession.TryRemove(session.Id, out var entry)) return null;
            if (_byUser.TryGetValue(entry.User.Id, out var current) && current.Id == session.Id)
                _byUser.TryRemove(entry.User.Id, out _);
            return entry.User;
        }
    }
}
