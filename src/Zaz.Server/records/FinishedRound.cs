using Zaz.Protocol;

namespace Zaz.Server.Records;

/// <summary>One seat of a recorded room: who sat there and the room total after the round.</summary>
public sealed record RecordedSeat(int Seat, long UserId, string NickName, int Total);

/// <summary>
/// A finished round as it is stored. <see cref="RecordId"/> is 0 for the first round of a room, which creates
/// the room's record; later rounds pass the id the first one got.
/// </summary>
public sealed record FinishedRound(
    int RecordId,
    int RoomNo,
    string StartedAt,
    int AllRounds,
    int Mode,
    int Round,
    string PlayedAt,
    long Seed,
    int Dealer,
    int HuSeat,
    IReadOnlyList<RecordedSeat> Seats,
    IReadOnlyList<int> Scores,
    IReadOnlyList<int> Xis,
    TypedObject Video);
