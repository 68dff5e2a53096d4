using Zaz.Server.Rooms.Journal;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>What the next process reads of the journal, on either back-end.</summary>
public sealed class RoomJournalTests
{
    private static (int, long, int, string)[] Entries(IRoomJournal journal) =>
        journal.OpenRooms().Select(e => (e.RoomNumber, e.Step, e.RecordId, Convert.ToHexString(e.Snapshot))).ToArray();

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task The_next_process_finds_each_open_room_at_its_last_step_and_none_that_ended(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var journal = stores.Journal;
        // Every byte value, and more than one page of them, comes back as written.
        var large = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        using (journal.Step())
            journal.Save(100001, 1, 0, [1]);
        using (journal.Step())
        {
            journal.Save(100001, 2, 7, [0, 255]);
            journal.Save(200002, 1, 0, large);
        }
        journal.Save(300003, 1, 0, [4]);
        using (journal.Step())
            journal.Remove(300003);

        await stores.RestartAsync();
        Assert.Equal([(100001, 2L, 7, "00FF"), (200002, 1L, 0, Convert.ToHexString(large))], Entries(stores.Journal));
        // A host restoring one room at a time finds the same entry, and none of a room that ended.
        Assert.Equal("00FF", Convert.ToHexString((await stores.Journal.HoldAsync(100001))!.Snapshot));
        Assert.Null((await stores.Journal.HoldAsync(300003)));

        stores.Journal.Remove(100001);
        stores.Journal.Remove(200002);
        await stores.RestartAsync();
        Assert.Empty(stores.Journal.OpenRooms());
    }
}
