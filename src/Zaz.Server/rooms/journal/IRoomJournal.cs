namespace Zaz.Server.Rooms.Journal;

/// <summary>
/// Where open rooms are kept so they outlive the process: the latest snapshot of each, written after every
/// step that changed it, and dropped when the room ends. A step's entry commits together with the step's
/// other writes (its card charge, its round's record), so a restart finds the room exactly as those left it.
/// </summary>
public interface IRoomJournal
{
    /// <summary>
    /// Gathers the writes of every store made on this thread until disposed into one whole, which commits
    /// or fails as one. A room's host opens one around each step.
    /// </summary>
    IDisposable Step();

    /// <summary>Keeps the room as it stands after step <paramref name="step"/>; never waits for the disk.</summary>
    void Save(int roomNumber, long step, int recordId, byte[] snapshot);

    /// <summary>The room has ended; nothing of it is restored.</summary>
    void Remove(int roomNumber);

    /// <summary>The rooms open when the last process ended, read at start before any room runs.</summary>
    IReadOnlyList<JournalEntry> OpenRooms();

    /// <summary>
    /// The entry of one open room, or null, for a host that restores rooms one at a time as they are asked for.
    /// From then on the room is this host's: a journal that several processes share keeps only the steps of the one
    /// that held the room last, and refuses the others' whole steps.
    /// </summary>
    /// <param name="opening">A new room of that number is opened here: held though the journal has no entry of it.</param>
    /// <param name="lost">
    /// Called, on any thread, when a step of the room was refused because another process holds it now: this
    /// host must stop the room, whose later steps would be refused too.
    /// </param>
    ValueTask<JournalEntry?> HoldAsync(int roomNumber, bool opening = false, Action? lost = null,
        CancellationToken cancellation = default) =>
        ValueTask.FromResult(OpenRooms().FirstOrDefault(entry => entry.RoomNumber == roomNumber));

    /// <summary>The numbers of the rooms open now, without their snapshots.</summary>
    ValueTask<IReadOnlyList<int>> OpenRoomNumbersAsync(CancellationToken cancellation = default) =>
        ValueTask.FromResult<IReadOnlyList<int>>(OpenRooms().Select(entry => entry.RoomNumber).ToArray());
}

/// <param name="RecordId">The room's record, so a room that cannot be restored still has its record ended.</param>
public sealed record JournalEntry(int RoomNumber, long Step, int RecordId, byte[] Snapshot);
