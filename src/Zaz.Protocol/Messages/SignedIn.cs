using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The "UserLogin" reply: the account, its room cards, the address the server sees, the game and room the user
/// still sits in (0 when none), the nickname, and a new credential when this sign-in issued one.
/// </summary>
public sealed record SignedIn(long Id, int Cards, string Ip, int Game, int Room, string Nickname, string? Credential = null)
{
    public TypedObject ToObject() => new TypedObject(7)
        .PutLong(GameKeys.Id, Id)
        .PutInt(GameKeys.Card, Cards)
        .PutUtfString(GameKeys.Ip, Ip)
        .PutInt(GameKeys.Game, Game)
        .PutInt(GameKeys.Room, Room)
        .PutUtfString(GameKeys.Nickname, Nickname)
        .PutIfSet(GameKeys.Credential, Credential);

    /// <summary>An empty credential is none.</summary>
    public static SignedIn From(TypedObject obj) => new(
        obj.GetLong(GameKeys.Id), obj.GetInt(GameKeys.Card), obj.GetUtfString(GameKeys.Ip), obj.GetInt(GameKeys.Game),
        obj.GetInt(GameKeys.Room), obj.FindUtfString(GameKeys.Nickname) ?? "",
        obj.FindUtfString(GameKeys.Credential) is { Length: > 0 } credential ? credential : null);
}
