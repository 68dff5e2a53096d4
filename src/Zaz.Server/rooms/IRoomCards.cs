namespace Zaz.Server.Rooms;

/// <summary>Room cards as a room needs them: the balance before creating, the charge at the first deal.</summary>
public interface IRoomCards
{
    /// <summary>Asked before a room is made, on the creator's command.</summary>
    ValueTask<int> BalanceOfAsync(long userId, CancellationToken cancellation = default);

    /// <summary>
    /// Takes <paramref name="cards"/> from the user and tells him his new balance; false when short. Called inside
    /// the room's step that deals first, which decides on the answer.
    /// </summary>
    bool TryCharge(long userId, int cards);
}
