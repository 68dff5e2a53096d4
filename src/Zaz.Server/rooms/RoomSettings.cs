namespace Zaz.Server.Rooms;

/// <summary>How rooms behave, taken from the server's options.</summary>
public sealed record RoomSettings
{
    /// <summary>The settings the server's options give.</summary>
    public static RoomSettings Of(ServerOptions options) => new()
    {
        BotsEnabled = options.Bots,
        BotDelay = options.BotDelay,
        BotThinkTime = options.BotThinkTime,
        TurnTimeout = options.TurnTimeout,
    };

    /// <summary>Whether computer players take empty seats.</summary>
    public bool BotsEnabled { get; init; } = true;

    /// <summary>
    /// How long an empty seat of a room that waits for friends stays empty before a computer player takes it;
    /// null: until the owner fills it. A room created to be filled by computers gets them at once.
    /// </summary>
    public TimeSpan? BotDelay { get; init; }

    /// <summary>How long a computer player thinks before it moves or answers.</summary>
    public TimeSpan BotThinkTime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long an away player's turn or board waits before the computer plays it.</summary>
    public TimeSpan TurnTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a dissolve vote runs; silence counts as agreement.</summary>
    public TimeSpan VoteTime { get; init; } = TimeSpan.FromSeconds(300);

    /// <summary>A room whose people have all been away this long between rounds is dissolved.</summary>
    public TimeSpan AbandonAfter { get; init; } = TimeSpan.FromHours(12);
}
