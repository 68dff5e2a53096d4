using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>The "Shop" reply: the packs on sale as parallel lists of cards, final prices and discounts.</summary>
public sealed record ShopPacks(int[] Cards, int[] Prices, int[] Discounts)
{
    public TypedObject ToObject() => new TypedObject(3)
        .PutIntArray(GameKeys.Cards, Cards)
        .PutIntArray(GameKeys.Prices, Prices)
        .PutIntArray(GameKeys.Discounts, Discounts);

    /// <summary>A list the server left out is empty.</summary>
    public static ShopPacks From(TypedObject obj) => new(
        obj.FindIntArray(GameKeys.Cards) ?? [], obj.FindIntArray(GameKeys.Prices) ?? [], obj.FindIntArray(GameKeys.Discounts) ?? []);
}
