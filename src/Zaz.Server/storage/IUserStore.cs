namespace Zaz.Server.Storage;

/// <summary>The users and their room-card balances. Safe to call from any thread.</summary>
public interface IUserStore
{
    /// <summary>Lowest user id; ids grow from here, so every user's id is above 99999.</summary>
    const long FirstId = 100_000;

    /// <summary>
    /// The user of <paramref name="unionId"/>, created with the starting card balance when new; name, sex,
    /// picture and address are updated to the given values either way.
    /// </summary>
    UserRecord GetOrCreateByUnionId(string unionId, string nickName, int sex, string headUrl, string ip);

    /// <summary>Begins the union id of every account made by <see cref="CreateAccount"/>; no sign-in may send one.</summary>
    const string AccountPrefix = "=";

    /// <summary>A new account with the starting card balance, signed in by credential or password only.</summary>
    UserRecord CreateAccount(string nickName, int sex, string headUrl, string ip);

    /// <summary>Records the address of a sign-in; null when there is no such user.</summary>
    UserRecord? SignedInFrom(long id, string ip);

    /// <summary>The user with the new name; null when there is no such user.</summary>
    UserRecord? SetNickName(long id, string nickName);

    UserRecord? GetById(long id);

    /// <summary>
    /// Adds <paramref name="delta"/> (negative to charge) in one atomic step. Refused, with the balance left
    /// as it was, when the user does not exist or the balance would go below zero.
    /// </summary>
    CardChange AddCards(long id, int delta);
}
