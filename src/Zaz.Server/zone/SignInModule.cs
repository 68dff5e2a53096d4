using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;
using Zaz.Server.Storage;

namespace Zaz.Server.Zone;

/// <summary>"AppInfo", "UserLogin" and the keep-alive "WebTest".</summary>
public sealed class SignInModule : ICommandModule
{
    private readonly ServerOptions _options;
    private readonly IUserStore _users;
    private readonly SessionRegistry _registry;
    private readonly IRoomDirectory _rooms;
    private readonly Func<ISession, string> _voiceAddress;
    private readonly ILogger _logger;

    /// <param name="voiceAddress">
    /// The voice server's address for the session asking; known only once the HTTP port is bound.
    /// </param>
    public SignInModule(ServerOptions options, IUserStore users, SessionRegistry registry, IRoomDirectory rooms,
        Func<ISession, string> voiceAddress, ILogger logger)
    {
        _options = options;
        _users = users;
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
        context.ReplySuccess(new TypedObject()
            .PutFloat(GameKeys.Version, info.Version)
            .PutUtfString(GameKeys.Apk, info.Apk)
            .PutUtfString(GameKeys.Ipa, info.Ipa)
            .PutUtfString(GameKeys.Close, info.Close)
            .PutUtfString(GameKeys.Contacts, info.Contacts)
            .PutUtfString(GameKeys.Pay, info.Pay)
            .PutUtfString(GameKeys.Share, info.Share)
            .PutUtfString(GameKeys.Voice, _voiceAddress(context.Session)));
        return ValueTask.CompletedTask;
    }

    private ValueTask UserLogin(CommandContext context)
    {
        var unionId = SignInInput.UnionId(context.Params.GetUtfString(GameKeys.Unionid));
        if (unionId is null)
        {
            context.Refuse(context.Params.GetUtfString(GameKeys.Unionid).Trim().Length == 0 ? Reasons.MissingUnionId : Reasons.BadUnionId);
            return ValueTask.CompletedTask;
        }
        if (context.User is not null && context.User.UnionId != unionId)
        {
            context.Refuse(Reasons.OtherAccount);
            return ValueTask.CompletedTask;
        }
        var session = context.Session;
        var ip = SignInInput.Address(session.RemoteAddress);
        var user = _users.GetOrCreateByUnionId(unionId,
            SignInInput.NickName(context.Params.GetUtfString(GameKeys.Nickname)),
            SignInInput.Sex(context.Params.GetInt(GameKeys.Sex)),
            SignInInput.HeadUrl(context.Params.GetUtfString(GameKeys.Headimgurl)),
            ip);
        var replaced = _registry.SignIn(session, user);
        replaced?.Close(Reasons.SignedInElsewhere);
        _logger.LogInformation("Session {Session} signed in as user {User} (client version {Version}){Replaced}", session.Id,
            user.Id, context.Params.GetFloat(GameKeys.Version), replaced is null ? "" : $", replacing session {replaced.Id}");
        _rooms.OnUserSignedIn(session, user);
        var (game, room) = _rooms.OpenRoomOf(user.Id);
        context.ReplySuccess(new TypedObject()
            .PutLong(GameKeys.Id, user.Id)
            .PutInt(GameKeys.Card, user.Cards)
            .PutUtfString(GameKeys.Ip, ip)
            .PutInt(GameKeys.Game, game)
            .PutInt(GameKeys.Room, room));
        if (_options.Notices.Count > 0)
            session.SendMessage(GameCommands.Lines, new TypedObject().PutUtfStringArray(GameKeys.Lines, [.. _options.Notices]));
        return ValueTask.CompletedTask;
    }

    private static ValueTask WebTest(CommandContext context)
    {
        context.ReplySuccess();
        return ValueTask.CompletedTask;
    }
}
