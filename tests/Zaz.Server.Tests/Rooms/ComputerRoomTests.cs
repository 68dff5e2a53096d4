/*
 * Plays rooms of three computer players to their end and checks the books that come out: scores,
 * totals, dealer order, replays and stored records. The theory drives a TableFixture until its
 * room closes, then walks the finished rounds in order, rebuilding the running totals and the
 * expected dealer, and passes each round to a check that deals its seed again. The other test puts
 * a RecordStore behind a checking archive, so rounds are read back while the room still plays, and
 * once more through a second database opened on the same folder.
 */
using Zaz.Protocol;
using Zaz.Protocol.Messages;
using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Rules;
using Zaz.Server.Storage;

namespace Zaz.Server.Tests.Rooms;

public sealed class ComputerRoomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-rooms-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would make the delete
        // below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The theory's cases hand this folder to nothing, so it may not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<RoomOptions, long> Rooms => new()
    {
        { new RoomOptions(Mode: 5, Cap: 100, Rounds: 8), 1 },
        { new RoomOptions(Mode: 5, Cap: 20, Piao: true, Wxp: true, Rounds: 8, BotLevel: 0), 2 },
        { new RoomOptions(Mode: 8, Cap: 1000, Diao: true, RenPeng: false, DuiHu: true, Rounds: 16), 3 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Three_computer_players_play_every_round_to_the_totals(RoomOptions options, long seed)
    {
        var table = new TableFixture(options, firstSeed: seed, computersOnly: true);
        table.Room.Open();

        Assert.True(table.RunUntil(() => table.Room.IsClosed), "the room stalled");

        Assert.True(table.Closed);
        Assert.Equal(Enumerable.Range(1, options.Rounds), table.Rounds.Select(r => r.Round));
        var totals = new int[3];
        // Seat 0 is expected to deal the first round.
        var dealer = 0;
        var gaveTheWin = new int[3];
        var byRound = new List<int>[] { [], [], [] };
        foreach (var round in table.Rounds)
        {
            // Each seat's totals count the wins taken on its discards.
            var end = RoundEnd.From(round.Video.GetObjectArray("actions")[^1]);
            // Counted before the comparison, because a result already includes its own round:
            // discarders 2, 0, 2 give [1, 0, 2] after the third. A seat without the pattern gets
            // index -1 and counts as 0. Seats are matched by position, so the lines must come in
            // seat order.
            if (end.Discarder is { } discarder) gaveTheWin[discarder]++;
            Assert.Equal(gaveTheWin, end.Lines.Select(l => Array.IndexOf(l.PatternsSoFar, Room.GaveTheWin) is var i and >= 0 ? l.CountsSoFar[i] : 0));
            Assert.Equal(0, round.Scores.Sum());
            for (var s = 0; s < 3; s++)
            {
                totals[s] += round.Scores[s];
                byRound[s].Add(round.Scores[s]);
            }
            // Each line carries the seat's score in every round so far, for the totals' table.
            Assert.Equal(byRound.Select(r => r.ToArray()), end.Lines.OrderBy(l => l.Seat).Select(l => l.RoundScores));
            Assert.Equal(totals, round.Seats.Select(s => s.Total));
            // The winner deals next; a drawn round keeps the dealer.
            Assert.Equal(dealer, round.Dealer);
            // Moved on only after this round's dealer was checked, as it is the expectation for
            // the next one: if seat 2 wins round 1, round 2 must name dealer 2. A negative HuSeat
            // is a draw.
            if (round.HuSeat >= 0)
                dealer = round.HuSeat;
            AssertReplayStartsFromTheSeed(options, round);
        }
        Assert.Equal(totals, table.Room.Seats.Select(s => s!.Total));
        // Some rounds are won on another seat's discard, and the result names that seat.
        Assert.Contains(table.Rounds, r => RoundEnd.From(r.Video.GetObjectArray("actions")[^1]).Discarder is not null);
        Assert.Equal([(77, -1)], table.Ended);
    }

    /// <summary>The recorded hands are those the stored seed deals, and the record ends with the round's result.</summary>
    private static void AssertReplayStartsFromTheSeed(RoomOptions options, FinishedRound round)
    {
        // The same options, dealer and seed must give the same hands, so dealing has to stay
        // deterministic for stored seeds to remain usable.
        var dealt = Round.Deal(options, round.Dealer, round.Seed).Begin().OfType<HandDealt>().ToArray();
        for (var s = 0; s < 3; s++)
            Assert.Equal(dealt[s].Cards.ToArray(), round.Video.GetIntArray("cards" + s));
        var actions = round.Video.GetObjectArray("actions");
        Assert.Equal("GHZResult", actions[^1].GetUtfString("function"));
        Assert.Equal(round.HuSeat, actions[^1].GetInt("seat"));
        // A win on a discard has two different seats in it and cannot bear the name 自摸
        // (self-drawn).
        if (RoundEnd.From(actions[^1]).Discarder is { } discarder)
        {
            Assert.NotEqual(round.HuSeat, discarder);
            var winner = actions[^1].GetObjectArray("players").Single(p => p.GetInt("seat") == round.HuSeat);
            Assert.DoesNotContain("自摸", winner.GetUtfStringArray("names"));
        }
        Assert.Equal(round.Round, round.Video.GetObject("room")!.GetInt("currentround"));
        Assert.Equal(round.Dealer, round.Video.GetObject("room")!.GetInt("dealer"));
        Assert.Equal(22, round.Video.GetObject("room")!.GetInt("left"));
        Assert.All(actions, a => Assert.Contains(a.GetUtfString("function"), ReplayNames));
    }

    /// <summary>
    /// The closed list of messages a replay may hold; recording a new kind of action fails the
    /// check until its name is added here.
    /// </summary>
    private static readonly string[] ReplayNames =
        ["GHZSendCard", "GHZOutCard", "GHZOutHint", "GHZSelectBoard", "GHZSelect", "GHZCancel", "GHZNoHu", "GHZChouCard", "GHZResult"];

    [Fact]
    public async Task Every_round_is_in_the_record_store_when_it_ends_and_after_a_restart()
    {
        var database = new ServerDatabase(_folder);
        var store = new RecordStore(database);
        var table = new TableFixture(new RoomOptions(Rounds: 8), firstSeed: 11, computersOnly: true,
            archive: new CheckedArchive(store));
        table.Room.Open();
        Assert.True(table.RunUntil(() => table.Room.IsClosed), "the room stalled");

        // Closed before the folder is opened again, so what follows is read from the files and not
        // from the first store's memory.
        await database.DisposeAsync();
        var reopened = new RecordStore(new ServerDatabase(_folder));
        var player = table.Room.Seats[1]!.User;
        var room = Assert.Single((await reopened.RoomsOfAsync(player.Id, 10)));
        Assert.Equal((TableFixture.Number, 8), (room.RoomNo, room.RoundsPlayed));
        Assert.Equal(table.Room.Seats.Select(s => s!.User.NickName), room.Names);
        Assert.Equal(table.Room.Seats.Select(s => s!.Total), room.Totals);
        var rounds = (await reopened.RoundsOfAsync(room.RecordId, TableFixture.Number))!;
        Assert.Equal(table.Rounds.Select(r => r.Scores.ToArray()), rounds.Select(r => r.Scores.ToArray()));
        foreach (var round in table.Rounds)
            Assert.True(round.Video.ContentEquals((await reopened.VideoOfAsync(room.RecordId, TableFixture.Number, round.Round))));
    }

    /// <summary>Stores each round and checks, once committed, that the store has it, as a restart right then would find it.</summary>
    private sealed class CheckedArchive(RecordStore store) : IRoundArchive
    {
        public int SaveRound(FinishedRound round)
        {
            // Rounds are stored one by one under the same record, so after saving round 3 the
            // store must return exactly three.
            var id = store.SaveRound(round, out var written);
            // Blocks until the write is committed; a failed write throws here, before the reads
            // that depend on it.
            written.GetAwaiter().GetResult();
            // Inside the room's step, which waits for nothing else.
            Assert.Equal(round.Round, store.RoundsOfAsync(id, round.RoomNo).GetAwaiter().GetResult()!.Count);
            Assert.NotNull(store.VideoOfAsync(id, round.RoomNo, round.Round).GetAwaiter().GetResult());
            return id;
        }

        public void EndRoom(int recordId, int breakSeat) => store.EndRoom(recordId, breakSeat);
    }
}
