using System.Collections.Immutable;
using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>What every level needs to know about its own hand.</summary>
internal static class BotCards
{
    public static List<int> Discardable(SeatView view, int[] hand) => Discardable(hand, view.Blacks.AsSpan());

    /// <summary>Cards not black, or any card when nothing else is left, as the round allows.</summary>
    public static List<int> Discardable(int[] hand, ReadOnlySpan<int> blacks)
    {
        var held = new List<int>();
        var free = new List<int>();
        for (var c = Card.Min; c <= Card.Max; c++)
            if (hand[c] > 0)
            {
                held.Add(c);
                if (!blacks.Contains(c))
                    free.Add(c);
            }
        return free.Count > 0 ? free : held;
    }

    /// <summary>The hand without its kans; a kan with cards gone from it no longer counts as one.</summary>
    public static int[] Loose(int[] hand, ImmutableArray<int> kans)
    {
        var loose = new int[hand.Length];
        Loose(hand, kans, loose);
        return loose;
    }

    /// <summary>The same, written into <paramref name="loose"/> (as long as the hand) so a search can reuse one buffer.</summary>
    public static void Loose(ReadOnlySpan<int> hand, ImmutableArray<int> kans, Span<int> loose)
    {
        hand.CopyTo(loose);
        foreach (var kan in kans)
            if (loose[kan] >= 3)
                loose[kan] -= 3;
    }

    /// <summary>A tie-breaker from the seed: the same seed and card always mix to the same number.</summary>
    public static ulong Mix(int seed, int card)
    {
        var z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)card * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 31)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 29);
    }
}
