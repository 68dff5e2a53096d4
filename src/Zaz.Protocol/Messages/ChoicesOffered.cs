using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZSelectBoard": the choices offered to a seat, or none pending.</summary>
public sealed record ChoicesOffered(ChoiceOffer Board)
{
    public TypedObject ToObject() => new TypedObject(1).PutObject(GameKeys.Selectboard, Board.ToObject());

    public static ChoicesOffered From(TypedObject obj) => new(ChoiceOffer.From(obj.GetObject(GameKeys.Selectboard)));
}
