using Zaz.Server.Records;

namespace Zaz.Server.Rooms;

/// <summary>Finished rounds kept in the record store, which answers "GHZRecord", "GHZDetail" and "GHZVideo".</summary>
internal sealed class RecordArchive : IRoundArchive
{
    private readonly IRecordStore _store;

    public RecordArchive(IRecordStore store) => _store = store;

    public int SaveRound(FinishedRound round) => _store.SaveRound(round);

    public void EndRoom(int recordId, int breakSeat) => _store.EndRoom(recordId, breakSeat);
}
