using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Rooms;
using Zaz.Server.Shop;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// What a room says during a step: to a session on this silo at once, as the single server does; to others kept
/// in order and sent once the step is over, one call to each silo whose sessions it concerns, all awaited
/// before the room takes its next input, so every person hears the room in the order it spoke.
/// </summary>
internal sealed class GrainOutbox(ILogger logger, LocalSessions local) : IRoomOutbox, ICardNotifier
{
    /// <summary>How long a silo may take to take its messages before the room goes on without it.</summary>
    private static readonly TimeSpan DeliveryLimit = TimeSpan.FromSeconds(5);

    private readonly Dictionary<long, SessionAddress> _addresses = [];
    private readonly List<(ISessionSink Sink, Delivery Delivery)> _pending = [];

    /// <summary>Where the user's session is now; his messages go there.</summary>
    public void Address(long userId, SessionAddress address) => _addresses[userId] = address;

    /// <summary>
    /// His session at <paramref name="address"/> ended: nothing more goes there. False when he has signed in on
    /// another session since, which goes on.
    /// </summary>
    public bool Forget(long userId, SessionAddress address)
    {
        if (!_addresses.TryGetValue(userId, out var known))
            return true;
        if (known != address)
            return false;
        _addresses.Remove(userId);
        return true;
    }

    public void Send(long userId, string message, TypedObject body)
    {
        if (_addresses.TryGetValue(userId, out var address))
            Deliver(address, userId, sessionId: 0, message, Frames.AsMessage(message, body));
    }

    /// <summary>The answer to the command of <paramref name="call"/>, for the session that sent it.</summary>
    public void Answer(RoomCall call, string command, TypedObject body) =>
        Deliver(call.From, call.User.Id, call.From.SessionId, command, Frames.AsAnswer(command, call.Father, body));

    private void Deliver(SessionAddress address, long userId, long sessionId, string name, TypedObject body)
    {
        if (!local.TrySend(address, userId, sessionId, name, body))
            _pending.Add((address.Sink, new Delivery(userId, sessionId, Frames.Encode(name, body))));
    }

    public void NotifyCards(long userId, int balance, string? hint = null) =>
        Send(userId, GameCommands.ChangeCard, CardNotifier.Message(balance, hint));

    /// <summary>
    /// Closes the session of everyone the room knows, each on his silo, so his client connects again, signs in and
    /// enters the room where it is held now; nothing more goes to them from here.
    /// </summary>
    public async Task CloseAll(int room, string reason)
    {
        var addresses = _addresses.ToArray();
        _addresses.Clear();
        _pending.Clear();
        await Task.WhenAll(addresses.Select(async entry =>
        {
            try
            {
                await entry.Value.Sink.Close(entry.Key, entry.Value.SessionId, reason).WaitAsync(DeliveryLimit);
            }
            catch (Exception e)
            {
                logger.LogWarning("Room {Room}: the session of user {User} could not be closed: {Reason}", room, entry.Key, e.Message);
            }
        }));
    }

    /// <summary>Sends what the step said; a silo that does not take it in time loses it, as a dropped connection would.</summary>
    public async Task Flush(int room)
    {
        if (_pending.Count == 0) return;
        var bySink = _pending.GroupBy(p => p.Sink, p => p.Delivery).ToArray();
        _pending.Clear();
        await Task.WhenAll(bySink.Select(async group =>
        {
            try
            {
                await group.Key.Deliver([.. group]).WaitAsync(DeliveryLimit);
            }
            catch (Exception e)
            {
                logger.LogWarning("Room {Room}: {Count} messages not delivered to a silo: {Reason}", room, group.Count(), e.Message);
            }
        }));
    }
}
