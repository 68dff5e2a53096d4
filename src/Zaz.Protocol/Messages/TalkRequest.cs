using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "GHZInteraction" from a seat: the kind of talk, its number (emoji, phrase, gift) and its content (chat text,
/// voice file, a gift's target seat). A voice message lists its content before its number.
/// </summary>
public sealed record TalkRequest(int Type, int Num, string Content)
{
    public const int Voice = 3;

    public TypedObject ToObject() => Type == Voice
        ? new TypedObject(6).PutInt(GameKeys.Type, Type).PutUtfString(GameKeys.Content, Content).PutInt(GameKeys.Num, Num)
        : new TypedObject(3).PutInt(GameKeys.Type, Type).PutInt(GameKeys.Num, Num).PutUtfString(GameKeys.Content, Content);

    public static TalkRequest From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.Type), obj.GetInt(GameKeys.Num), obj.GetUtfString(GameKeys.Content));
}
