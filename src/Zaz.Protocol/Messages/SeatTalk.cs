using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZInteraction" relayed to the table: a phrase, chat, emoji, thrown item or voice message from a seat.</summary>
public sealed record SeatTalk(int Type, int Number, string Content, int Seat)
{
    // One key more than its own: the room adds the success flag when it is the sender's reply.
    public TypedObject ToObject() => new TypedObject(5)
        .PutInt(GameKeys.Type, Type)
        .PutInt(GameKeys.Num, Number)
        .PutUtfString(GameKeys.Content, Content)
        .PutInt(GameKeys.Seat, Seat);

    public static SeatTalk From(TypedObject obj) => new(
        obj.GetInt(GameKeys.Type), obj.GetInt(GameKeys.Num), obj.GetUtfString(GameKeys.Content), obj.GetInt(GameKeys.Seat));
}
