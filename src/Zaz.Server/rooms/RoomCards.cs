/*
 * Looks up card balances and charges cards through the user store, whose reported result alone
 * decides whether the user is notified.
 */
using Zaz.Server.Storage;

namespace Zaz.Server.Rooms;

/// <summary>Room cards in the user store; every charge is told to the user with a hint.</summary>
internal sealed class RoomCards : IRoomCards
{
    private readonly IUserStore _users;
    private readonly ICardNotifier _notifier;

    public RoomCards(IUserStore users, ICardNotifier notifier)
    {
        _users = users;
        _notifier = notifier;
    }

    public static string ChargedHint(int cards) => $"开房消耗房卡{cards}张";

    /// <summary>
    /// A user the store does not find counts as holding 0 cards.
    /// </summary>
    public async ValueTask<int> BalanceOfAsync(long userId, CancellationToken cancellation = default) =>
        (await _users.GetByIdAsync(userId, cancellation))?.Cards ?? 0;

    public bool TryCharge(long userId, int cards)
    {
        // The change is signed, so a charge of 3 goes in as -3.
        var change = _users.AddCards(userId, -cards);
        if (change.Success)
            _notifier.NotifyCards(userId, change.Balance, ChargedHint(cards));
        return change.Success;
    }
}
