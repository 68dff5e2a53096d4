using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "UserLogin": the client's version and one way in — the machine's credential, a user number with its
/// password, or an identity (nickname URL-escaped as the client sends it, sex, union id, picture, whether a new
/// account may be made, and WeChat's token and open id when WeChat vouches for it). A server reads the first
/// way it finds, in that order.
/// </summary>
public sealed record SignInRequest(float Version)
{
    public string? Credential { get; init; }
    public long? Id { get; init; }
    public string? Password { get; init; }
    public string? UnionId { get; init; }
    public string Nickname { get; init; } = "";
    public int Sex { get; init; }
    public string HeadUrl { get; init; } = "";
    public bool Create { get; init; }
    public string? AccessToken { get; init; }
    public string OpenId { get; init; } = "";

    public TypedObject ToObject()
    {
        if (Credential is not null)
            return new TypedObject(2).PutUtfString(GameKeys.Credential, Credential).PutFloat(GameKeys.Version, Version);
        if (Id is { } id && Password is not null)
            return new TypedObject(3).PutLong(GameKeys.Id, id).PutUtfString(GameKeys.Password, Password).PutFloat(GameKeys.Version, Version);
        var identity = new TypedObject(6).PutUtfString(GameKeys.Nickname, Nickname).PutInt(GameKeys.Sex, Sex)
            .PutUtfString(GameKeys.Unionid, UnionId ?? "").PutFloat(GameKeys.Version, Version)
            .PutUtfString(GameKeys.Headimgurl, HeadUrl).PutBool(GameKeys.Create, Create);
        return AccessToken is null ? identity : identity.PutUtfString(GameKeys.AccessToken, AccessToken).PutUtfString(GameKeys.Openid, OpenId);
    }

    /// <summary>A union id of another kind reads as an empty one (refused as missing), not as none.</summary>
    public static SignInRequest From(TypedObject obj) => new(obj.GetFloat(GameKeys.Version))
    {
        Credential = obj.FindUtfString(GameKeys.Credential),
        Id = obj.TryGetLong(GameKeys.Id, out var id) ? id : null,
        Password = obj.FindUtfString(GameKeys.Password),
        UnionId = obj.ContainsKey(GameKeys.Unionid) ? obj.GetUtfString(GameKeys.Unionid) : null,
        Nickname = obj.GetUtfString(GameKeys.Nickname),
        Sex = obj.GetInt(GameKeys.Sex),
        HeadUrl = obj.GetUtfString(GameKeys.Headimgurl),
        Create = obj.GetBool(GameKeys.Create),
        AccessToken = obj.FindUtfString(GameKeys.AccessToken),
        OpenId = obj.GetUtfString(GameKeys.Openid),
    };
}
