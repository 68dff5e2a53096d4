namespace Zaz.Server.Rules;

/// <summary>
/// The rules a room is created with, and how it plays them: the level of its computer players
/// (<see cref="BotLevel"/>: 0 easy, 1 normal, 2 hard) and whether it is a room for learning. <see cref="RenPeng"/> true is "忍碰后可偎" (a passed peng does not stop a wei);
/// the client sends it under the key "choupengnowei". <see cref="ComputersFill"/> is how the seats fill: computer
/// players take the empty ones at once, or the seats wait for friends until the owner fills them.
/// </summary>
public sealed record RoomOptions(
    int Mode = 5,
    int Cap = 100,
    bool Piao = false,
    bool Diao = false,
    bool RenPeng = true,
    bool DuiHu = true,
    bool Wxp = false,
    int Rounds = 8,
    bool ComputersFill = false,
    int BotLevel = RoomOptions.NormalBots,
    bool Learning = false)
{
    public const int NormalBots = 1;
    public const int HighestBotLevel = 2;

    public static readonly IReadOnlyList<int> RoundCounts = [8, 16];

    /// <summary>The xi caps the creation window offers for mode 5.</summary>
    public static readonly IReadOnlyList<int> Mode5Caps = [100, 200];

    /// <summary>What the creation window sends as the cap of mode 8, which has none; a room of mode 8 keeps this one.</summary>
    public const int Mode8Cap = 1000;

    public int MinXi => Mode == 8 ? 8 : 5;
    public bool PiaoAllowed => Mode == 8 || Piao;
    public bool NoWeiAfterPassedPeng => Mode == 8 && !RenPeng;
    public bool JiuDuiBan => Mode == 8 && Diao;
    public bool DuiHuPatterns => Mode == 8 && DuiHu;
    public bool WuXiPing => Mode == 5 && Wxp;

    /// <summary>The cap only belongs to mode 5; the client sends 1000 for mode 8.</summary>
    public int CountedXi(int xi) => Mode == 5 ? Math.Min(xi, Cap) : xi;

    /// <summary>Checks the values of a creation command; null reason means valid.</summary>
    public static RoomOptions? FromCreate(
        int round, int mode, bool piao, int up, bool diao, bool dui0dui1, bool choupengnowei, bool wuxiping,
        out string? reason, int botLevel = NormalBots, bool learning = false)
    {
        reason = null;
        if (mode is not (5 or 8))
            reason = "玩法不正确";
        else if (!RoundCounts.Contains(round))
            reason = "局数不正确";
        else if (mode == 5 && !Mode5Caps.Contains(up))
            reason = "封顶息数不正确";
        else if (botLevel is < 0 or > HighestBotLevel)
            reason = "电脑难度不正确";
        if (reason is not null)
            return null;
        return new RoomOptions(mode, mode == 5 ? up : Mode8Cap, piao, diao, choupengnowei, dui0dui1, wuxiping, round,
            BotLevel: botLevel, Learning: learning);
    }
}
