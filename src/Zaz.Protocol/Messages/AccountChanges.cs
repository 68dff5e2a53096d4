/*
 * Carries a new password or nickname to and from a keyed object: each record writes one string
 * under its own key and reads it back from that key, so both directions must name the same one.
 */
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"SetPassword": the account's new password.</summary>
public sealed record PasswordChange(string Password)
{
    public TypedObject ToObject() => new TypedObject(1).PutUtfString(GameKeys.Password, Password);

    public static PasswordChange From(TypedObject obj) => new(obj.GetUtfString(GameKeys.Password));
}

/// <summary>"SetNickname": the name the player wants shown.</summary>
public sealed record NicknameChange(string Nickname)
{
    public TypedObject ToObject() => new TypedObject(1).PutUtfString(GameKeys.Nickname, Nickname);

    public static NicknameChange From(TypedObject obj) => new(obj.GetUtfString(GameKeys.Nickname));
}
