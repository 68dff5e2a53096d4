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
    ValueTask<string> ServerIdAsync(CancellationToken cancellation = default);

    /// <summary>Ends once it is on the disk: a credential handed out must already be known.</summary>
    ValueTask AddCredentialAsync(long userId, byte[] digest, CancellationToken cancellation = default);

    /// <summary>The digests of the credentials <paramref name="userId"/> holds now.</summary>
    ValueTask<IReadOnlyList<byte[]>> CredentialDigestsAsync(long userId, CancellationToken cancellation = default);

    ValueTask<string?> PasswordHashAsync(long userId, CancellationToken cancellation = default);

    ValueTask SetPasswordHashAsync(long userId, string hash, CancellationToken cancellation = default);
}

/// <summary>Where a server keeps its users and how they sign in, when not in the SQLite file of its data folder.</summary>
public sealed record ServerStores(IUserStore Users, IAccountStore Accounts)
{
    /// <summary>Where the voice files are kept, when not in the data folder (shared by the nodes of a cluster).</summary>
    public Func<ServerContext, Voice.IVoiceStore>? Voice { get; init; }

    /// <summary>The key voice tickets are signed with, when not the data folder's (shared by the nodes of a cluster).</summary>
    public byte[]? VoiceTicketKey { get; init; }

    /// <summary>Sign-in rates counted elsewhere than in this server's memory (by every node of a cluster together).</summary>
    public Accounts.ISignInLimits? SignInLimits { get; init; }
}
