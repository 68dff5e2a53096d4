using Zaz.Protocol;

namespace Zaz.Server.Records;

/// <summary>
/// Finished rooms, their rounds, results and replays. Safe from any thread. A room's writes are queued and never
/// waited for; the questions a player asks are asynchronous.
/// </summary>
public interface IRecordStore
{
    /// <summary>Queues a finished round; returns the room's record id (new for the room's first round).</summary>
    int SaveRound(FinishedRound round) => SaveRound(round, out _);

    /// <param name="written">Ends when the round is committed; fails when it could not be.</param>
    int SaveRound(FinishedRound round, out Task written);

    /// <summary>Ends once every write queued before it is committed.</summary>
    Task Written();

    /// <summary>Marks a room's record as ended, by its last round or by a dissolve vote of <paramref name="breakSeat"/>.</summary>
    void EndRoom(int recordId, int breakSeat);

    /// <summary>Ends every record still open but <paramref name="kept"/>: their rooms did not outlive the last run.</summary>
    Task EndRecordsExcept(IReadOnlyCollection<int> kept);

    /// <summary>The rooms <paramref name="userId"/> sat in that have at least one finished round, newest first.</summary>
    Task<IReadOnlyList<RoomRow>> RoomsOfAsync(long userId, int limit, CancellationToken cancellation = default);

    /// <summary>The rounds of a room's record, in order; null when no record has that id and room number.</summary>
    Task<IReadOnlyList<RoundRow>?> RoundsOfAsync(int recordId, int roomNo, CancellationToken cancellation = default);

    /// <summary>The replay of one round, or null when there is none.</summary>
    Task<TypedObject?> VideoOfAsync(int recordId, int roomNo, int round, CancellationToken cancellation = default);

    /// <summary>True when <paramref name="userId"/> held a seat in the room of that record.</summary>
    Task<bool> SatInAsync(int recordId, long userId, CancellationToken cancellation = default);
}
