namespace Zaz.Server.Accounts;

/// <summary>
/// The rates that keep sign-in cheap and guessing slow: new accounts per address, password tries per account and per
/// address. Counted by one server, or by every node of a cluster together, so spreading tries over the nodes gains
/// nothing.
/// </summary>
public interface ISignInLimits
{
    ValueTask<bool> MayCreateAccountAsync(string address, CancellationToken cancellation = default);

    /// <summary>The address is asked first: a try it may not make leaves the account's own tries untouched.</summary>
    ValueTask<bool> MayTryPasswordAsync(long userId, string address, CancellationToken cancellation = default);
}
