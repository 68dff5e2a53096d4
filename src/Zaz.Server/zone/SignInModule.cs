using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Server.Storage;
using Keys = Zaz.Server.CommandCatalog.Keys;
using Reasons = Zaz.Server.CommandCatalog.Reasons;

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
        router.Register(CommandCatalog.AppInfo, AppInfo, beforeSignIn: true);
        router.Register(CommandCatalog.UserLogin, UserLogin, beforeSignIn: true);
        router.Register(CommandCatalog.WebTest, WebTest, beforeSignIn: true);
    }

    private ValueTask AppInfo(CommandContext context)
    {
        var info = _options.AppInfo;
        context.ReplySuccess(new TypedObject()
            .PutFloat(Keys.Version, info.Version)
            .PutUtfString(Keys.Apk, info.Apk)
            .PutUtfString(Keys.Ipa, info.Ipa)
            .PutUtfString(Keys.Close, info.Close)
            .PutUtfString(Keys.Contacts, info.Contacts)
            .PutUtfString(Keys.Pay, info.Pay)
            .PutUtfString(Keys.Share, info.Share)
            .PutUtfString(Keys.Voice, _voiceAddress(context.Session)));
        return ValueTask.CompletedTask;
    }

    private ValueTask UserLogin(CommandContext context)
    {
        var unionId = SignInInput.UnionId(context.Params.GetUtfString(Keys.UnionId));
        if (unionId is null)
        {
            context.Refuse(context.Params.GetUtfString(Keys.UnionId).Trim().Length == 0 ? Reasons.MissingUnionId : Reasons.BadUnionId);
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
            SignInInput.NickName(context.Params.GetUtfString(Keys.NickName)),
            SignInInput.Sex(context.Params.GetInt(Keys.Sex)),
            SignInInput.HeadUrl(context.Params.GetUtfString(Keys.HeadImgUrl)),
            ip);
        var replaced = _registry.SignIn(session, user);
        replaced?.Close(Reasons.SignedInElsewhere);
        _logger.LogInformation("Session {Session} signed in as user {User} (client version {Version}){Replaced}", session.Id,
            user.Id, context.Params.GetFloat(Keys.Version), replaced is null ? "" : $", replacing session {replaced.Id}");
        _rooms.OnUserSignedIn(session, user);
        var (game, room) = _rooms.OpenRoomOf(user.Id);
        context.ReplySuccess(new TypedObject()
            .PutLong(Keys.Id, user.Id)
            .PutInt(Keys.Card, user.Cards)
            .PutUtfString(Keys.Ip, ip)
            .PutInt(Keys.Game, game)
            .PutInt(Keys.Room, room));
        if (_options.Notices.Count > 0)
            session.SendMessage(CommandCatalog.Lines, new TypedObject().PutUtfStringArray(Keys.LinesKey, [.. _options.Notices]));
        return ValueTask.CompletedTask;
    }

    private static ValueTask WebTest(CommandContext context)
    {
        context.ReplySuccess();
        return ValueTask.CompletedTask;
    }
}
