/*
 * Checks how the record types of Zaz.Client.Net.Records build themselves from a TypedObject
 * message. The tests fill a message with literal keys, pass it to a constructor and compare the
 * resulting fields, so key names, defaults and reordering rules are all pinned here. Small
 * builders (Meld, Line and RoomObject) supply the nested objects that larger records such as
 * Result, Room and RoundRecording read in turn. Absent keys, null messages and values of the wrong
 * kind are expected to give defaults instead of exceptions, with -1 standing for "no seat" because
 * 0 is a real seat.
 */
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Net;

public class RecordTests
{
    /// <summary>
    /// Builds the message form of a meld with fixed "xi" 3 and "yong" true, which the meld tests
    /// rely on. It shares its name with the record type: in new Meld(Meld(31, cards)) the outer
    /// name is the type and the inner one is this method.
    /// </summary>
    private static TypedObject Meld(int type, params int[] cards) =>
        new TypedObject().PutInt("type", type).PutInt("xi", 3).PutIntArray("cards", cards).PutBool("yong", true);

    [Fact]
    public void Player_without_optional_keys_takes_the_defaults()
    {
        // Only the id and the seat are sent, so the other values asserted below come from the
        // constructor. Two defaults are not the zero of their type: ready is true and state is 1.
        var p = new Player(new TypedObject().PutLong("id", 100123).PutInt("seat", 2));

        Assert.Equal(100123, p.id);
        Assert.Equal(2, p.seat);
        Assert.True(p.ready);
        Assert.Equal(1, p.state);
        Assert.Equal(0, p.score);
        Assert.Empty(p.deadCards);
        Assert.Empty(p.laidMelds);
        Assert.False(p.mayNotWin);
        Assert.Equal("0.0.0.0", p.ip);
        Assert.Equal(Vector2.Zero, p.location);
        Assert.Equal("", p.nickname);
        Assert.Equal(0, p.xi);
    }

    [Fact]
    public void Player_reads_every_key_and_unescapes_the_nickname()
    {
        // Each value differs from the default for its key, so a key that was skipped or misspelt
        // would show up as a failed assertion. The coordinates are exactly representable as
        // floats, which lets the location be compared without a tolerance.
        var obj = new TypedObject()
            .PutLong("id", 100200).PutUtfString("nickname", "%E5%BC%A0%E4%B8%89+a%2Fb").PutUtfString("headimgurl", "http://h/1")
            .PutInt("sex", 2).PutInt("seat", 1).PutBool("ready", false).PutInt("state", 0).PutInt("score", -12)
            .PutIntArray("badcards", [3, 14]).PutObjectArray("downhuas", [Meld(32, 5, 5, 5), Meld(31, 1, 2, 3)])
            .PutFloat("x", 28123.5f).PutFloat("y", 112987.25f).PutUtfString("ip", "10.1.2.3").PutBool("nohu", true);

        var p = new Player(obj);

        // The nickname arrives form-encoded: %2F becomes a slash and the plus sign becomes a
        // space. A decoder that handles only percent escapes would leave "张三+a/b" and fail here.
        Assert.Equal("张三 a/b", p.nickname);
        Assert.Equal("http://h/1", p.head);
        Assert.Equal(2, p.sex);
        Assert.False(p.ready);
        Assert.Equal(0, p.state);
        Assert.Equal(-12, p.score);
        Assert.Equal([3, 14], p.deadCards);
        // The melds keep the order of the message, while the cards inside the type 31 meld are
        // turned round: 1, 2, 3 is stored as 3, 2, 1.
        Assert.Equal([32, 31], p.laidMelds.Select(h => h.type));
        Assert.Equal([3, 2, 1], p.laidMelds[1].cards);
        Assert.Equal(new Vector2(28123.5f, 112987.25f), p.location);
        Assert.Equal("10.1.2.3", p.ip);
        Assert.True(p.mayNotWin);
    }

    [Fact]
    public void Keys_of_the_wrong_kind_read_as_missing()
    {
        // The id is put as an int although the record reads a long; even that near match counts as
        // missing and gives 0. The other keys hold plainly different kinds and must fall back to
        // the same defaults as absent keys, without throwing.
        var obj = new TypedObject()
            .PutInt("id", 100300).PutUtfString("ready", "no").PutBool("state", false).PutUtfString("badcards", "1,2")
            .PutIntArray("downhuas", [1]).PutInt("ip", 7).PutObject("nickname", new TypedObject());

        var p = new Player(obj);

        Assert.Equal(0, p.id);
        Assert.True(p.ready);
        Assert.Equal(1, p.state);
        Assert.Empty(p.deadCards);
        Assert.Empty(p.laidMelds);
        Assert.Equal("0.0.0.0", p.ip);
        Assert.Equal("", p.nickname);
    }

    /// <summary>
    /// Columns are the type, the cards received, the cards stored and the mark. Type 31 is stored
    /// back to front, so its first card ends up last: 12, 2, 2 becomes 2, 2, 12 with mark 12. The
    /// other types keep their order, as 4, 4, 14 shows. The mark is the first card received in both
    /// cases, and 0 when there are no cards.
    /// </summary>
    public static TheoryData<int, int[], int[], int> Melds => new()
    {
        { 31, [1, 2, 3], [3, 2, 1], 1 },
        { 31, [12, 2, 2], [2, 2, 12], 12 },
        { 31, [7], [7], 7 },
        { 32, [5, 5, 5], [5, 5, 5], 5 },
        { 33, [4, 4, 14], [4, 4, 14], 4 },
        { 443, [9, 9, 9, 9], [9, 9, 9, 9], 9 },
        { 31, [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Melds))]
    public void Chi_melds_show_the_marked_card_last(int type, int[] received, int[] stored, int mark)
    {
        var hua = new Meld(Meld(type, received));

        Assert.Equal(stored, hua.cards);
        Assert.Equal(mark, hua.mark);
        Assert.Equal(type, hua.type);
        Assert.Equal(3, hua.xi);
        Assert.True(hua.used);
    }

    /// <summary>
    /// Guards against the reversal of a type 31 meld being done in place, which would alter the
    /// array that the message still holds.
    /// </summary>
    [Fact]
    public void Meld_cards_are_a_copy_of_the_message()
    {
        int[] received = [1, 2, 3];
        var hua = new Meld(Meld(31, received));

        // The first check proves that building the meld left the source untouched; the write after
        // it proves that the meld does not share the array, since a shared one would show the 9.
        Assert.Equal([1, 2, 3], received);
        received[1] = 9;
        Assert.Equal([3, 2, 1], hua.cards);
    }

    /// <summary>
    /// Columns are the actions and cards received, then those expected. A list that ends in "hu"
    /// but does not begin with it comes out back to front, and its cards move with it: chi, peng,
    /// hu with 3, 4, 5 becomes hu, peng, chi with 5, 4, 3. Merely pulling "hu" to the front would
    /// give hu, chi, peng and fail. Lists that already start with "hu", or have none, stay as they
    /// are.
    /// </summary>
    public static TheoryData<string[], int[], string[], int[]> Boards => new()
    {
        { ["peng", "hu"], [5, 5], ["hu", "peng"], [5, 5] },
        { ["chi", "peng", "hu"], [3, 4, 5], ["hu", "peng", "chi"], [5, 4, 3] },
        { ["chi", "hu", "hu"], [1, 2, 3], ["hu", "hu", "chi"], [3, 2, 1] },
        { ["hu", "peng"], [6, 6], ["hu", "peng"], [6, 6] },
        { ["hu"], [8], ["hu"], [8] },
        { ["peng"], [8], ["peng"], [8] },
        { ["chi", "peng"], [2, 2], ["chi", "peng"], [2, 2] },
        // A card list shorter than the actions moves the actions only.
        { ["peng", "hu"], [5], ["hu", "peng"], [5] },
        { [], [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_hu_is_always_offered_first(string[] actions, int[] cards, string[] wantActions, int[] wantCards)
    {
        // The chis text and the seat are passed along to show that reordering the actions leaves
        // them alone.
        var board = new SelectBoard(new TypedObject().PutInt("seat", 1).PutUtfStringArray("actions", actions)
            .PutIntArray("cards", cards).PutUtfStringArray("chis", ["1,2,3"]));

        Assert.Equal(wantActions, board.actions);
        Assert.Equal(wantCards, board.cards);
        Assert.Equal(1, board.seat);
        Assert.Equal(["1,2,3"], board.chis);
    }

    [Fact]
    public void Missing_boards_name_no_seat()
    {
        // A null message and one lacking the seat key must both give -1. With 0 instead, the
        // player at seat 0 would appear to own the board or to have called the vote.
        Assert.Equal(-1, new SelectBoard(null).seat);
        Assert.Empty(new SelectBoard(new TypedObject()).actions);
        Assert.Equal(-1, new DissolveVote(null).breaker);
        Assert.Equal(-1, new DissolveVote(new TypedObject().PutInt("left", 30)).breaker);
    }

    [Fact]
    public void Break_board_reads_the_vote()
    {
        // Seat 0 is used on purpose as the breaker: it must be read as a real seat and stay
        // distinct from the -1 of a missing vote.
        var vote = new DissolveVote(new TypedObject().PutInt("left", 42).PutInt("seat", 0)
            .PutBoolArray("chooses", [true, false, false]).PutBoolArray("selects", [true, true, false])
            .PutUtfString("words", "申请解散"));

        Assert.Equal(42, vote.time);
        Assert.Equal(0, vote.breaker);
        Assert.Equal([true, false, false], vote.choose);
        Assert.Equal([true, true, false], vote.selected);
        Assert.Equal("申请解散", vote.title);
    }

    /// <summary>
    /// Builds one player's line of a round result; only the seat varies, so the order of the lines
    /// can be followed by seat.
    /// </summary>
    private static TypedObject Line(int seat) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", [1, 11]).PutInt("xi", 15).PutInt("fen", 4).PutInt("score", 20)
        .PutUtfStringArray("names", ["自摸"]).PutIntArray("nums", [2]).PutUtfStringArray("totalnames", ["胡牌"])
        .PutIntArray("totalnums", [3]).PutInt("times", 3).PutObjectArray("huas", [Meld(31, 1, 2, 3)]);

    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 2)]
    public void Result_reads_its_lines_in_order(bool withBreakseat, int breakseat)
    {
        var obj = new TypedObject().PutInt("seat", 1).PutBool("small", true).PutBool("big", false)
            .PutIntArray("cards", [4, 5]).PutObjectArray("players", [Line(0), Line(1), Line(2)]);
        // The key is left out entirely in the false case, which must then read as -1 and not as
        // seat 0.
        if (withBreakseat) obj.PutInt("breakseat", 2);

        var result = new Result(obj);

        Assert.Equal(1, result.winnerSeat);
        Assert.True(result.small);
        Assert.False(result.big);
        Assert.Equal([4, 5], result.leftcards);
        Assert.Equal(breakseat, result.breakseat);
        Assert.Equal([0, 1, 2], result.players.Select(p => p.seat));
        var line = result.players[2];
        Assert.Equal([1, 11], line.hands);
        // The names cross over between message and record: "fen" (4) is read into score, while
        // "score" (20) goes to totalscore. "times" (3) becomes winCount. The four different
        // numbers make any swap visible.
        Assert.Equal((15, 4, 20, 3), (line.xi, line.score, line.totalscore, line.winCount));
        Assert.Equal(["自摸"], line.patternNames);
        Assert.Equal([2], line.nums);
        Assert.Equal(["胡牌"], line.patternNamesSoFar);
        Assert.Equal([3], line.Totalachivecounts);
        Assert.Equal([3, 2, 1], Assert.Single(line.huas).cards);
    }

    /// <summary>
    /// Builds a room message with two players only, leaving seat 2 unoccupied for the tests to
    /// examine. The flag adds the keys that a room message may lack, including a nested vote under
    /// "breakboard".
    /// </summary>
    private static TypedObject RoomObject(bool withOptional)
    {
        var obj = new TypedObject()
            .PutInt("no", 123456).PutInt("owner", 1).PutInt("allround", 8).PutInt("currentround", 2).PutInt("mode", 5)
            .PutBool("piao", true).PutInt("up", 200).PutBool("diao", true).PutBool("allstart", true)
            .PutBool("currentstart", true).PutInt("left", 19)
            .PutObjectArray("players", [
                new TypedObject().PutLong("id", 100001).PutInt("seat", 0),
                new TypedObject().PutLong("id", 100002).PutInt("seat", 1),
            ])
            .PutBool("choupengnowei", true).PutBool("dui0dui1", true);
        if (withOptional)
            obj.PutInt("lastseat", 2).PutInt("lastcard", 17).PutInt("order", 0).PutBool("lastmo", true)
                .PutBool("wuxiping", true).PutObject("breakboard", new TypedObject().PutInt("seat", 1).PutInt("left", 60));
        return obj;
    }

    [Fact]
    public void Live_room_keeps_the_local_seat_hand_board_and_blocked_cards()
    {
        var board = new SelectBoard(new TypedObject().PutInt("seat", 0));
        // The local seat, hand, select board and blocked cards are constructor arguments and not
        // keys of the room message; this longer constructor is the one for live play.
        var room = new Room(RoomObject(withOptional: true), 0, [1, 2, 3], board, [7]);

        Assert.Equal((123456, 1, 8, 2, 5), (room.id, room.owner, room.allround, room.thisround, room.mode));
        Assert.Equal((true, 200, true, true, true, 19), (room.piao, room.top, room.diao, room.allstart, room.roundStarted, room.left));
        // These three flags come from "choupengnowei", "dui0dui1" and "wuxiping", in that order.
        Assert.Equal((true, true, true), (room.renpengwei, room.duihu, room.wxp));
        Assert.Equal((2, 17, true, 0), (room.lastseat, room.lastcard, room.lastDrawn, room.discardSeat));
        Assert.Equal(0, room.myseat);
        Assert.Equal([1, 2, 3], room.mycards);
        Assert.Same(board, room.selectboard);
        Assert.Equal(1, room.breakboard?.breaker);
        Assert.Equal(60, room.breakboard?.time);
        Assert.Equal([7], room.blockedCards);
        // Two players were sent, yet three come back: the empty place is filled with a default
        // player of id 0 that still carries its own seat number, 2. Code that indexes players by
        // seat depends on this.
        Assert.Equal([100001, 100002, 0], room.players.Select(p => p.id));
        Assert.Equal([0, 1, 2], room.players.Select(p => p.seat));
    }

    [Fact]
    public void Live_room_without_optional_keys_shows_nothing_pending()
    {
        // The key "order" is absent here, so discardSeat is -1, whereas the 0 in the test above
        // named a real seat.
        var room = new Room(RoomObject(withOptional: false), 1, [], new SelectBoard(null), []);

        Assert.Equal((-1, -1, false, -1), (room.lastseat, room.lastcard, room.lastDrawn, room.discardSeat));
        Assert.False(room.wxp);
        // The vote object must exist even when none was sent: a null breakboard would make this
        // expression null, which is not equal to -1.
        Assert.Equal(-1, room.breakboard?.breaker);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Replay_room_has_no_local_player(bool withOptional, bool wxp)
    {
        // The one-argument constructor builds the room of a replay. In the true case the message
        // does contain "lastmo" and "breakboard", but lastDrawn stays false and breakboard stays
        // null; "wuxiping" is still honoured.
        var room = new Room(RoomObject(withOptional));

        Assert.Equal(-1, room.myseat);
        Assert.Empty(room.mycards);
        Assert.Null(room.selectboard);
        Assert.Null(room.breakboard);
        Assert.False(room.lastDrawn);
        Assert.Empty(room.blockedCards);
        Assert.Equal(wxp, room.wxp);
        Assert.Equal(3, room.players.Length);
    }

    [Fact]
    public void Records_details_and_videos_read_their_arrays()
    {
        // The arrays run in parallel: index 0 of each describes the same room. Nicknames and
        // scores stay slash-joined text at this level and are not split by the record.
        var record = new RoomHistory(new TypedObject().PutUtfStringArray("times", ["2024-05-01 10:00:00.0"])
            .PutIntArray("rooms", [654321]).PutIntArray("milis", [99]).PutIntArray("rounds", [8])
            .PutUtfStringArray("nicknames", ["a/b/c"]).PutUtfStringArray("scores", ["1/-1/0"]));
        Assert.Equal((654321, 99, 8), (record.rooms[0], record.milis[0], record.rounds[0]));
        Assert.Equal(("2024-05-01 10:00:00.0", "a/b/c", "1/-1/0"), (record.times[0], record.names[0], record.scores[0]));

        var detail = new RoomDetail(new TypedObject().PutUtfStringArray("times", ["t1", "t2"]).PutIntArray("rounds", [1, 2])
            .PutUtfStringArray("nicknames", ["a/b/c", "a/b/c"]).PutUtfStringArray("scores", ["1/0/-1", "0/0/0"])
            .PutUtfStringArray("xis", ["15/0/0", "0/0/0"]));
        Assert.Equal([1, 2], detail.rounds);
        Assert.Equal(["15/0/0", "0/0/0"], detail.xis);
        Assert.Equal(["t1", "t2"], detail.times);

        TypedObject[] moves = [new TypedObject().PutUtfString("function", "GHZOutCard").PutInt("seat", 0).PutInt("card", 3)];
        // The hands arrive under three separate keys, cards0 to cards2, and are gathered into
        // PlayerCards in that order. The empty third hand must keep its place, so the list still
        // has three entries.
        var video = new RoundRecording(new TypedObject().PutObject("room", RoomObject(withOptional: false))
            .PutIntArray("cards0", [1, 2]).PutIntArray("cards1", [3]).PutIntArray("cards2", []).PutObjectArray("actions", moves));
        Assert.Equal(123456, video.room.id);
        // The nested room is built as a replay room, hence no local seat.
        Assert.Equal(-1, video.room.myseat);
        Assert.Equal([[1, 2], [3], []], video.PlayerCards);
        Assert.Same(moves, video.actions);
    }

    [Fact]
    public void Every_record_builds_from_nothing()
    {
        // Empty and null messages are mixed across the record types; neither may throw. Fixed-size
        // parts keep their size even so: three hands in a recording and three players in a room.
        var empty = new TypedObject();
        Assert.Empty(new Result(empty).players);
        Assert.Equal(-1, new Result(null).breakseat);
        Assert.Empty(new ResultPlayer(empty).huas);
        Assert.Empty(new RoomHistory(empty).rooms);
        Assert.Empty(new RoomDetail(null).xis);
        Assert.Equal(3, new RoundRecording(empty).PlayerCards.Count);
        Assert.Equal(3, new Room(null).players.Length);
        Assert.Empty(new Meld(null).cards);
        Assert.Equal("0.0.0.0", new Player(null).ip);
    }
}
