namespace Zaz.Server;

/// <summary>One pack of room cards on sale: price in fen (hundredths of a yuan), discount in percent (100 = none).</summary>
public sealed record ShopPack(int Cards, int Price, int Discount = 100);
