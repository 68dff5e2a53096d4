/*
 * Drives the record store through its public calls on a SQLite or Postgres back-end and checks
 * what its queries return. Each test opens its own `StoreBackend`, takes the store from `Records`
 * and saves rounds built by `Round`. `SaveRound` hands back a record id while the write's outcome
 * arrives separately, so the tests await the pending writes before they read. Passing record id 0
 * opens a new record; passing a returned id adds a round to that record.
 */
using Zaz.Protocol;
using Zaz.Server.Records;
using Zaz.Server.Tests.Database;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Records;

/// <summary>The records of finished rooms, on either back-end.</summary>
public sealed class RecordStoreTests
{
    internal static FinishedRound Round(int recordId, int round, int[] scores, int[] totals, long[]? users = null,
        int roomNo = 123456)
    {
        // The third id is above 2,147,483,647, so a store that narrowed user ids to 32 bits could
        // not keep it.
        users ??= [100001, 100002, 9_000_000_001];
        // The slash inside the second name would break a store that joined names with slashes and
        // split them again.
        string[] names = ["甲", "乙/丙", "电脑"];
        var video = new TypedObject()
            .PutObject("room", new TypedObject().PutInt("no", roomNo).PutInt("currentround", round))
            .PutIntArray("cards0", [1, 2, 3]).PutIntArray("cards1", [4]).PutIntArray("cards2", [5])
            .PutObjectArray("actions", [new TypedObject().PutUtfString("function", "GHZOutHint").PutInt("order", 0)]);
        // The minute is 15 plus the round, so round 2 is played at 20:17, while the start time is
        // the same for every record.
        return new FinishedRound(recordId, roomNo, "2026-05-01 20:15:03.250", 8, 5, round,
            $"2026-05-01 20:{15 + round}:00.000", 42L + round, 0, scores[0] > 0 ? 0 : -1,
            Enumerable.Range(0, 3).Select(s => new RecordedSeat(s, users[s], names[s], totals[s])).ToArray(),
            scores, [10, 0, 0], video);
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task Rounds_written_are_read_back_after_the_database_is_reopened(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var store = stores.Records;
        var id = store.SaveRound(Round(0, 1, [4, -2, -2], [4, -2, -2]));
        Assert.Equal(id, store.SaveRound(Round(id, 2, [0, 3, -3], [4, 1, -5])));
        await stores.Committed();
        // Rebuilt from the arguments of the second save, so the comparison does not lean on the
        // instance that was handed to the store.
        var expectedVideo = Round(id, 2, [0, 3, -3], [4, 1, -5]).Video;

        await stores.RestartAsync();
        var reopened = stores.Records;

        var room = Assert.Single((await reopened.RoomsOfAsync(100002, 10)));
        Assert.Equal((id, 123456, "2026-05-01 20:15:03.250", 2), (room.RecordId, room.RoomNo, room.StartedAt, room.RoundsPlayed));
        Assert.Equal(["甲", "乙/丙", "电脑"], room.Names);
        // Totals are running sums as of the last round: 4+0, -2+3 and -2-3.
        Assert.Equal([4, 1, -5], room.Totals);

        var rounds = (await reopened.RoundsOfAsync(id, 123456))!;
        Assert.Equal([1, 2], rounds.Select(r => r.Round));
        Assert.Equal([0, 3, -3], rounds[1].Scores);
        Assert.Equal([10, 0, 0], rounds[1].Xis);
        Assert.Equal("2026-05-01 20:17:00.000", rounds[1].PlayedAt);

        Assert.True(expectedVideo.ContentEquals((await reopened.VideoOfAsync(id, 123456, 2))));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite, 0, 123456, 1)]   // no such record
    [InlineData(StoreBackend.Sqlite, -1, 123456, 1)]
    [InlineData(StoreBackend.Sqlite, 1, 654321, 1)]   // the record exists but belongs to another room number
    [InlineData(StoreBackend.Sqlite, 1, 123456, 9)]   // no such round
    [PostgresData(StoreBackend.Postgres, 0, 123456, 1)]
    [PostgresData(StoreBackend.Postgres, -1, 123456, 1)]
    [PostgresData(StoreBackend.Postgres, 1, 654321, 1)]
    [PostgresData(StoreBackend.Postgres, 1, 123456, 9)]
    public async Task A_video_that_does_not_exist_is_null(string kind, int recordId, int roomNo, int round)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var store = stores.Records;
        // The data rows name record 1 literally, so the first id must be 1; otherwise the
        // wrong-room and wrong-round rows would only test a missing record.
        Assert.Equal(1, store.SaveRound(Round(0, 1, [4, -2, -2], [4, -2, -2])));
        await stores.Committed();
        Assert.Null((await store.VideoOfAsync(recordId, roomNo, round)));
        // The round list takes no round number: in the rows asking for round 9 the record and room
        // do match, so null is expected only in the others.
        if (round == 1) Assert.Null((await store.RoundsOfAsync(recordId, roomNo)));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task A_users_rooms_are_listed_newest_first_and_only_his(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var store = stores.Records;
        var first = store.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 111111));
        var second = store.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1], [100001, 100003, 100004], roomNo: 222222));
        await stores.Committed();

        // Both records carry the same start and play times, so the order expected here cannot come
        // from those alone.
        Assert.Equal([second, first], (await store.RoomsOfAsync(100001, 10)).Select(r => r.RecordId));
        Assert.Equal([first], (await store.RoomsOfAsync(100002, 10)).Select(r => r.RecordId));
        Assert.Empty((await store.RoomsOfAsync(100009, 10)));
        Assert.Single((await store.RoomsOfAsync(100001, 1)));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task A_round_saved_twice_is_refused_and_the_first_stays(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var store = stores.Records;
        var id = store.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1]));
        store.SaveRound(Round(id, 1, [9, -9, 0], [9, -9, 0]), out var again);
        // The refusal surfaces through the task, not from the call itself; awaiting it also
        // ensures the failed write is over before the read below.
        await Assert.ThrowsAnyAsync<Exception>(() => again);
        var room = Assert.Single((await store.RoomsOfAsync(100001, 10)));
        // The second save carried 9 for seat 0, so a total of 2 shows that the first round was
        // kept.
        Assert.Equal((1, 2), (room.RoundsPlayed, room.Totals[0]));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task Two_stores_of_one_database_never_give_the_same_record_id(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var first = stores.Records;
        var second = stores.Beside().Records;
        // Saves alternate between the stores, so two stores each counting ids on their own would
        // collide here.
        var ids = new[]
        {
            first.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1])),
            second.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 222222)),
            first.SaveRound(Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 333333)),
        };
        await stores.Committed();
        // The second store's write is awaited separately, because the last check reads its room
        // through the first store.
        await second.Written();

        Assert.Equal(3, ids.Distinct().Count());
        Assert.Equal(3, (await first.RoomsOfAsync(100001, 10)).Count);
    }
}
