using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>A scoring item of a win and its multiple, as the result lists them.</summary>
public readonly record struct Pattern(string Name, int Multiple);

/// <summary>How the winning card came, for the multiples that depend on it.</summary>
public readonly record struct WinSituation(bool SelfDrawn = false, bool Tianhu = false, bool Dihu = false, bool Haidi = false);

/// <summary>
/// A winning hand: its counted xi, the score before the winner takes it twice, the patterns with their multiples,
/// and the winner's groups as the result shows them. <see cref="Card"/> is the winning card.
/// </summary>
public sealed record Win(
    int Card, int Xi, int BaseScore, int Score, ImmutableArray<Pattern> Patterns, ImmutableArray<Hua> Huas);

public static class PatternName
{
    public const string ZiMo = "自摸";
    public const string HongHu = "红胡";
    public const string DianHu = "点胡";
    public const string HeiHu = "黑胡";
    public const string TianHu = "天胡";
    public const string DiHu = "地胡";
    public const string HaiDi = "海底胡";
    public const string JiuDuiBan = "九对半";
    public const string YiDuiHu = "一对胡";
    public const string WuDuiHu = "无对胡";
    public const string WuXiPing = "无息平";
}
