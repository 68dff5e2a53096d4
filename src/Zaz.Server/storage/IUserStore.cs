namespace Zaz.Server.Storage;

/// <summary>
/// The users and their room-card balances. Safe to call from any thread. What a session's command asks is
/// asynchronous, so a store that waits on a database server holds no thread meanwhile; a cancelled change may or
/// may not have been made.
/// </summary>
public interface IUserStore
{
    /// <summary>Lowest user id; ids grow from here, so every user's id is above 99999.</summary>
    const long FirstId = 100_000;

    /// <summary>
    /// The user of <paramref name="unionId"/>, created with the starting card balance when new; name, sex,
    /// picture and address are updated to the given values either way.
    /// </summary>
    ValueTask<UserRecord> GetOrCreateByUnionIdAsync(string unionId, string nickName, int sex, string headUrl, string ip,
        CancellationToken cancellation = default);

    /// <summary>Begins the union id of every account made by <see cref="CreateAccountAsync"/>; no sign-in may send one.</summary>
    const string AccountPrefix = "=";

    /// <summary>A new account with the starting card balance, signed in by credential or password only.</summary>
    ValueTask<UserRecord> CreateAccountAsync(string nickName, int sex, string headUrl, string ip, CancellationToken cancellation = default);

    /// <summary>Records the address of a sign-in; null when there is no such user.</summary>
    ValueTask<UserRecord?> SignedInFromAsync(long id, string ip, CancellationToken cancellation = default);

    /// <summary>The user with the new name; null when there is no such user.</summary>
    ValueTask<UserRecord?> SetNickNameAsync(long id, string nickName, CancellationToken cancellation = default);

    ValueTask<UserRecord?> GetByIdAsync(long id, CancellationToken cancellation = default);

    /// <summary>
    /// Adds <paramref name="delta"/> (negative to charge) in one atomic step. Refused, with the balance left
    /// as it was, when the user does not exist or the balance would go below zero. Synchronous: a room's step
    /// charges at its first deal and takes its decision before the step ends.
    /// </summary>
    CardChange AddCards(long id, int delta);

    /// <summary>
    /// Charges <paramref name="cards"/> inside a room's step, decided against <paramref name="balance"/>, read before
    /// the step: a room's owner spends cards only on his one room, so nobody else lowers it meanwhile. The change
    /// commits with the step's other writes; were the balance short after all, the step's writes are refused whole.
    /// A store that decides in memory decides as <see cref="AddCards"/> does.
    /// </summary>
    CardChange ChargeRead(long id, int cards, int balance) => AddCards(id, -cards);
}
