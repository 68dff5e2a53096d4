namespace Zaz.Server;

/// <summary>Room cards: what a new user gets, what a room costs, what the shop sells.</summary>
public sealed record RoomCardOptions
{
    public int StartingCards { get; init; } = 10;

    /// <summary>Cards charged for a room, by its number of rounds.</summary>
    public IReadOnlyDictionary<int, int> CostByRounds { get; init; } = new Dictionary<int, int> { [8] = 1, [16] = 2 };

    public IReadOnlyList<ShopPack> Packs { get; init; } = [new(10, 600), new(30, 1650, 92), new(60, 3000, 83)];

    /// <summary>Every room costs nothing: a server among friends that hands out no cards at all.</summary>
    public bool Free => CostByRounds.Values.All(cost => cost == 0);

    /// <summary>The cost of a room of <paramref name="rounds"/> rounds; null when no price is set for that count.</summary>
    public int? CostOf(int rounds) => CostByRounds.TryGetValue(rounds, out var cost) ? cost : null;
}
