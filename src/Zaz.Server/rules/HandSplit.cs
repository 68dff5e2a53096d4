namespace Zaz.Server.Rules;

/// <summary>
/// Splits loose hand cards (kans already taken out) into runs, 2-7-10s and mixed sets, plus one pair when the
/// count is 3k + 2, choosing the split with the most xi.
/// </summary>
public sealed class HandSplit
{
    private const int MaxGroups = 8;
    private readonly int[] _counts = new int[Card.Max + 1];
    private readonly HandGroup[] _stack = new HandGroup[MaxGroups];
    private readonly HandGroup[] _best = new HandGroup[MaxGroups];
    private int _bestXi;
    private int _bestDepth;
    private bool _needPair;

    /// <summary>The most xi of a whole split, or -1 when the cards do not split.</summary>
    public int BestXi(ReadOnlySpan<int> counts, List<HandGroup>? groups = null)
    {
        counts[..(Card.Max + 1)].CopyTo(_counts);
        var total = CardCounts.Sum(_counts);
        groups?.Clear();
        if (total % 3 == 1 || total > MaxGroups * 3)
            return -1;
        _needPair = total % 3 == 2;
        _bestXi = -1;
        Search(0, 0, Card.Min);
        if (groups is not null && _bestXi >= 0)
            groups.AddRange(_best.AsSpan(0, _bestDepth));
        return _bestXi;
    }

    private void Search(int depth, int xi, int from)
    {
        var c = from;
        while (c <= Card.Max && _counts[c] == 0)
            c++;
        if (c > Card.Max)
        {
            if (!_needPair && xi > _bestXi)
            {
                _bestXi = xi;
                _bestDepth = depth;
                _stack.AsSpan(0, depth).CopyTo(_best);
            }
            return;
        }

        // c is the lowest card left, so every group must use it as its lowest card.
        var value = Card.Value(c);
        if (_needPair && _counts[c] >= 2)
            Try(new HandGroup(GroupShape.Pair, c), depth, xi, c);
        if (value <= 8 && _counts[c + 1] > 0 && _counts[c + 2] > 0)
            Try(new HandGroup(GroupShape.Run, c), depth, xi, c);
        if (value == 2 && _counts[c + 5] > 0 && _counts[c + 8] > 0)
            Try(new HandGroup(GroupShape.TwoSevenTen, c), depth, xi, c);
        if (!Card.IsBig(c))
        {
            if (_counts[c] >= 2 && _counts[c + 10] > 0)
                Try(new HandGroup(GroupShape.MixedTwoSmall, c), depth, xi, c);
            if (_counts[c + 10] >= 2)
                Try(new HandGroup(GroupShape.MixedTwoBig, c), depth, xi, c);
        }
    }

    private void Try(HandGroup group, int depth, int xi, int c)
    {
        Take(group, -1);
        var wasPair = group.Shape == GroupShape.Pair;
        if (wasPair)
            _needPair = false;
        _stack[depth] = group;
        Search(depth + 1, xi + group.Xi, c);
        if (wasPair)
            _needPair = true;
        Take(group, +1);
    }

    private void Take(HandGroup group, int delta)
    {
        var c = group.Low;
        switch (group.Shape)
        {
            case GroupShape.Run: _counts[c] += delta; _counts[c + 1] += delta; _counts[c + 2] += delta; break;
            case GroupShape.TwoSevenTen: _counts[c] += delta; _counts[c + 5] += delta; _counts[c + 8] += delta; break;
            case GroupShape.MixedTwoSmall: _counts[c] += 2 * delta; _counts[c + 10] += delta; break;
            case GroupShape.MixedTwoBig: _counts[c] += delta; _counts[c + 10] += 2 * delta; break;
            default: _counts[c] += 2 * delta; break;
        }
    }
}
