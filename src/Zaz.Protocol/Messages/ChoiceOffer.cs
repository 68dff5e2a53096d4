using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The actions offered to one seat, the card of each, and the ways to make a chi ("3,4,5" texts of card codes);
/// seat -1 and nothing offered when no choice is pending.
/// </summary>
public sealed record ChoiceOffer(int Seat, string[] Actions, int[] Cards, string[] Chis)
{
    public static ChoiceOffer None { get; } = new(-1, [], [], []);

    public TypedObject ToObject() => new TypedObject(4)
        .PutInt(GameKeys.Seat, Seat)
        .PutUtfStringArray(GameKeys.Actions, Actions)
        .PutIntArray(GameKeys.Cards, Cards)
        .PutUtfStringArray(GameKeys.Chis, Chis);

    /// <summary>A missing object or seat reads as no choice pending.</summary>
    public static ChoiceOffer From(TypedObject? obj) => obj is null
        ? None
        : new(obj.FindInt(GameKeys.Seat) ?? -1, obj.GetUtfStringArray(GameKeys.Actions),
            obj.GetIntArray(GameKeys.Cards), obj.GetUtfStringArray(GameKeys.Chis));
}
