/*
 * Changes the password hash or nickname of the signed-in player in answer to two client commands.
 * RegisterCommands hands both handlers to the router; each then reads its parameters, refuses
 * unusable input before touching a store, writes through that store and replies. Both take the
 * account id from context.User, not from the parameters, and rely on it being set when they are
 * reached.
 */
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Storage;
using Zaz.Server.Zone;

namespace Zaz.Server.Accounts;

/// <summary>"SetPassword" and "SetNickname", for the signed-in player's own account.</summary>
public sealed class AccountCommands : ICommandModule
{
    private readonly IUserStore _users;
    private readonly IAccountStore _accounts;
    private readonly SessionRegistry _registry;
    private readonly ILogger _logger;

    public AccountCommands(IUserStore users, IAccountStore accounts, SessionRegistry registry, ILogger logger)
    {
        _users = users;
        _accounts = accounts;
        _registry = registry;
        _logger = logger;
    }

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(GameCommands.SetPassword, SetPassword);
        router.Register(GameCommands.SetNickname, SetNickname);
    }

    private async ValueTask SetPassword(CommandContext context)
    {
        var password = PasswordChange.From(context.Params).Password;
        // Counts string length: 5 is refused as too short, 6 and 128 pass, 129 is refused as too
        // long.
        var problem = PasswordHashing.Problem(password);
        if (problem is not null)
        {
            context.Refuse(problem);
            return;
        }
        await _accounts.SetPasswordHashAsync(context.User!.Id, PasswordHashing.Hash(password), context.Cancellation);
        _logger.LogInformation("User {User} set a password", context.User.Id);
        context.ReplySuccess(new TypedObject().PutLong(GameKeys.Id, context.User.Id));
    }

    private async ValueTask SetNickname(CommandContext context)
    {
        // Sent as typed, not escaped like the sign-in's; cleaned the same way.
        var name = SignInInput.CleanNickName(NicknameChange.From(context.Params).Nickname);
        if (name.Length == 0)
        {
            context.Refuse(AccountReasons.EmptyNickname);
            return;
        }
        var user = await _users.SetNickNameAsync(context.User!.Id, name, context.Cancellation);
        // A null record is answered as an unknown user, and the return keeps the registry update
        // below from running without a record.
        if (user is null)
        {
            context.Refuse(Reasons.UnknownUser);
            return;
        }
        // The session's own record, so rooms entered from now on show the new name.
        _registry.Update(context.Session, user);
        // Replies with the name from the store's record rather than the typed text.
        context.ReplySuccess(new TypedObject().PutUtfString(GameKeys.Nickname, user.NickName));
    }
}
