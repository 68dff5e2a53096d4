namespace Zaz.Server.Rooms;

/// <summary>Room cards as a room needs them: the balance before creating, the charge at the first deal.</summary>
public interface IRoomCards
{
    int BalanceOf(long userId);

    /// <summary>Takes <paramref name="cards"/> from the user and tells him his new balance; false when short.</summary>
    bool TryCharge(long userId, int cards);
}
