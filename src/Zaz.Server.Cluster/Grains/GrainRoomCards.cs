using Zaz.Server.Rooms;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// Room cards as a room grain charges them: the owner's balance is read, without holding a thread, when the room
/// is opened or restored before its first deal, so the step that deals decides without waiting for the database
/// (see <see cref="IUserStore.ChargeRead"/>).
/// </summary>
internal sealed class GrainRoomCards(IUserStore users, ICardNotifier notifier) : IRoomCards
{
    private readonly Dictionary<long, int> _balances = [];

    /// <summary>Reads the balance the room's first deal will be decided against.</summary>
    public async Task ReadAsync(long owner, CancellationToken cancellation = default) =>
        _balances[owner] = (await users.GetByIdAsync(owner, cancellation))?.Cards ?? 0;

    public async ValueTask<int> BalanceOfAsync(long userId, CancellationToken cancellation = default) =>
        (await users.GetByIdAsync(userId, cancellation))?.Cards ?? 0;

    public bool TryCharge(long userId, int cards)
    {
        // A balance not read first is decided by the store, which may wait for the database.
        var change = _balances.TryGetValue(userId, out var balance)
            ? users.ChargeRead(userId, cards, balance)
            : users.AddCards(userId, -cards);
        if (!change.Success)
            return false;
        _balances[userId] = change.Balance;
        notifier.NotifyCards(userId, change.Balance, RoomCards.ChargedHint(cards));
        return true;
    }
}
