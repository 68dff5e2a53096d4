/*
 * Answers the commands a connection may send before it has a user: the server's settings, the
 * sign-in itself and an empty keep-alive reply. RegisterCommands ties each command name to its
 * handler, which then works on the CommandContext it is given. A sign-in passes through
 * AccountSignIn, SessionRegistry and the room directory in that order, and succeeds only after all
 * three, because the reply carries the game and room the directory returns. The handlers keep no
 * state between calls; who is signed in is held by the registry.
 */
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Accounts;

namespace Zaz.Server.Zone;

/// <summary>"AppInfo", "UserLogin" and the keep-alive "WebTest".</summary>
public sealed class SignInModule : ICommandModule
{
    private readonly ServerOptions _options;
    private readonly AccountSignIn _accounts;
    private readonly SessionRegistry _registry;
    private readonly IRoomDirectory _rooms;
    private readonly Func<ISession, string> _voiceAddress;
    private readonly string _serverId;
    private readonly ILogger _logger;

    /// <param name="voiceAddress">
    /// The voice server's address for the session asking; known only once the HTTP port is bound.
    /// </param>
    /// <param name="serverId">The server's lasting name, kept in its database.</param>
    public SignInModule(ServerOptions options, AccountSignIn accounts, SessionRegistry registry, IRoomDirectory rooms,
        Func<ISession, string> voiceAddress, string serverId, ILogger logger)
    {
        _serverId = serverId;
        _options = options;
        _accounts = accounts;
        _registry = registry;
        _rooms = rooms;
        _voiceAddress = voiceAddress;
        _logger = logger;
    }

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(GameCommands.AppInfo, AppInfo, beforeSignIn: true);
        router.Register(GameCommands.UserLogin, UserLogin, beforeSignIn: true);
        router.Register(GameCommands.WebTest, WebTest, beforeSignIn: true);
    }

    private ValueTask AppInfo(CommandContext context)
    {
        var info = _options.AppInfo;
        // FillsAtOnce needs both settings: bots on with a delay of zero gives true, bots on with a
        // delay of two seconds gives false. The voice address is worked out per call because it
        // depends on the session asking.
        context.ReplySuccess(new AppInfoReply(info.Version, info.Apk, info.Ipa, info.Close, info.Contacts, info.Pay, info.Share,
            _voiceAddress(context.Session), _serverId, _options.RoomCards.Free,
            FillsAtOnce: _options.Bots && _options.BotDelay == TimeSpan.Zero).ToObject());
        return ValueTask.CompletedTask;
    }

    private async ValueTask UserLogin(CommandContext context)
    {
        var session = context.Session;
        var ip = SignInInput.Address(session.RemoteAddress);
        // A signed-in connection may only sign in again as itself; anything else is refused before it can
        // create an account or issue a credential that nobody would hold.
        if (context.User is { } current && ClaimedUserId(context.Params) != current.Id)
        {
            context.Refuse(Reasons.OtherAccount);
            return;
        }
        var outcome = await _accounts.SignInAsync(context.Params, ip, context.Cancellation);
        if (outcome.User is not { } user)
        {
            _logger.LogInformation("Session {Session} from {Address}: sign-in refused: {Reason}", session.Id, ip, outcome.Refusal);
            context.Refuse(outcome.Refusal!);
            return;
        }
        // Compares the account that was really signed in, since the check before the await saw
        // only what the request claimed. A null context.User is a first sign-in, where any account
        // will do.
        if (context.User is not null && context.User.Id != user.Id)
        {
            context.Refuse(Reasons.OtherAccount);
            return;
        }
        // SignIn returns the session this one displaced, or null. The user is registered to the
        // new session before the old one is closed.
        var replaced = _registry.SignIn(session, user);
        replaced?.Close(CloseReasons.SignedInElsewhere);
        _logger.LogInformation("Session {Session} signed in as user {User} (client version {Version}){Replaced}", session.Id,
            user.Id, SignInRequest.From(context.Params).Version, replaced is null ? "" : $", replacing session {replaced.Id}");
        var (game, room) = await _rooms.SignedInAsync(session, user);
        context.ReplySuccess(new SignedIn(user.Id, user.Cards, ip, game, room, user.NickName, outcome.Issued?.ToString()).ToObject());
        // Sent after the reply, so the sign-in is answered before any notice goes out; an empty
        // list sends nothing.
        if (_options.Notices.Count > 0)
            session.SendMessage(GameCommands.Lines, new NoticeLines([.. _options.Notices]).ToObject());
    }

    /// <summary>The account a sign-in names by credential or user number; null when it names none.</summary>
    private static long? ClaimedUserId(TypedObject parameters)
    {
        // A credential outranks a user number, and a number counts only when a password key comes
        // with it. Null never equals the current user's id, so on a connection signed in as user 7
        // a bare Id of 7, or a credential that does not parse, is refused.
        var asked = SignInRequest.From(parameters);
        if (asked.Credential is { Length: > 0 } text)
            return Credential.Parse(text)?.UserId;
        return asked.Id is { } id && parameters.ContainsKey(GameKeys.Password) ? id : null;
    }

    private static ValueTask WebTest(CommandContext context)
    {
        context.ReplySuccess();
        return ValueTask.CompletedTask;
    }
}
