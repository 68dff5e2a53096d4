using Zaz.Server.Records;

namespace Zaz.Server.Rooms;

/// <summary>Where finished rounds are kept.</summary>
public interface IRoundArchive
{
    /// <summary>Stores the round; returns the room's record id.</summary>
    int SaveRound(FinishedRound round);

    void EndRoom(int recordId, int breakSeat);
}
