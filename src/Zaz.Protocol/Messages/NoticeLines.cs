using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"Lines": notice lines for the scrolling banner, in order.</summary>
public sealed record NoticeLines(string[] Lines)
{
    public TypedObject ToObject() => new TypedObject(1).PutUtfStringArray(GameKeys.Lines, Lines);

    public static NoticeLines From(TypedObject obj) => new(obj.TryGetUtfStringArray(GameKeys.Lines, out var lines) ? lines : []);
}
