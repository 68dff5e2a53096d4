using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZSendCards": the hand dealt to the seat it is sent to.</summary>
public sealed record DealtHand(int[] Cards)
{
    public TypedObject ToObject() => new TypedObject(1).PutIntArray(GameKeys.Handcards, Cards);

    public static DealtHand From(TypedObject obj) => new(obj.GetIntArray(GameKeys.Handcards));
}
