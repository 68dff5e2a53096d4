using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>The winning test, the xi of every group, the options of both modes, the patterns and the score.</summary>
public sealed class WinningTests
{
    private static readonly RoomOptions ModeFive = new();
    private static readonly RoomOptions ModeEight = new(Mode: 8, Cap: 1000);

    /// <summary>Table melds written "33:B5 32:1": type, then the card it is made of (a chi as "31:1,2,3").</summary>
    private static Hua[] Melds(string text) => [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(m =>
    {
        var (type, cards) = (int.Parse(m.Split(':')[0]), m.Split(':')[1]);
        if (cards.Contains(','))
            return Hua.Of(type, [.. cards.Split(',').Select(Hand.C)]);
        var n = type is MeldType.Piao or MeldType.Four or MeldType.FourFromThree ? 4 : 3;
        return Hua.Of(type, Enumerable.Repeat(Hand.C(cards), n).ToArray());
    })];

    private static Win? Evaluate(RoomOptions options, string hand, string card, string kans = "", string melds = "",
        WinSituation situation = default) =>
        Winning.Evaluate(options, Hand.Of(hand), Hand.Of(kans), Hand.C(card), Melds(melds), situation);

    [Theory]
    // A pair and groups; the xi of the hand's groups must reach five.
    [InlineData("B1 B2 B3 4", "4", "", "", 6)]
    [InlineData("1 2 3 4", "4", "", "", -1)]
    [InlineData("2 7 10 B1 B2 B3 5", "5", "", "", 9)]
    // No pair: a hand left with 3k + 2 cards wins in groups alone, and then may hold no pair at all.
    [InlineData("B1 B2 B3 4 5", "6", "", "", 6)]
    [InlineData("4*2 5*2 B6", "B6", "", "33:B5", -1)]
    // Mixed sets and other runs are worth nothing.
    [InlineData("4*2 B4 5 B5*2 9", "9", "", "", -1)]
    // A kan counts as a group with its xi...
    [InlineData("5*3 1 2 3 8", "8", "5", "", 6)]
    [InlineData("5*3 1 2 3 8", "8", "", "", -1)]
    // ...and its cards serve no other group.
    [InlineData("3*3 4 B1 B2 B3", "5", "3", "", -1)]
    [InlineData("3*3 4 B1 B2 B3", "5", "", "", 6)]
    // Table melds add their xi.
    [InlineData("4 5 6 7", "7", "", "33:B5", 6)]
    [InlineData("4 5 6 7", "7", "", "", -1)]
    // The split with the most xi counts: big 1-2-3 twice rather than big 2-3-4 twice.
    [InlineData("8 B1*2 B2*2 B3 B4*2 B8*2", "B3", "", "", 12)]
    // One short (3k cards after a dealt four): no win until a meld brings the hand back.
    [InlineData("B1 B2 B3 B2 B7 B10", "4", "", "", -1)]
    [InlineData("", "4", "", "44:B1", -1)]
    public void A_hand_wins_when_it_splits_wholly_and_reaches_the_minimum(
        string hand, string card, string kans, string melds, int xi)
    {
        var win = Evaluate(ModeFive, hand, card, kans, melds);

        Assert.Equal(xi, win?.Xi ?? -1);
    }

    [Theory]
    [InlineData("B1 B2 B3 4", "4", false)]
    [InlineData("B1 B2 B3 2 7 10 4", "4", true)]
    public void Mode_eight_needs_eight_xi(string hand, string card, bool wins)
    {
        Assert.Equal(wins, Evaluate(ModeEight, hand, card) is not null);
        Assert.NotNull(Evaluate(ModeFive, hand, card));
    }

    [Fact]
    public void The_best_split_is_the_one_shown()
    {
        var win = Evaluate(ModeFive, "8 B1*2 B2*2 B3 B4*2 B8*2", "B3", melds: "32:5")!;

        Assert.Equal(["32[5,5,5]", "30[8,18,18]", "30[11,12,13]", "30[11,12,13]", "0[14,14]"],
            win.Huas.Select(h => h.ToString()));
        Assert.Equal(13, win.Xi);
    }

    [Theory]
    // The winning card is the last card of the last group with a type other than 0; when it completes the
    // pair, the pair (type 0) is the last group.
    [InlineData("B1 B3 5 5", "B2", "", "30[11,13,12] 0[5,5]")]
    [InlineData("B1 B2 B3 4", "4", "", "30[11,12,13] 0[4,4]")]
    [InlineData("B1*3 3 4 5 9", "9", "B1", "34[11,11,11] 30[3,4,5] 0[9,9]")]
    [InlineData("B1*3 3 5 9 9", "4", "B1", "34[11,11,11] 30[3,5,4] 0[9,9]")]
    [InlineData("B1 B2 B3 4 5", "6", "", "30[11,12,13] 30[4,5,6]")]
    public void The_winning_group_comes_last_with_the_winning_card_last(string hand, string card, string kans, string huas)
    {
        var win = Evaluate(ModeFive, hand, card, kans)!;

        Assert.Equal(huas, string.Join(" ", win.Huas));
        Assert.Equal(Hand.C(card), win.Card);
    }

    [Theory]
    [InlineData(MeldType.Chi, "1 2 3", 3)]
    [InlineData(MeldType.Chi, "3 1 2", 3)]
    [InlineData(MeldType.Chi, "B1 B2 B3", 6)]
    [InlineData(MeldType.Chi, "7 2 10", 3)]
    [InlineData(MeldType.Chi, "B10 B2 B7", 6)]
    [InlineData(MeldType.Chi, "4 5 6", 0)]
    [InlineData(MeldType.Chi, "B8 B9 B10", 0)]
    [InlineData(MeldType.Chi, "1 B2 3", 0)]
    [InlineData(MeldType.Chi, "2 B7 10", 0)]
    [InlineData(MeldType.Chi, "5 5 B5", 0)]
    [InlineData(MeldType.HandGroup, "B1 B2 B3", 6)]
    [InlineData(MeldType.HandGroup, "2 7 10", 3)]
    [InlineData(MeldType.HandGroup, "4 B4 B4", 0)]
    [InlineData(MeldType.Pair, "4 4", 0)]
    [InlineData(MeldType.Peng, "4 4 4", 1)]
    [InlineData(MeldType.Peng, "B4 B4 B4", 3)]
    [InlineData(MeldType.Kan, "4 4 4", 3)]
    [InlineData(MeldType.Kan, "B4 B4 B4", 6)]
    [InlineData(MeldType.Wei, "4 4 4", 3)]
    [InlineData(MeldType.Wei, "B4 B4 B4", 6)]
    [InlineData(MeldType.Piao, "4 4 4 4", 6)]
    [InlineData(MeldType.Piao, "B4 B4 B4 B4", 9)]
    [InlineData(MeldType.Four, "4 4 4 4", 9)]
    [InlineData(MeldType.Four, "B4 B4 B4 B4", 12)]
    [InlineData(MeldType.FourFromThree, "4 4 4 4", 9)]
    [InlineData(MeldType.FourFromThree, "B4 B4 B4 B4", 12)]
    public void Every_group_kind_has_its_xi(int type, string cards, int xi)
    {
        var hand = cards.Split(' ').Select(Hand.C).ToArray();
        Assert.Equal(xi, Hua.Of(type, hand).Xi);
    }

    [Theory]
    // Base score 1 + (xi - minimum) / 3, rounded down: xi from the table melds over a hand of no xi.
    [InlineData(5, "33:B5", 6, 1)]
    [InlineData(5, "33:B5 32:1", 7, 1)]
    [InlineData(5, "33:B5 32:1 32:3", 8, 2)]
    [InlineData(5, "33:B5 33:B6", 12, 3)]
    [InlineData(5, "43:B5 43:B6", 18, 5)]
    [InlineData(8, "33:B5 33:3", 9, 1)]
    [InlineData(8, "33:B5 33:B6", 12, 2)]
    [InlineData(8, "44:B5 43:B6", 21, 5)]
    public void The_base_score_grows_by_one_for_every_three_xi_over_the_minimum(int mode, string melds, int xi, int score)
    {
        var options = mode == 8 ? ModeEight : ModeFive;
        var win = Evaluate(options, "4 5 6 7", "7", melds: melds)!;

        Assert.Equal((xi, score, score), (win.Xi, win.BaseScore, win.Score));
        Assert.Empty(win.Patterns);
    }

    [Theory]
    [InlineData(5, 100, 4)]
    [InlineData(5, 10, 2)]
    [InlineData(5, 15, 4)]
    [InlineData(8, 10, 3)]
    public void The_xi_cap_belongs_to_mode_five(int mode, int cap, int score)
    {
        // 6 + 6 + 3 = 15 xi.
        var win = Evaluate(new RoomOptions(Mode: mode, Cap: cap), "B1 B2 B3 B2 B7 B10 1 2 3 5", "5")!;

        Assert.Equal(score, win.Score);
        Assert.Equal(Math.Min(15, mode == 5 ? cap : 15), win.Xi);
    }

    public static TheoryData<RoomOptions, string, string, string?, int> PatternWins => new()
    {
        // 无息平: a whole split with no xi at all, mode 5 only.
        { new RoomOptions(Wxp: true), "5 6 7 8 9 10 3", "3", PatternName.WuXiPing, 1 },
        { new RoomOptions(Wxp: false), "5 6 7 8 9 10 3", "3", null, 0 },
        { new RoomOptions(Mode: 8, Cap: 1000, Wxp: true), "5 6 7 8 9 10 3", "3", null, 0 },
        // Some xi but short of five is no win, even with the option.
        { new RoomOptions(Wxp: true), "1 2 3 5 6 8 8", "4", null, 0 },
        // 九对半钓字: nine pairs and the single's match, mode 8 with diao.
        { new RoomOptions(Mode: 8, Cap: 1000, Diao: true), "1*2 3*2 5*2 7*2 9*2 B2*2 B4*2 B6*2 B8*2 B10", "B10", PatternName.JiuDuiBan, 2 },
        { new RoomOptions(Mode: 8, Cap: 1000, Diao: true), "1*2 3*2 5*2 7*2 9*2 B2*2 B4*2 B6*2 B8*2 B10", "1", null, 0 },
        { new RoomOptions(Mode: 8, Cap: 1000, Diao: false), "1*2 3*2 5*2 7*2 9*2 B2*2 B4*2 B6*2 B8*2 B10", "B10", null, 0 },
        { new RoomOptions(Mode: 5, Diao: true), "1*2 3*2 5*2 7*2 9*2 B2*2 B4*2 B6*2 B8*2 B10", "B10", null, 0 },
        // 一对胡 and 无对胡: a whole hand of singles and at most one pair, mode 8 with duihu.
        { ModeEight, "1 2 3 4 5 6 7 8 9 10 B1 B2 B3 B4 B5 B6 B7 B8 B9", "5", PatternName.YiDuiHu, 2 },
        { ModeEight, "1 2 3 4 5 6 7 8 9 10 B1 B2 B3 B4 B5 B6 B7 B8 B9", "B10", PatternName.WuDuiHu, 4 },
        { new RoomOptions(Mode: 8, Cap: 1000, DuiHu: false), "1 2 3 4 5 6 7 8 9 10 B1 B2 B3 B4 B5 B6 B7 B8 B9", "B10", null, 0 },
        { new RoomOptions(Mode: 5, DuiHu: true), "1 2 3 4 5 6 7 8 9 10 B1 B2 B3 B4 B5 B6 B7 B8 B9", "B10", null, 0 },
        // A hand that has already melded is no longer whole: four singles must not win.
        { ModeEight, "1 3 5 8", "B10", null, 0 },
    };

    [Theory]
    [MemberData(nameof(PatternWins))]
    public void Pattern_wins_follow_their_options(RoomOptions options, string hand, string card, string? pattern, int score)
    {
        var win = Evaluate(options, hand, card);

        Assert.Equal(pattern, win?.Patterns.Select(p => p.Name).FirstOrDefault());
        Assert.Equal(score, win?.Score ?? 0);
    }

    [Fact]
    public void Nine_pairs_show_as_pairs_with_the_winning_pair_last()
    {
        var win = Evaluate(new RoomOptions(Mode: 8, Cap: 1000, Diao: true),
            "1*2 3*2 5*2 7*2 9*2 B2*2 B4*2 B6*2 B8*2 B10", "B10")!;

        Assert.Equal(10, win.Huas.Length);
        Assert.All(win.Huas.Take(9), h => Assert.Equal(MeldType.Pair, h.Type));
        Assert.Equal("30[20,20]", win.Huas[^1].ToString());
    }

    public static TheoryData<string, string, WinSituation, string, int> Multiples => new()
    {
        // Two red cards and six xi: no multiple of its own.
        { "B1 B2 B3 B7 B8 B9 4", "", default, "", 1 },
        { "B1 B2 B3 B7 B8 B9 4", "", new WinSituation(SelfDrawn: true), "自摸2", 2 },
        { "B1 B2 B3 B7 B8 B9 4", "", new WinSituation(Tianhu: true), "天胡2", 2 },
        { "B1 B2 B3 B7 B8 B9 4", "", new WinSituation(Dihu: true), "地胡2", 2 },
        { "B1 B2 B3 B7 B8 B9 4", "", new WinSituation(Haidi: true), "海底胡2", 2 },
        { "B1 B2 B3 B7 B8 B9 4", "", new WinSituation(SelfDrawn: true, Haidi: true), "自摸2 海底胡2", 4 },
        // One red card.
        { "B1 B2 B3 4", "", default, "点胡2", 2 },
        // No red card: the xi comes from a kan of big ones.
        { "B1*3 3 4 5 4", "B1", default, "黑胡3", 3 },
        { "B1*3 3 4 5 4", "B1", new WinSituation(SelfDrawn: true), "自摸2 黑胡3", 6 },
        // Ten or more red cards: 18 xi, base 5.
        { "2 7 10 2 7 10 B2 B7 B10 B2 B7 B10 4", "", default, "红胡2", 10 },
    };

    [Theory]
    [MemberData(nameof(Multiples))]
    public void Multiples_multiply_the_base_score(string hand, string kans, WinSituation situation, string patterns, int score)
    {
        var win = Evaluate(ModeFive, hand, "4", kans, situation: situation)!;

        Assert.Equal(patterns, string.Join(" ", win.Patterns.Select(p => $"{p.Name}{p.Multiple}")));
        Assert.Equal(score, win.Score);
    }

    [Fact]
    public void Red_cards_of_the_table_melds_count_towards_a_red_win()
    {
        // Two red in hand, three in each meld.
        var win = Evaluate(ModeFive, "B1 B2 B3 B7 B8 B9 4", "4", melds: "32:7 31:2,7,10 33:B10")!;

        Assert.Equal([PatternName.HongHu], win.Patterns.Select(p => p.Name));
        Assert.Equal(16, win.Xi);
        Assert.Equal(2 * (1 + (16 - 5) / 3), win.Score);
    }

    [Fact]
    public void A_dealt_hand_wins_on_its_own_but_never_with_a_kan_card_as_the_winning_one()
    {
        var win = Winning.EvaluateDealt(ModeFive, Hand.Of("B1*3 3 4 5 9 9"), Hand.Of("B1"), []);

        Assert.NotNull(win);
        Assert.NotEqual(Hand.C("B1"), win.Card);
        Assert.Null(Winning.EvaluateDealt(ModeFive, Hand.Of("1 2 3 4 5"), [], []));
    }
}
