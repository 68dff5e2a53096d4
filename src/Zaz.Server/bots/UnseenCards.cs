using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// The cards a seat cannot see, and deals of them that agree with everything it has seen: the other seats get
/// as many cards as their hands hold and the rest is the wall. A concealed four of another seat takes a whole
/// card of which nothing has been seen.
/// </summary>
internal sealed class UnseenCards
{
    private readonly SeatView _view;
    private readonly int[] _pool;
    private readonly int _hiddenFours;

    public UnseenCards(SeatView view)
    {
        _view = view;
        var unseen = new int[Card.Max + 1];
        for (var c = Card.Min; c <= Card.Max; c++)
            unseen[c] = Card.CopiesEach;
        foreach (var card in view.Hand)
            unseen[card]--;
        foreach (var melds in view.Melds)
            foreach (var meld in melds)
                foreach (var card in meld.Cards)
                    if (card == 0)
                        _hiddenFours++;
                    else
                        unseen[card]--;
        foreach (var dead in view.DeadRows)
            foreach (var card in dead)
                unseen[card]--;
        if (view.ShownCard != 0)
            unseen[view.ShownCard]--;
        _hiddenFours /= Card.CopiesEach;
        Counts = unseen;
        _pool = [.. CardCounts.ToList(unseen)];
    }

    /// <summary>How many of each card the seat has not seen.</summary>
    public int[] Counts { get; }

    /// <summary>
    /// One deal of the unseen cards: the other seats' hands (the viewer's entry empty), the wall and the cards
    /// of the hidden fours in seat and meld order, or null when the counts do not add up (a view that cannot be).
    /// </summary>
    public (int[][] Hands, int[] Wall, int[] Fours)? Deal(ref SplitMix64 random)
    {
        var pool = (int[])_pool.Clone();
        var size = pool.Length;
        var fours = new int[_hiddenFours];
        for (var four = 0; four < _hiddenFours; four++)
        {
            var whole = Enumerable.Range(Card.Min, Card.Kinds).Where(c => pool.AsSpan(0, size).Count(c) == Card.CopiesEach).ToArray();
            if (whole.Length == 0)
                return null;
            var gone = fours[four] = whole[random.Below((uint)whole.Length)];
            var kept = 0;
            for (var i = 0; i < size; i++)
                if (pool[i] != gone)
                    pool[kept++] = pool[i];
            size = kept;
        }
        var needed = _view.WallLeft;
        for (var s = 0; s < Round.Seats; s++)
            if (s != _view.Seat)
                needed += _view.HandCounts[s];
        if (needed != size)
            return null;
        for (var i = size - 1; i > 0; i--)
        {
            var j = random.Below((uint)(i + 1));
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        var hands = new int[Round.Seats][];
        var at = 0;
        for (var s = 0; s < Round.Seats; s++)
        {
            var n = s == _view.Seat ? 0 : _view.HandCounts[s];
            hands[s] = pool[at..(at + n)];
            at += n;
        }
        return (hands, pool[at..size], fours);
    }
}
