using Zaz.Server.Bots;

namespace Zaz.Tournament;

/// <summary>A level by the name the command line gives it.</summary>
public sealed record Contestant(string Name, IBotPlayer Player)
{
    public static readonly string[] Names = ["random", "easy", "normal", "hard"];

    /// <param name="hardDeals">For hard: this many deals a decision and no time budget, so a run repeats exactly.</param>
    public static Contestant? Parse(string name, int? hardDeals = null) => name.Trim().ToLowerInvariant() switch
    {
        "hard" when hardDeals is { } deals => new Contestant("hard", new HardBot(deals)),
        "random" => new Contestant("random", new RandomPlayer()),
        "easy" => new Contestant("easy", BotLevels.Player(BotLevel.Easy)),
        "normal" => new Contestant("normal", BotLevels.Player(BotLevel.Normal)),
        "hard" => new Contestant("hard", BotLevels.Player(BotLevel.Hard)),
        _ => null,
    };
}
