/*
 * Pins the wire form of the message records. Shapes gives each case a builder, a reader that goes
 * in through From and out again through ToObject, and the expected text; one theory then checks a
 * case both as text and as encoded frames. The other tests cover what that round trip does not
 * show: a nickname seen from the reading side, the value an absent key reads as, and a key that
 * holds another kind of value. The static fixtures are shared between cases, which vary them with
 * "with" expressions and so leave the fixtures themselves unchanged.
 */
using Zaz.Protocol.Messages;

namespace Zaz.Protocol.Tests;

/// <summary>
/// Each message record against the exact object it stands for on the wire (keys, their order and kinds), and
/// back: what the peer sends reads into the record and writes out byte for byte the same.
/// </summary>
public class MessageShapeTests
{
    /// <summary>
    /// Comes out as {type: 31, xi: 3, cards: [12, 11, 13], yong: false} wherever a case nests it.
    /// The cards are deliberately out of numeric order here: a ToObject or From that sorted them
    /// would fail those cases.
    /// </summary>
    private static readonly TableMeld Chi = new(31, 3, [12, 11, 13], Used: false);

    /// <summary>
    /// Has its optional members set, so its case shows the full key list, including keys whose
    /// names differ from the members: DeadCards goes out as badcards, Melds as downhuas, NoWin as
    /// nohu. The "empty seat" case sets none of them and writes only id, nickname, headimgurl and
    /// seat. Null therefore drops a key, while false or zero is still written, as with "nohu:
    /// false". The nickname mixes a space, a plus, a percent sign and Chinese characters because it
    /// is escaped on the wire: the space becomes %20, the plus %2B and the percent sign %25. The
    /// picture address goes out as it stands.
    /// </summary>
    private static readonly TablePlayer Seated = new(100001, "小 一+%", "http://127.0.0.1:9934/head/1.png", 1)
    {
        Sex = 2, Ready = true, State = 1, Score = -20, X = 1.5f, Y = 0f, Ip = "127.0.0.1",
        DeadCards = [4], Melds = [Chi], NoWin = false,
    };

    /// <summary>
    /// The two arrays differ only in their last element, so a record that swapped "chooses" and
    /// "selects" would change the expected text.
    /// </summary>
    private static readonly VoteState Vote = new(299, 2, [false, true, false], [false, true, true], "解散");

    /// <summary>
    /// Base for the cases that carry a room. Cap goes out as "up", WallLeft as "left", ShownSeat,
    /// ShownCard and ShownIsDraw as "lastseat", "lastcard" and "lastmo", and DiscardSeat as
    /// "order". The dealer is not set here, yet "dealer: 0" is expected: a plain number is written
    /// even at its default. Setting Vote or ShownIsDraw to null removes "breakboard" or "lastmo",
    /// whereas an empty Players still writes "players: []". A new member on RoomState that is
    /// written to the wire changes the expected text of each case built from this fixture.
    /// </summary>
    private static readonly RoomState LiveRoom = new()
    {
        Number = 123456, OwnerSeat = 0, Rounds = 8, Round = 2, Mode = 5, Piao = true, Cap = 300, Diao = false,
        AllStarted = true, RenPeng = true, DuiHu = false, Wxp = true, RoundStarted = true, WallLeft = 40,
        Players = [new TablePlayer(0, "", "", 0)], ShownSeat = 1, ShownCard = 7, ShownIsDraw = true, DiscardSeat = 2,
        Vote = Vote,
    };

    /// <summary>Every message, as it is built, with the text of the object the peer receives.</summary>
    public static TheoryData<string, Func<TypedObject>, Func<TypedObject, TypedObject>, string> Shapes => new()
    {
        { "draw or discard", () => new SeatCard(2, 17).ToObject(), o => SeatCard.From(o).ToObject(), "{seat: 2, card: 17}" },
        { "one black", () => new BlockedCards(0, 5).ToObject(), o => BlockedCards.From(o).ToObject(), "{seat: 0, card: 5}" },
        { "blacks replaced", () => new BlockedCards(0, 5, [5, 6]).ToObject(), o => BlockedCards.From(o).ToObject(),
            "{seat: 0, card: 5, blacks: [5, 6]}" },
        { "seat only", () => new SeatOnly(1).ToObject(), o => SeatOnly.From(o).ToObject(), "{seat: 1}" },
        { "away", () => new SeatPresence(1, SeatPresence.Away).ToObject(), o => SeatPresence.From(o).ToObject(),
            "{seat: 1, status: 0}" },
        { "discard turn", () => new DiscardTurn(2).ToObject(), o => DiscardTurn.From(o).ToObject(), "{order: 2}" },
        { "left", () => new PlayerLeft(1).ToObject(), o => PlayerLeft.From(o).ToObject(), "{seat: 1}" },
        { "sent away", () => new PlayerLeft(0, "房间已解散").ToObject(), o => PlayerLeft.From(o).ToObject(),
            "{seat: 0, hint: \"房间已解散\"}" },
        { "dealt", () => new DealtHand([1, 11, 20]).ToObject(), o => DealtHand.From(o).ToObject(), "{handcards: [1, 11, 20]}" },
        { "meld laid", () => new SeatMeld(1, Chi).ToObject(), o => SeatMeld.From(o).ToObject(),
            "{hua: {type: 31, xi: 3, cards: [12, 11, 13], yong: false}, seat: 1}" },
        { "choices", () => new ChoicesOffered(new ChoiceOffer(0, ["hu", "peng"], [7, 7], ["6,7,8"])).ToObject(),
            o => ChoicesOffered.From(o).ToObject(),
            "{selectboard: {seat: 0, actions: [\"hu\", \"peng\"], cards: [7, 7], chis: [\"6,7,8\"]}}" },
        { "no choice", () => new ChoicesOffered(ChoiceOffer.None).ToObject(), o => ChoicesOffered.From(o).ToObject(),
            "{selectboard: {seat: -1, actions: [], cards: [], chis: []}}" },
        { "vote", () => new VoteChanged(Vote).ToObject(), o => VoteChanged.From(o).ToObject(),
            "{breakboard: {left: 299, seat: 2, chooses: [false, true, false], selects: [false, true, true], words: \"解散\"}}" },
        { "talk", () => new SeatTalk(4, 0, "1", 2).ToObject(), o => SeatTalk.From(o).ToObject(),
            "{type: 4, num: 0, content: \"1\", seat: 2}" },
        { "seated player, nickname escaped", () => Seated.ToObject(), o => TablePlayer.From(o).ToObject(),
            "{id: 100001L, nickname: \"%E5%B0%8F%20%E4%B8%80%2B%25\", headimgurl: \"http://127.0.0.1:9934/head/1.png\", " +
            "sex: 2, seat: 1, ready: true, state: 1, score: -20, x: 1.5f, y: 0f, ip: \"127.0.0.1\", badcards: [4], " +
            "downhuas: [{type: 31, xi: 3, cards: [12, 11, 13], yong: false}], nohu: false}" },
        { "empty seat", () => new TablePlayer(0, "", "", 2).ToObject(), o => TablePlayer.From(o).ToObject(),
            "{id: 0L, nickname: \"\", headimgurl: \"\", seat: 2}" },
        { "live room", () => LiveRoom.ToObject(), o => RoomState.From(o).ToObject(),
            "{no: 123456, owner: 0, dealer: 0, allround: 8, currentround: 2, mode: 5, piao: true, up: 300, diao: false, " +
            "allstart: true, choupengnowei: true, dui0dui1: false, wuxiping: true, currentstart: true, left: 40, " +
            "players: [{id: 0L, nickname: \"\", headimgurl: \"\", seat: 0}], lastseat: 1, lastcard: 7, lastmo: true, " +
            "order: 2, breakboard: {left: 299, seat: 2, chooses: [false, true, false], selects: [false, true, true], " +
            "words: \"解散\"}}" },
        { "room a replay starts from", () => (LiveRoom with { ShownIsDraw = null, Vote = null, Players = [] }).ToObject(),
            o => RoomState.From(o).ToObject(),
            "{no: 123456, owner: 0, dealer: 0, allround: 8, currentround: 2, mode: 5, piao: true, up: 300, diao: false, " +
            "allstart: true, choupengnowei: true, dui0dui1: false, wuxiping: true, currentstart: true, left: 40, " +
            "players: [], lastseat: 1, lastcard: 7, order: 2}" },
        { "entered", () => new TableSnapshot(1, [3], ChoiceOffer.None, [3], LiveRoom with { Vote = null, Players = [] }).ToObject(),
            o => TableSnapshot.From(o).ToObject(),
            "{seat: 1, handcards: [3], selectboard: {seat: -1, actions: [], cards: [], chis: []}, blacks: [3], " +
            "room: {no: 123456, owner: 0, dealer: 0, allround: 8, currentround: 2, mode: 5, piao: true, up: 300, diao: false, " +
            "allstart: true, choupengnowei: true, dui0dui1: false, wuxiping: true, currentstart: true, left: 40, " +
            "players: [], lastseat: 1, lastcard: 7, lastmo: true, order: 2}}" },
        { "round result", () => new RoundEnd
            {
                WinnerSeat = 0, RoundOver = true, RoomOver = false, Wall = [9],
                Lines = [new ResultLine
                {
                    // Patterns and Multiples go out as the lists "names" and "nums", PatternsSoFar
                    // and CountsSoFar as "totalnames" and "totalnums", Wins as "times",
                    // RoundScores as "scores" and Melds as "huas". In the enclosing RoundEnd,
                    // RoundOver is "small" and RoomOver is "big". Discarder and DissolvedBy are
                    // left null here, so neither "dianpao" nor "breakseat" appears; the two cases
                    // that follow set one each, and the key then stands between "cards" and
                    // "players".
                    Seat = 0, Hand = [1], Xi = 15, RoundScore = 30, Total = 30, Patterns = ["自摸"], Multiples = [2],
                    PatternsSoFar = ["自摸"], CountsSoFar = [1], Wins = 1, RoundScores = [-6, 30], Melds = [Chi],
                }],
            }.ToObject(), o => RoundEnd.From(o).ToObject(),
            "{seat: 0, small: true, big: false, cards: [9], players: [{seat: 0, cards: [1], xi: 15, fen: 30, score: 30, " +
            "names: [\"自摸\"], nums: [2], totalnames: [\"自摸\"], totalnums: [1], times: 1, scores: [-6, 30], " +
            "huas: [{type: 31, xi: 3, cards: [12, 11, 13], yong: false}]}]}" },
        { "won on a discard", () => new RoundEnd { WinnerSeat = 0, RoundOver = true, Discarder = 1 }.ToObject(),
            o => RoundEnd.From(o).ToObject(), "{seat: 0, small: true, big: false, cards: [], dianpao: 1, players: []}" },
        { "dissolved", () => new RoundEnd { WinnerSeat = -1, RoomOver = true, DissolvedBy = 2 }.ToObject(),
            o => RoundEnd.From(o).ToObject(), "{seat: -1, small: false, big: true, cards: [], breakseat: 2, players: []}" },
        { "replay", () => new ReplayRound(LiveRoom with { Vote = null, ShownIsDraw = null, Players = [] }, [[1], [2], [3]],
                [new TypedObject().PutUtfString("function", "GHZOutCard").PutInt("seat", 0).PutInt("card", 1)]).ToObject(),
            o => ReplayRound.From(o).ToObject(),
            "{room: {no: 123456, owner: 0, dealer: 0, allround: 8, currentround: 2, mode: 5, piao: true, up: 300, diao: false, " +
            "allstart: true, choupengnowei: true, dui0dui1: false, wuxiping: true, currentstart: true, left: 40, " +
            "players: [], lastseat: 1, lastcard: 7, order: 2}, cards0: [1], cards1: [2], cards2: [3], " +
            "actions: [{function: \"GHZOutCard\", seat: 0, card: 1}]}" },
        { "past rooms", () => new PastRooms(["2026-12-25 10:00"], [123456], [7], [8], ["甲/乙/丙"], ["10/-5/-5"]).ToObject(),
            o => PastRooms.From(o).ToObject(),
            "{times: [\"2026-12-25 10:00\"], rooms: [123456], milis: [7], rounds: [8], nicknames: [\"甲/乙/丙\"], " +
            "scores: [\"10/-5/-5\"]}" },
        { "past rounds", () => new PastRounds(["10:05"], [1], ["甲/乙/丙"], ["10/-5/-5"], ["15/0/3"]).ToObject(),
            o => PastRounds.From(o).ToObject(),
            "{times: [\"10:05\"], rounds: [1], nicknames: [\"甲/乙/丙\"], scores: [\"10/-5/-5\"], xis: [\"15/0/3\"]}" },
        { "app info", () => new AppInfoReply(1.5f, "a.apk", "b.ipa", "", "客服", "", "http://s", "http://v", "f00d", true).ToObject(),
            o => AppInfoReply.From(o).ToObject(),
            "{version: 1.5f, apk: \"a.apk\", ipa: \"b.ipa\", close: \"\", contacts: \"客服\", pay: \"\", share: \"http://s\", " +
            "voice: \"http://v\", serverid: \"f00d\", free: true, fillnow: false}" },
        { "signed in", () => new SignedIn(100001, 7, "127.0.0.1", 1, 482913, "甲").ToObject(), o => SignedIn.From(o).ToObject(),
            "{id: 100001L, card: 7, ip: \"127.0.0.1\", game: 1, room: 482913, nickname: \"甲\"}" },
        { "signed in, credential issued", () => new SignedIn(100001, 0, "::1", 0, 0, "", "abc").ToObject(),
            o => SignedIn.From(o).ToObject(),
            "{id: 100001L, card: 0, ip: \"::1\", game: 0, room: 0, nickname: \"\", credential: \"abc\"}" },
        { "balance", () => new CardBalance(12).ToObject(), o => CardBalance.From(o).ToObject(), "{card: 12}" },
        { "balance with a reason", () => new CardBalance(9, "扣除房卡3张").ToObject(), o => CardBalance.From(o).ToObject(),
            "{card: 9, hint: \"扣除房卡3张\"}" },
        { "notices", () => new NoticeLines(["一", "二"]).ToObject(), o => NoticeLines.From(o).ToObject(), "{lines: [\"一\", \"二\"]}" },
        { "shop", () => new ShopPacks([10, 30], [600, 1500], [100, 90]).ToObject(), o => ShopPacks.From(o).ToObject(),
            "{cards: [10, 30], prices: [600, 1500], discounts: [100, 90]}" },
        { "create a room", () => new CreateRoomRequest(8, 5, true, 100, false, 1.5f, 0f, false, true, false, true, 2, false).ToObject(),
            o => CreateRoomRequest.From(o).ToObject(),
            "{round: 8, mode: 5, piao: true, up: 100, diao: false, x: 1.5f, y: 0f, dui0dui1: false, choupengnowei: true, " +
            "wuxiping: false, fill: true, botlevel: 2, learning: false}" },
        { "enter a room", () => new EnterRoomRequest(482913, 0f, 2f).ToObject(), o => EnterRoomRequest.From(o).ToObject(),
            "{no: 482913, x: 0f, y: 2f}" },
        { "a card played", () => new CardPlay(7).ToObject(), o => CardPlay.From(o).ToObject(), "{card: 7}" },
        { "a chi taken", () => new ChiPlay("6,7,8", 7).ToObject(), o => ChiPlay.From(o).ToObject(), "{chi: \"6,7,8\", card: 7}" },
        { "a vote answered", () => new DissolveAnswer(true).ToObject(), o => DissolveAnswer.From(o).ToObject(), "{choose: true}" },
        { "chat", () => new TalkRequest(1, 0, "快点").ToObject(), o => TalkRequest.From(o).ToObject(),
            "{type: 1, num: 0, content: \"快点\"}" },
        { "voice, its content first", () => new TalkRequest(TalkRequest.Voice, 0, "a.wav").ToObject(), o => TalkRequest.From(o).ToObject(),
            "{type: 3, content: \"a.wav\", num: 0}" },
        { "own rooms", () => new RoomsQuery(100001).ToObject(), o => RoomsQuery.From(o).ToObject(), "{id: 100001L}" },
        { "a room's rounds", () => new RoundsQuery(7, 482913, "10:00").ToObject(), o => RoundsQuery.From(o).ToObject(),
            "{mili: 7, room: 482913, time: \"10:00\"}" },
        { "a round's replay", () => new ReplayQuery(7, 482913, "10:00", 2).ToObject(), o => ReplayQuery.From(o).ToObject(),
            "{mili: 7, room: 482913, time: \"10:00\", round: 2}" },
        { "password", () => new PasswordChange("secret").ToObject(), o => PasswordChange.From(o).ToObject(), "{password: \"secret\"}" },
        { "nickname", () => new NicknameChange("甲").ToObject(), o => NicknameChange.From(o).ToObject(), "{nickname: \"甲\"}" },
        { "sign in by credential", () => new SignInRequest(1.5f) { Credential = "abc" }.ToObject(), o => SignInRequest.From(o).ToObject(),
            "{credential: \"abc\", version: 1.5f}" },
        { "sign in by password", () => new SignInRequest(1.5f) { Id = 100001, Password = "pw" }.ToObject(),
            o => SignInRequest.From(o).ToObject(), "{id: 100001L, password: \"pw\", version: 1.5f}" },
        { "sign in by identity", () => new SignInRequest(1.5f) { Nickname = "%E7%94%B2", Sex = 2, UnionId = "u1", HeadUrl = "", Create = true }
                .ToObject(), o => SignInRequest.From(o).ToObject(),
            "{nickname: \"%E7%94%B2\", sex: 2, unionid: \"u1\", version: 1.5f, headimgurl: \"\", create: true}" },
        { "sign in vouched for by WeChat", () => new SignInRequest(1f) { UnionId = "u1", AccessToken = "t", OpenId = "o" }.ToObject(),
            o => SignInRequest.From(o).ToObject(),
            "{nickname: \"\", sex: 0, unionid: \"u1\", version: 1f, headimgurl: \"\", create: false, access_token: \"t\", openid: \"o\"}" },
    };

    /// <summary>
    /// The two halves catch different mistakes. The text check compares ToObject with a
    /// hand-written form and so finds a wrong key, order or kind. The frame check finds a From that
    /// loses or alters a value: if SeatCard.From ignored "card", {seat: 2, card: 17} would still
    /// pass the first half but come back with card 0 and fail the second. A new message is covered
    /// by adding one row to Shapes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_message_is_the_object_the_peer_reads_and_comes_back_byte_for_byte(string name,
        Func<TypedObject> build, Func<TypedObject, TypedObject> reread, string wire)
    {
        // Rows hold delegates, so the object is built inside the test and a builder that throws
        // fails its own case instead of the whole table.
        var sent = build();
        // The text shows the kind of a value as well as its content: 100001L is a long, 1.5f a
        // float, a bare 17 an int. Changing a member from int to long therefore fails here even
        // though the number stays the same.
        Assert.Equal(wire, sent.ToString());

        // The case name doubles as the command name. Its content does not matter, as long as both
        // encodings use the same one.
        var frame = FrameCodec.Encode(new CommandMessage(name, sent));
        // The reader is given the decoded object and not the one built above, so the values have
        // passed through the codec as a peer's would.
        var received = Assert.IsType<CommandMessage>(FrameCodec.DecodeFrame(frame)).Data;
        // Comparing bytes makes key order count, also where it depends on the content. A
        // TalkRequest of type 1 writes "num" before "content" and the voice request, type 3,
        // writes "content" before "num", so the reread record must choose the order from the type
        // it has read. SignInRequest likewise has to write the same set of keys again: credential,
        // id with password, or identity.
        Assert.Equal(frame, FrameCodec.Encode(new CommandMessage(name, reread(received))));
    }

    /// <summary>
    /// Looks at the record's property instead of the wire text: the escaping done by ToObject must
    /// be undone exactly once by From. The percent sign is the telling character, since it is
    /// itself the escape mark: it leaves as %25 and must come back as a single %.
    /// </summary>
    [Fact]
    public void A_nickname_reads_back_as_it_was_typed()
    {
        var sent = Seated with { Nickname = "小 一+%&=?" };

        Assert.Equal("小 一+%&=?", TablePlayer.From(sent.ToObject()).Nickname);
    }

    /// <summary>
    /// Fixes what From puts in place of each absent key, which differs by record and member: -1
    /// where 0 would name a real seat, null where "not sent" must stay distinct from a value,
    /// otherwise an empty string or list. Code that reads these records can rely on those markers,
    /// so changing a default here changes what an incomplete message means.
    /// </summary>
    [Fact]
    public void What_a_peer_leaves_out_reads_as_nothing_pending()
    {
        var room = RoomState.From(new TypedObject());
        Assert.Equal((-1, -1, -1), (room.ShownSeat, room.ShownCard, room.DiscardSeat));
        // Null lets ToObject leave the key out again, whereas the missing player list below
        // becomes an empty one.
        Assert.Null(room.Vote);
        Assert.Null(room.ShownIsDraw);
        Assert.Empty(room.Players);

        // With no "selectboard" at all, the board still exists and has the seat that
        // ChoiceOffer.None writes, so reading its seat needs no null check.
        Assert.Equal(-1, ChoicesOffered.From(new TypedObject()).Board.Seat);
        // Actions are present but the seat is not. Reading the seat as 0 would turn this into an
        // offer to the player in seat 0.
        Assert.Equal(-1, ChoiceOffer.From(new TypedObject().PutUtfStringArray("actions", ["peng"])).Seat);
        Assert.Equal(-1, VoteChanged.From(new TypedObject()).Vote.Asker);

        // Matches the "empty seat" case: the nickname is a plain string and falls back to empty,
        // while members that are written only when set come back as null.
        var player = TablePlayer.From(new TypedObject().PutLong("id", 100001));
        Assert.Equal(("", null, null, null), (player.Nickname, player.Ready, player.Melds, player.Ip));

        Assert.Equal((null, null), (RoundEnd.From(new TypedObject()).DissolvedBy, RoundEnd.From(new TypedObject()).Discarder));
        // A SeatCard object has the same two keys as a BlockedCards without its list, which makes
        // it a handy input. Null means that "blacks" was not sent, as opposed to a list that was
        // sent empty.
        Assert.Null(BlockedCards.From(new SeatCard(0, 5).ToObject()).All);

        Assert.Equal("", AppInfoReply.From(new TypedObject()).ServerId);
        // An empty credential counts as none when read. The next check is the same rule on the
        // writing side: an empty hint produces no key.
        Assert.Null(SignedIn.From(new TypedObject().PutUtfString("credential", "")).Credential);
        Assert.Null(new CardBalance(3, "").ToObject().FindUtfString("hint"));
        Assert.Empty(NoticeLines.From(new TypedObject()).Lines);
        // The lists are read independently and not padded to a common length: one entry in "cards"
        // and no "prices" gives an empty Prices.
        Assert.Empty(ShopPacks.From(new TypedObject().PutIntArray("cards", [10])).Prices);

        // A creation that leaves its later choices out takes their defaults; one that sends them oddly has none.
        var plain = CreateRoomRequest.From(new TypedObject());
        Assert.Equal((false, CreateRoomRequest.NormalBots, false), (plain.Fill, plain.BotLevel, plain.Learning));
        var odd = CreateRoomRequest.From(new TypedObject().PutInt("fill", 1).PutBool("botlevel", true).PutInt("learning", 0));
        // A key of the wrong kind is kept apart from an absent one: "learning: 0" does not become
        // false, and a bool "botlevel" gives -1 instead of NormalBots. Whoever handles the request
        // can thus tell an odd choice from one left out.
        Assert.Equal((null, -1, null), (odd.Fill, odd.BotLevel, odd.Learning));
        Assert.Equal((null, null), (EnterRoomRequest.From(new TypedObject()).X, EnterRoomRequest.From(new TypedObject()).Y));
        // Null here, although SeatCard reads a missing "card" as 0: a play without a card must
        // stay distinguishable from a play of card 0. The user of a RoomsQuery follows the same
        // rule.
        Assert.Null(CardPlay.From(new TypedObject()).Card);
        Assert.Null(RoomsQuery.From(new TypedObject()).User);
    }

    /// <summary>
    /// One object serves both readers: "seat" is a string where an int is due, and "hua" an int
    /// where a nested object is due. Neither may throw, and no value is converted.
    /// </summary>
    [Fact]
    public void A_key_of_the_wrong_kind_reads_as_missing_rather_than_failing()
    {
        var odd = new TypedObject().PutUtfString("seat", "1").PutInt("cards", 3).PutInt("hua", 0);

        // The string "1" is not parsed into seat 1. It reads as 0, just like the "card" key that
        // is absent, and the record's value equality compares both at once.
        Assert.Equal(new SeatCard(0, 0), SeatCard.From(odd));
        var laid = SeatMeld.From(odd);
        // An unusable "hua" yields a meld of type 0 with an empty card list and not null, so
        // callers can go through Meld.Cards without a check.
        Assert.Equal((0, 0), (laid.Seat, laid.Meld.Type));
        Assert.Empty(laid.Meld.Cards);
    }
}
