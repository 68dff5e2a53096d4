using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Storage;
using Zaz.Server.Zone;

namespace Zaz.Server.Accounts;

/// <summary>
/// Decides whose account a "UserLogin" opens. A machine signs in with the credential it was given; a player
/// on another machine with user number and password, which gives that machine a credential of its own; a
/// machine with neither gets a new account. A sign-in identity alone ("unionid") opens an account only on a
/// server started for development, or, checked with WeChat, on a server configured for it; elsewhere an identity
/// sent with "create" gets a new account, never the one the identity names. An identity that opens an account
/// no machine holds a credential of gives that machine one.
/// </summary>
public sealed class AccountSignIn
{
    public const string DefaultNickName = "玩家";

    private readonly ServerOptions _options;
    private readonly IUserStore _users;
    private readonly IAccountStore _accounts;
    private readonly ISignInLimits _limits;
    private readonly IWeChatVerifier? _weChat;

    public AccountSignIn(ServerOptions options, IUserStore users, IAccountStore accounts, ISignInLimits limits,
        IWeChatVerifier? weChat)
    {
        _options = options;
        _users = users;
        _accounts = accounts;
        _limits = limits;
        _weChat = weChat;
    }

    /// <summary>The account, a credential issued to this machine (if any), or why not.</summary>
    public readonly record struct Outcome(UserRecord? User, Credential? Issued, string? Refusal)
    {
        public static Outcome Refused(string reason) => new(null, null, reason);
    }

    public async ValueTask<Outcome> SignInAsync(TypedObject parameters, string ip, CancellationToken cancellation)
    {
        var asked = SignInRequest.From(parameters);
        if (asked.Credential is { Length: > 0 } credential)
            return await ByCredentialAsync(credential, ip, cancellation);
        if (asked is { Id: { } id, Password: { } password })
            return await ByPasswordAsync(id, password, ip, cancellation);
        if (asked.UnionId is { } unionId)
            return await ByIdentityAsync(asked, unionId, ip, cancellation);
        return await NewAccountAsync(asked, ip, cancellation);
    }

    /// <summary>Gives the signed-in machine a credential of its own.</summary>
    public async ValueTask<Credential> IssueAsync(long userId, CancellationToken cancellation)
    {
        var credential = Credential.Issue(userId);
        await _accounts.AddCredentialAsync(userId, credential.Digest(), cancellation);
        return credential;
    }

    private async ValueTask<Outcome> ByCredentialAsync(string text, string ip, CancellationToken cancellation)
    {
        var credential = Credential.Parse(text);
        if (credential is null) return Outcome.Refused(AccountReasons.BadCredential);
        var held = false;
        // Every digest is compared, so the time taken does not tell which one matched.
        foreach (var digest in await _accounts.CredentialDigestsAsync(credential.Value.UserId, cancellation))
            held |= credential.Value.Matches(digest);
        var user = held ? await _users.SignedInFromAsync(credential.Value.UserId, ip, cancellation) : null;
        return user is null ? Outcome.Refused(AccountReasons.BadCredential) : new Outcome(user, null, null);
    }

    private async ValueTask<Outcome> ByPasswordAsync(long id, string password, string ip, CancellationToken cancellation)
    {
        if (!await _limits.MayTryPasswordAsync(id, ip, cancellation)) return Outcome.Refused(AccountReasons.TooManyTries);
        var stored = password.Length <= PasswordHashing.MaxLength ? await _accounts.PasswordHashAsync(id, cancellation) : null;
        if (stored is null || !PasswordHashing.Verify(password, stored)) return Outcome.Refused(AccountReasons.WrongPassword);
        var user = await _users.SignedInFromAsync(id, ip, cancellation);
        return user is null
            ? Outcome.Refused(AccountReasons.WrongPassword)
            : new Outcome(user, await IssueAsync(id, cancellation), null);
    }

    private async ValueTask<Outcome> ByIdentityAsync(SignInRequest asked, string raw, string ip, CancellationToken cancellation)
    {
        var unionId = SignInInput.UnionId(raw);
        if (unionId is null) return Outcome.Refused(raw.Trim().Length == 0 ? Reasons.MissingUnionId : Reasons.BadUnionId);
        if (asked.AccessToken is { } token)
        {
            if (_weChat is null) return Outcome.Refused(AccountReasons.WeChatOff);
            var openId = asked.OpenId;
            if (token.Length is 0 or > 512 || openId.Length > 128
                || !await _weChat.VerifyAsync(unionId, token, openId, cancellation))
                return Outcome.Refused(AccountReasons.WeChatRefused);
        }
        else if (!_options.TestIdentities)
            return asked.Create ? await NewAccountAsync(asked, ip, cancellation) : Outcome.Refused(AccountReasons.TestIdentityOff);
        var user = await _users.GetOrCreateByUnionIdAsync(unionId, SignInInput.NickName(asked.Nickname),
            SignInInput.Sex(asked.Sex), SignInInput.HeadUrl(asked.HeadUrl), ip, cancellation);
        // An account that no machine holds a credential of yet (a new one) gives this machine one, so that its
        // next start signs in as the same account, not with the next identity it draws.
        var unheld = (await _accounts.CredentialDigestsAsync(user.Id, cancellation)).Count == 0;
        return new Outcome(user, unheld ? await IssueAsync(user.Id, cancellation) : null, null);
    }

    private async ValueTask<Outcome> NewAccountAsync(SignInRequest asked, string ip, CancellationToken cancellation)
    {
        if (!await _limits.MayCreateAccountAsync(ip, cancellation)) return Outcome.Refused(AccountReasons.TooManyAccounts);
        var name = SignInInput.NickName(asked.Nickname);
        var user = await _users.CreateAccountAsync(name.Length == 0 ? DefaultNickName : name, SignInInput.Sex(asked.Sex),
            SignInInput.HeadUrl(asked.HeadUrl), ip, cancellation);
        return new Outcome(user, await IssueAsync(user.Id, cancellation), null);
    }
}
