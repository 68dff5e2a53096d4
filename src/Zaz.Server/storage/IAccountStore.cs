namespace Zaz.Server.Storage;

/// <summary>
/// How accounts sign in, beside the users: the digests of the credentials given to each machine, the password
/// hash if the player set one, and the name the server goes by. Safe to call from any thread.
/// </summary>
public interface IAccountStore
{
    /// <summary>Machines one account stays signed in on; a new one forgets the longest unused.</summary>
    const int MaxCredentialsPerUser = 10;

    /// <summary>
    /// The name the store gives its server, drawn at random the first time: the clients file their credentials
    /// under it, so they stay good when the server comes back on another address or port.
    /// </summary>
    string ServerId();

    /// <summary>Waits for the disk: a credential handed out must already be known.</summary>
    void AddCredential(long userId, byte[] digest);

    /// <summary>The digests of the credentials <paramref name="userId"/> holds now.</summary>
    IReadOnlyList<byte[]> CredentialDigests(long userId);

    string? PasswordHash(long userId);

    void SetPasswordHash(long userId, string hash);
}

/// <summary>Where a server keeps its users and how they sign in, when not in the SQLite file of its data folder.</summary>
public sealed record ServerStores(IUserStore Users, IAccountStore Accounts);
