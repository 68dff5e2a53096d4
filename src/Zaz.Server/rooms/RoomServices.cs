using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

/// <summary>What a room is built with. Everything outside the room is reached through these.</summary>
public sealed record RoomServices
{
    public required TimeProvider Time { get; init; }
    public required IRoomOutbox Outbox { get; init; }
    public required IRoomCards Cards { get; init; }
    public required IRoundArchive Archive { get; init; }
    public required IRoomMembership Membership { get; init; }
    public RoomSettings Settings { get; init; } = new();

    /// <summary>The seed of each new round's shuffle.</summary>
    public Func<long> Seeds { get; init; } = Deck.NewSeed;

    /// <summary>Deals a round from the room's options, its dealer and a seed; tests deal chosen positions.</summary>
    public Func<RoomOptions, int, long, Round> Deal { get; init; } = Round.Deal;

    public ILogger Logger { get; init; } = NullLogger.Instance;
}
