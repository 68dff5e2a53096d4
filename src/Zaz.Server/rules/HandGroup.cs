namespace Zaz.Server.Rules;

public enum GroupShape
{
    Run,
    TwoSevenTen,
    /// <summary>Two small and the big of the same value.</summary>
    MixedTwoSmall,
    /// <summary>One small and two big of the same value.</summary>
    MixedTwoBig,
    Pair,
}

/// <summary>A group of a split hand, named by its shape and lowest card.</summary>
public readonly record struct HandGroup(GroupShape Shape, int Low)
{
    public int[] Cards() => Shape switch
    {
        GroupShape.Run => [Low, Low + 1, Low + 2],
        GroupShape.TwoSevenTen => [Low, Low + 5, Low + 8],
        GroupShape.MixedTwoSmall => [Low, Low, Low + 10],
        GroupShape.MixedTwoBig => [Low, Low + 10, Low + 10],
        _ => [Low, Low],
    };

    public int Xi => Shape switch
    {
        GroupShape.Run when Card.Value(Low) == 1 => Card.IsBig(Low) ? 6 : 3,
        GroupShape.TwoSevenTen => Card.IsBig(Low) ? 6 : 3,
        _ => 0,
    };
}
