/*
 * Takes a snapshot of a running room, builds a second room from its bytes at the same clock time,
 * and compares the two or plays the second one on. A rebuilt room stays silent until Resume is
 * called, which marks people without a known connection as away and lets play go on. Rooms with
 * only computers are driven from timer to timer by Step or RunUntil, while rooms with people cover
 * presence, votes, empty seats and charges. The last tests deal with the bytes themselves: the
 * plain and the compressed form, and input that cannot be read.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rooms;

/// <summary>A room rebuilt from its snapshot is the room it was, and goes on as it would have.</summary>
public sealed class RestoreTests
{
    /// <summary>The room rebuilt from its snapshot in the form the journal keeps.</summary>
    private static TableFixture RestoredFrom(TableFixture table, RoomOptions? options = null, long firstSeed = 1) =>
        new(options, firstSeed: firstSeed, computersOnly: true,
            restore: RoomSnapshot.FromBytes(RoomSnapshot.Compress(table.Room.Snapshot().ToBytes())), at: table.Time.GetUtcNow());

    /// <summary>Moves the clock to the room's next timer and runs it.</summary>
    private static void Step(TableFixture table)
    {
        // A room with no timer would never move again, so this fails at once where the loop of a
        // caller could run forever.
        Assert.True(table.Room.NextDue is not null, "the room stalled");
        // The clock moves by just the time that is left, so the caller can look at the room
        // between one due time and the next.
        table.Time.Advance(table.Room.NextDue!.Value - table.Time.GetUtcNow());
        table.Room.Tick();
    }

    /// <summary>
    /// Two sets of rules, so that a snapshot is also tested with options that differ from the
    /// defaults. The number is the first seed, which makes the deals repeatable.
    /// </summary>
    public static TheoryData<RoomOptions, long> Rooms => new()
    {
        { new RoomOptions(Rounds: 8), 11 },
        { new RoomOptions(Mode: 8, Piao: true, Diao: true, RenPeng: false, Rounds: 8), 5 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void After_every_step_of_a_whole_room_the_rebuilt_room_has_the_same_snapshot_and_the_same_views(RoomOptions options,
        long seed)
    {
        // With computers in all seats the timers alone carry the room to its end, and no command
        // is needed.
        var table = new TableFixture(options, firstSeed: seed, computersOnly: true);
        table.Room.Open();
        var steps = 0;
        while (!table.Room.IsClosed)
        {
            Step(table);
            // The step may have closed the room, and a closed one is not rebuilt.
            if (table.Room.IsClosed)
                break;
            // Kept to show that building the copy sends nothing through the first room. The copy
            // itself must not have sent anything either, as Resume is not called here.
            var sent = table.Sent.Count;
            var restored = RestoredFrom(table, options);

            // Comparing bytes finds any stored value that is lost or altered on the way through.
            // The views of the seats are compared as well, to cover what players are shown.
            Assert.Equal(table.Room.Snapshot().ToBytes(), restored.Room.Snapshot().ToBytes());
            for (var s = 0; s < Zaz.Server.Rooms.Room.SeatCount; s++)
                Assert.Equal(table.Snapshot(s), restored.Snapshot(s));
            Assert.Equal(sent, table.Sent.Count);
            Assert.Empty(restored.Sent);
            steps++;
        }
        // Guards against a room that closes early, which would let the loop pass after testing
        // next to nothing.
        Assert.True(steps > 100, $"only {steps} steps");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(45)]
    public void A_round_rebuilt_mid_play_ends_as_it_would_have_with_the_same_replay(int stepsIn)
    {
        var table = new TableFixture(new RoomOptions(Rounds: 8), firstSeed: 11, computersOnly: true);
        table.Room.Open();
        for (var i = 0; i < stepsIn; i++)
            Step(table);
        // The chosen number of steps must land inside a round, or there would be nothing to
        // finish.
        Assert.NotNull(table.Room.ViewOf(0));
        // The first room may already have rounds behind it, while the list of the rebuilt one
        // starts empty. If one round was finished, Rounds[1] of the first is compared with
        // Rounds[0] of the second.
        var finished = table.Rounds.Count;
        var restored = RestoredFrom(table);
        // Needed before play can go on; both rooms then run apart, each on its own clock.
        restored.Room.Resume();

        Assert.True(table.RunUntil(() => table.Rounds.Count == finished + 1));
        Assert.True(restored.RunUntil(() => restored.Rounds.Count == 1));
        var (original, again) = (table.Rounds[finished], restored.Rounds[0]);
        Assert.Equal(original.Scores, again.Scores);
        Assert.Equal(original.Xis, again.Xis);
        Assert.Equal(original.Seed, again.Seed);
        Assert.True(original.Video.ContentEquals(again.Video), "the replays differ");
    }

    [Fact]
    public void People_are_away_once_rebuilt_and_their_turns_are_played_after_the_timeout()
    {
        var table = new TableFixture().Seated();
        // The bytes are passed without Compress here, as FromBytes reads both forms.
        var restored = new TableFixture(restore: RoomSnapshot.FromBytes(table.Room.Snapshot().ToBytes()), at: table.Time.GetUtcNow());
        // Until Resume the seats are as they were stored, all present. Resume is given no
        // connections, so both people become away, while the computer in seat 2 stays.
        Assert.Equal([true, true, true], restored.Room.Seats.Select(s => s!.Present));

        restored.Room.Resume();
        Assert.Equal([false, false, true], restored.Room.Seats.Select(s => s!.Present));
        // Either of the two people may be the one to move, so their views are joined and a change
        // in one of them is enough.
        var before = restored.Snapshot(0) + restored.Snapshot(1);
        // Waits for the timeout and the thinking time of a computer together, so that the move
        // made for an absent player has surely come.
        restored.Advance(TableFixture.Timing.TurnTimeout + TableFixture.Timing.BotThinkTime);
        Assert.NotEqual(before, restored.Snapshot(0) + restored.Snapshot(1));

        // Coming back is the usual re-entry.
        var back = TableFixture.Ok(restored.Send(TableFixture.Owner, GameCommands.GHZEnterRoom,
            new TypedObject().PutInt(GameKeys.No, TableFixture.Number)));
        Assert.Equal(0, back.GetInt(GameKeys.Seat));
        Assert.True(restored.Room.Seats[0]!.Present);
    }

    [Fact]
    public void A_person_whose_connection_is_known_stays_at_the_rebuilt_table_is_told_his_turn_again_and_is_not_played_for()
    {
        var table = new TableFixture().Seated();
        // Until the owner's turn: the rebuilt room then waits on him.
        Assert.True(table.RunUntil(() => table.Room.ViewOf(0)!.Expected is not null));
        // Kept because it decides which reminder the owner must get: the hint to discard, or his
        // board again.
        var expected = table.Room.ViewOf(0)!.Expected;
        var restored = new TableFixture(restore: RoomSnapshot.FromBytes(table.Room.Snapshot().ToBytes()), at: table.Time.GetUtcNow());

        // Only the owner's connection is passed on, so he stays present and the guest becomes
        // away.
        restored.Room.Resume(connected: new HashSet<long> { TableFixture.Owner.Id });
        Assert.Equal([true, false, true], restored.Room.Seats.Select(s => s!.Present));
        var reminder = expected == ExpectKind.Discard ? GameCommands.GHZOutHint : GameCommands.GHZSelectBoard;
        Assert.Single(restored.To(TableFixture.Owner, reminder));
        // The guest hears that the owner is away only if he is; the owner hears of the guest.
        Assert.Empty(restored.To(TableFixture.Guest, GameCommands.GHZStatus));
        Assert.Single(restored.To(TableFixture.Owner, GameCommands.GHZStatus));

        // The same wait that sets an absent player's turn going in the test above must leave this
        // table as it is, because the owner is there to play for himself.
        var before = restored.Snapshot(0);
        restored.Advance(TableFixture.Timing.TurnTimeout + TableFixture.Timing.BotThinkTime);
        Assert.Equal(before, restored.Snapshot(0));
    }

    [Fact]
    public void A_vote_keeps_its_answers_and_its_end_and_dissolves_the_room_at_that_moment()
    {
        var table = new TableFixture().Seated();
        // Leaving during a round does not free the seat but opens a vote, with the guest's seat 1
        // as its breaker.
        TableFixture.Ok(table.Send(TableFixture.Guest, GameCommands.GHZLeaveRoom));
        table.Advance(TimeSpan.FromSeconds(100));
        var restored = new TableFixture(restore: RoomSnapshot.FromBytes(table.Room.Snapshot().ToBytes()), at: table.Time.GetUtcNow());
        restored.Room.Resume();

        var vote = restored.Room.Vote!;
        // The end is kept as a moment and not as time left, so rebuilding the room does not start
        // the wait again.
        Assert.Equal((1, table.Room.Vote!.Ends), (vote.Breaker, vote.Ends));
        // The owner has not answered yet; the guest who asked and the computer count as agreed.
        Assert.Equal([false, true, true], vote.Selects);
        // 100 seconds had passed before the snapshot. With 199 more the vote is at 299 and the
        // room still open; the next second brings it to 300 and closes it.
        restored.Advance(TimeSpan.FromSeconds(199));
        Assert.False(restored.Room.IsClosed);
        restored.Advance(TimeSpan.FromSeconds(1));
        Assert.True(restored.Room.IsClosed);
        Assert.Empty(restored.Charges);
    }

    [Fact]
    public void A_seat_waiting_for_a_computer_player_gets_it_when_it_was_due_and_the_deal_charges_once()
    {
        var table = new TableFixture();
        table.Open();
        TableFixture.Ok(table.Send(TableFixture.Guest, GameCommands.GHZEnterRoom, new TypedObject().PutInt(GameKeys.No, TableFixture.Number)));
        // Stops two seconds before the computer is due in seat 2, so the snapshot holds a wait
        // that has partly run.
        table.Advance(TableFixture.FillDelay - TimeSpan.FromSeconds(2));
        var restored = new TableFixture(restore: RoomSnapshot.FromBytes(table.Room.Snapshot().ToBytes()), at: table.Time.GetUtcNow());
        restored.Room.Resume();

        // One second early the seat must still be empty. The next second fills it and the deal
        // follows, just when the first room would have done so.
        restored.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(restored.Room.Seats[2]);
        restored.Advance(TimeSpan.FromSeconds(1));
        Assert.True(restored.Room.Seats[2]!.IsBot);
        Assert.NotNull(restored.Room.ViewOf(0));
        // The deal charges the owner, and does so in the rebuilt room, since the first one never
        // reached it.
        Assert.Equal([(TableFixture.Owner.Id, 1)], restored.Charges);

        // Once dealt, a rebuilt room never charges again.
        var again = new TableFixture(restore: RoomSnapshot.FromBytes(restored.Room.Snapshot().ToBytes()), at: restored.Time.GetUtcNow());
        again.Room.Resume();
        again.RunUntil(() => again.Rounds.Count == 1);
        Assert.Empty(again.Charges);
    }

    [Fact]
    public void A_snapshot_kept_as_plain_json_by_an_earlier_server_reads_as_the_compressed_one_does()
    {
        var table = new TableFixture(new RoomOptions(Rounds: 8), firstSeed: 11, computersOnly: true);
        table.Room.Open();
        for (var i = 0; i < 30; i++)
            Step(table);
        // Taken after 30 steps, so that the snapshot holds a room with play behind it and not an
        // empty one.
        var json = table.Room.Snapshot().ToBytes();

        // The compressed form must be shorter than two thirds of the plain one: for 3000 bytes, at
        // most 1999.
        Assert.True(RoomSnapshot.Compress(json).Length < json.Length * 2 / 3);
        // FromBytes tells the two forms apart by itself, and both must give back the same plain
        // bytes.
        Assert.Equal(json, RoomSnapshot.FromBytes(json).ToBytes());
        Assert.Equal(json, RoomSnapshot.FromBytes(RoomSnapshot.Compress(json)).ToBytes());
    }

    /// <summary>
    /// Assert.Throws accepts only this exact type, so an error of another type from the unpacking
    /// or the JSON reader may not reach the caller.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1 })]
    [InlineData(new byte[] { 1, 0xff, 0xff, 0xff, 0xff })]
    [InlineData(new byte[] { 1, 0x0b, 0x01, 0x80, 0x6e, 0x6f, 0x74, 0x20, 0x6a, 0x73, 0x6f, 0x6e, 0x03 })]
    public void A_compressed_snapshot_that_is_cut_or_garbled_is_refused_plainly(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => RoomSnapshot.FromBytes(bytes));

    /// <summary>
    /// Covers an object without any content, text that is not JSON, and a Form this server does not
    /// know. All three end in the same exception type, so a caller has one case to handle.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("""{"Form":99,"Number":1}""")]
    public void A_snapshot_this_server_cannot_read_is_refused_plainly(string text) =>
        Assert.Throws<InvalidDataException>(() => RoomSnapshot.FromBytes(System.Text.Encoding.UTF8.GetBytes(text)));
}
