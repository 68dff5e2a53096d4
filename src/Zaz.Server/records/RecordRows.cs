namespace Zaz.Server.Records;

/// <summary>One past room of a user's list. Names and totals are in seat order.</summary>
public sealed record RoomRow(int RecordId, int RoomNo, string StartedAt, int RoundsPlayed, IReadOnlyList<string> Names,
    IReadOnlyList<int> Totals);

/// <summary>One round of a past room. Names, scores and xi are in seat order.</summary>
public sealed record RoundRow(int Round, string PlayedAt, IReadOnlyList<string> Names, IReadOnlyList<int> Scores,
    IReadOnlyList<int> Xis);
