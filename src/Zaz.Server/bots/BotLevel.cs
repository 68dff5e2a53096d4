namespace Zaz.Server.Bots;

/// <summary>How well the computer players of a room play; the number is the room option's value.</summary>
public enum BotLevel
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

public static class BotLevels
{
    private static readonly IBotPlayer EasyPlayer = new EasyBot();
    private static readonly IBotPlayer NormalPlayer = new NormalBot();
    private static readonly IBotPlayer HardPlayer = new HardBot(budget: HardBot.DefaultBudget);

    public static bool IsValid(int value) => Enum.IsDefined((BotLevel)value);

    public static IBotPlayer Player(BotLevel level) => level switch
    {
        BotLevel.Easy => EasyPlayer,
        BotLevel.Hard => HardPlayer,
        _ => NormalPlayer,
    };

    /// <summary>The level as the table shows it, after a computer player's name.</summary>
    public static string Label(BotLevel level) => level switch
    {
        BotLevel.Easy => "简单",
        BotLevel.Hard => "困难",
        _ => "普通",
    };
}
