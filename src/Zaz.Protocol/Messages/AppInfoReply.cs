using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The "AppInfo" reply: the newest client version and where to get it, the maintenance notice (empty when
/// open), the shop's contact and payment address, the share address, the voice server, the server's lasting
/// name, whether rooms cost nothing here and whether computer players take empty seats at once.
/// </summary>
public sealed record AppInfoReply(
    float Version, string Apk, string Ipa, string Close, string Contacts, string Pay, string Share, string Voice,
    string ServerId, bool Free, bool FillsAtOnce = false)
{
    public TypedObject ToObject() => new TypedObject(11)
        .PutFloat(GameKeys.Version, Version)
        .PutUtfString(GameKeys.Apk, Apk)
        .PutUtfString(GameKeys.Ipa, Ipa)
        .PutUtfString(GameKeys.Close, Close)
        .PutUtfString(GameKeys.Contacts, Contacts)
        .PutUtfString(GameKeys.Pay, Pay)
        .PutUtfString(GameKeys.Share, Share)
        .PutUtfString(GameKeys.Voice, Voice)
        .PutUtfString(GameKeys.ServerId, ServerId)
        .PutBool(GameKeys.Free, Free)
        .PutBool(GameKeys.FillsAtOnce, FillsAtOnce);

    /// <summary>A server from before the lasting name sends none: empty.</summary>
    public static AppInfoReply From(TypedObject obj) => new(
        obj.GetFloat(GameKeys.Version), obj.GetUtfString(GameKeys.Apk), obj.GetUtfString(GameKeys.Ipa),
        obj.GetUtfString(GameKeys.Close), obj.GetUtfString(GameKeys.Contacts), obj.GetUtfString(GameKeys.Pay),
        obj.GetUtfString(GameKeys.Share), obj.GetUtfString(GameKeys.Voice), obj.FindUtfString(GameKeys.ServerId) ?? "",
        obj.GetBool(GameKeys.Free), obj.GetBool(GameKeys.FillsAtOnce));
}
