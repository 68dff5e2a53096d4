using System.Security.Cryptography;

namespace Zaz.Server.Rules;

/// <summary>The 80 cards and their seeded shuffle.</summary>
public static class Deck
{
    public static int[] Ordered()
    {
        var cards = new int[Card.Total];
        for (var i = 0; i < cards.Length; i++)
            cards[i] = i / Card.CopiesEach + 1;
        return cards;
    }

    /// <summary>
    /// Fisher–Yates over our own generator, so a stored seed replays the same deal on any runtime version
    /// (System.Random's sequence is not promised to stay the same).
    /// </summary>
    public static int[] Shuffled(long seed)
    {
        var cards = Ordered();
        var random = new SplitMix64(unchecked((ulong)seed));
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = random.Below((uint)(i + 1));
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
        return cards;
    }

    /// <summary>A seed for a new round from the operating system's secure source.</summary>
    public static long NewSeed() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(sizeof(long)));
}

internal struct SplitMix64(ulong state)
{
    private ulong _state = state;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound) by rejection, without modulo bias.</summary>
    public int Below(uint bound)
    {
        var limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong x;
        do x = Next(); while (x >= limit);
        return (int)(x % bound);
    }
}
