using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Zaz.Server.Rules;

/// <summary>What the round knows of one seat; hands are counts per card code.</summary>
internal sealed class SeatState
{
    public readonly int[] Hand = new int[Card.Max + 1];
    public readonly bool[] Kan = new bool[Card.Max + 1];
    public readonly bool[] Black = new bool[Card.Max + 1];
    public readonly List<int> BlackOrder = [];
    /// <summary>Cards taken by chi: black for the rest of the round, whatever becomes of a kan of the same card.</summary>
    public readonly bool[] ChiTaken = new bool[Card.Max + 1];
    public readonly bool[] PengPassed = new bool[Card.Max + 1];
    public readonly bool[] ChiPassed = new bool[Card.Max + 1];
    public readonly List<Hua> Melds = [];
    public readonly List<int> Dead = [];
    public bool NoHu;
    public ChoiceBoard? Board;
    public RoundAction? Answer;
    public string? AnswerChi;

    public int HandSize => CardCounts.Sum(Hand);

    public List<int> Cards() => CardCounts.ToList(Hand);

    public List<int> Kans()
    {
        var kans = new List<int>();
        KansInto(kans);
        return kans;
    }

    /// <summary>The hand's cards in code order, into a list of the caller's (cleared first).</summary>
    public void CardsInto(List<int> cards)
    {
        cards.Clear();
        for (var card = Card.Min; card <= Card.Max; card++)
            for (var i = 0; i < Hand[card]; i++)
                cards.Add(card);
    }

    /// <summary>The kans' cards in code order, into a list of the caller's (cleared first).</summary>
    public void KansInto(List<int> kans)
    {
        kans.Clear();
        for (var c = Card.Min; c <= Card.Max; c++)
            if (Kan[c])
                kans.Add(c);
    }

    /// <summary>The kans' cards in code order, as <see cref="Kans"/> lists them.</summary>
    public ImmutableArray<int> KanCards()
    {
        var count = 0;
        foreach (var kan in Kan)
            if (kan)
                count++;
        if (count == 0)
            return [];
        var kans = new int[count];
        for (int c = Card.Min, i = 0; c <= Card.Max; c++)
            if (Kan[c])
                kans[i++] = c;
        return ImmutableCollectionsMarshal.AsImmutableArray(kans);
    }

    /// <summary>Whether every card left in hand is one he may not discard (then any of them may go).</summary>
    public bool OnlyBlacks()
    {
        for (var c = Card.Min; c <= Card.Max; c++)
            if (Hand[c] > 0 && !Black[c])
                return false;
        return true;
    }

    public int FindMeld(int card, params int[] types) =>
        Melds.FindIndex(m => m.Cards[0] == card && types.Contains(m.Type));

    public int MeldXi => Melds.Sum(m => m.Xi);
}
