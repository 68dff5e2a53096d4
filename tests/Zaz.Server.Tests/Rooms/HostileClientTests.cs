/*
 * Runs a test server on a port of its own, with three scripted players in one room and a signed-in
 * outsider, set up anew for each test case. A test brings the round to a known point with
 * UntilADiscardIsDue or PlayUntilOffer, or starts from the fresh table, then misbehaves as one of
 * the clients. Where a refusal must change nothing, the views from LookAll are compared before and
 * after. PlayRound comes at or near the end and shows that the table can still finish its round.
 * Seats and indexes of _players are used as one and the same throughout, so the order of joining
 * matters.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Tests.Core;
using Zaz.Server.Rooms;
using Zaz.Server.Rules;
using Zaz.Server.Tests.Restart;

namespace Zaz.Server.Tests.Rooms;

/// <summary>
/// Over loopback, a room of three people under attack from inside and outside: lies, floods and connections
/// cut at bad moments are each refused or absorbed, the table stays as it was, and the round plays to its end.
/// </summary>
public sealed class HostileClientTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds the waiting loops below, so that a stalled game fails with a TimeoutException and
    /// does not hang the test run.
    /// </summary>
    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The index here is used as the seat number: the tests write _players[toPlay] and
    /// tables[offered.Seat]. Index 0 creates the room and so is its owner.
    /// </summary>
    private readonly ScriptedPlayer[] _players = [new("hostile-owner"), new("hostile-guest"), new("hostile-third")];
    private readonly ScriptedPlayer _outsider = new("hostile-outsider");
    private TestGameServer _server = null!;
    private int _room;

    /// <summary>
    /// The order counts. The room's number exists only after the first player has created it, and
    /// the others then come in one after another, which makes index and seat agree. The outsider
    /// only signs in, which is why the room answers him with NotSeated.
    /// </summary>
    public async Task InitializeAsync()
    {
        // One second is short beside the 60 seconds of PlayLimit, so turns that run into the
        // timeout do not use up the time a round has to finish.
        _server = await TestGameServer.StartAsync(new ServerOptions { TurnTimeout = TimeSpan.FromSeconds(1) });
        foreach (var player in _players) await player.SignIn(_server.Port);
        _room = (await _players[0].Create()).Room.Number;
        foreach (var player in _players.Skip(1)) await player.Look(_room);
        await _outsider.SignIn(_server.Port);
    }

    public async Task DisposeAsync()
    {
        foreach (var player in _players) player.Dispose();
        _outsider.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Who lies: a seat of the room by its place in the turn (the seat after the one to play is the owner a third
    /// of the time), a guest who never owns the room, or the signed-in player who sits nowhere.
    /// </summary>
    public enum Liar { ToPlay, NextSeat, Guest, Outsider }

    /// <summary>
    /// The runtime type of the value picks the type on the wire: 3, 3L and "3" under the same key
    /// become an int, a long and a text. The lies about a card of the wrong type rest on this. A
    /// value of another type throws with its key, so a mistyped row fails at once.
    /// </summary>
    private static TypedObject Args(params (string Key, object Value)[] pairs)
    {
        var args = new TypedObject();
        foreach (var (key, value) in pairs)
            _ = value switch
            {
                int i => args.PutInt(key, i),
                long l => args.PutLong(key, l),
                bool b => args.PutBool(key, b),
                string s => args.PutUtfString(key, s),
                _ => throw new ArgumentException(key),
            };
        return args;
    }

    /// <summary>
    /// Each row holds a name for failure messages, the sender, the command, its arguments and the
    /// expected reason. Two values are filled in by the test, because they are known only once the
    /// server runs: an int 0 under No becomes the real room number, and the card of a discard by
    /// NextSeat becomes one from that seat's hand.
    /// </summary>
    public static TheoryData<string, Liar, string, TypedObject, string> Lies => new()
    {
        { "out of turn", Liar.NextSeat, GameCommands.GHZOutCard, Args((GameKeys.Card, 1)), RoundReason.NotYourTurn },
        { "a card far out of range", Liar.ToPlay, GameCommands.GHZOutCard, Args((GameKeys.Card, int.MaxValue)), RoundReason.NoSuchCard },
        { "a negative card", Liar.ToPlay, GameCommands.GHZOutCard, Args((GameKeys.Card, -1)), RoundReason.NoSuchCard },
        { "the card as text", Liar.ToPlay, GameCommands.GHZOutCard, Args((GameKeys.Card, "3")), RoundReason.NoSuchCard },
        { "the card as a long", Liar.ToPlay, GameCommands.GHZOutCard, Args((GameKeys.Card, 3L)), RoundReason.NoSuchCard },
        { "a move for another seat", Liar.NextSeat, GameCommands.GHZOutCard, Args((GameKeys.Card, 1), (GameKeys.Seat, 0)), RoundReason.NotYourTurn },
        { "a claim with nothing offered", Liar.NextSeat, GameCommands.ActionCommand("peng"), Args((GameKeys.Card, 1)), RoundReason.NoBoard },
        { "a hu with nothing offered", Liar.ToPlay, GameCommands.ActionCommand("hu"), Args((GameKeys.Card, 1)), RoundReason.NoBoard },
        { "a vote with none asked", Liar.NextSeat, GameCommands.GHZBreakBoard, Args((GameKeys.Choose, true)), RoomReason.NoVote },
        { "a guest seating computers", Liar.Guest, GameCommands.GHZFillSeat, Args((GameKeys.Seat, 1)), RoomReason.OwnerOnly },
        { "a second room while seated", Liar.NextSeat, GameCommands.GHZCreateRoom, Args((GameKeys.Round, 8), (GameKeys.Mode, 5), (GameKeys.Up, 100)), RoomReason.InOtherRoom },
        { "a move in a room it is not in", Liar.Outsider, GameCommands.GHZOutCard, Args((GameKeys.Card, 1), (GameKeys.No, 0)), RoomReason.NotSeated },
        { "a claim in a room it is not in", Liar.Outsider, GameCommands.ActionCommand("chi"), Args((GameKeys.Card, 1), (GameKeys.Chi, "1,2,3")), RoomReason.NotSeated },
        { "a vote in a room it is not in", Liar.Outsider, GameCommands.GHZBreakBoard, Args((GameKeys.Choose, false)), RoomReason.NotSeated },
        { "a fill in a room it is not in", Liar.Outsider, GameCommands.GHZFillSeat, Args((GameKeys.Seat, 2)), RoomReason.NotSeated },
        { "a leave of a room it is not in", Liar.Outsider, GameCommands.GHZLeaveRoom, new TypedObject(), RoomReason.NotSeated },
        { "a seat in a full room", Liar.Outsider, GameCommands.GHZEnterRoom, Args((GameKeys.No, 0)), RoomReason.RoomFull },
        { "a room number far out of range", Liar.Outsider, GameCommands.GHZEnterRoom, Args((GameKeys.No, int.MinValue)), RoomReason.RoomGone },
        { "a room number as text", Liar.Outsider, GameCommands.GHZEnterRoom, Args((GameKeys.No, "123456")), RoomReason.RoomGone },
        { "a chat of an unknown kind", Liar.NextSeat, GameCommands.GHZInteraction, Args(("type", int.MaxValue), ("num", -5)), RoomReason.BadTalk },
        { "an unknown command", Liar.ToPlay, "GHZWinEverything", new TypedObject(), Reasons.UnknownCommand },
    };

    /// <summary>
    /// Starting when a discard is due fixes which refusal is right: one seat has the turn, and that
    /// seat has no offer open, so a claim meets NoBoard and a discard by the next seat meets
    /// NotYourTurn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lies))]
    public async Task A_lie_is_refused_with_its_reason_changes_no_table_and_the_round_plays_on(string why, Liar liar,
        string command, TypedObject args, string reason)
    {
        var tables = await UntilADiscardIsDue();
        // Single also checks the table itself: it throws if no seat, or more than one, sees the
        // discard as its own.
        var toPlay = tables.Single(t => t.Room.DiscardSeat == t.Seat).Seat;
        // Who is to play is read from the table, so the seats are worked out from it. With toPlay
        // 2, NextSeat is (2 + 1) % 3 = 0, the owner. Guest is fixed at index 1 because that row
        // needs someone who is not the owner, whoever has the turn.
        var sender = liar switch
        {
            Liar.ToPlay => _players[toPlay],
            Liar.NextSeat => _players[(toPlay + 1) % 3],
            Liar.Guest => _players[1],
            _ => _outsider,
        };
        // The kind is checked before the value is read, so the room number sent as text stays as
        // it is. So does int.MinValue, which is not 0.
        if (args.ContainsKey(GameKeys.No) && args.KindOf(GameKeys.No) == TypedKind.Int && args.GetInt(GameKeys.No) == 0)
            args.PutInt(GameKeys.No, _room);
        // The card must be one the sender really holds, or the refusal could be about the card and
        // not about the turn. With toPlay 1 it is the first card in the hand of seat 2.
        if (command == GameCommands.GHZOutCard && liar == Liar.NextSeat)
            args.PutInt(GameKeys.Card, tables[(toPlay + 1) % 3].Hand[0]);

        var reply = await sender.Request(command, args);

        Assert.False(reply.GetBool(GameKeys.Success), why);
        Assert.Equal(reason, reply.GetUtfString(GameKeys.Reason));
        // All three views are compared, since a change to one hand might show only to the seat
        // that holds it.
        var after = await LookAll();
        for (var s = 0; s < 3; s++)
            Assert.True(tables[s].ToObject().ContentEquals(after[s].ToObject()), $"{why}: seat {s} sees another table");
        await PlayRound();
    }

    /// <summary>
    /// Three ways to answer wrongly: an action the board does not list, a listed action for a
    /// different card, and a chi with an option outside the list.
    /// </summary>
    public enum OfferLie { ActionNotOffered, AnotherCard, ChiNotListed }

    // The seat with an offer answers it with something it was not offered.
    [Theory]
    [InlineData(OfferLie.ActionNotOffered)]
    [InlineData(OfferLie.AnotherCard)]
    [InlineData(OfferLie.ChiNotListed)]
    public async Task A_false_answer_to_an_offer_is_refused_and_the_offer_stays_open(OfferLie lie)
    {
        await PlayUntilOffer();
        // LastTable is the table a client saw last, and the check on the seat leaves out players
        // who merely see someone else's board. The offer itself is then read from a fresh look,
        // not from this older copy.
        var offered = _players.Single(p => p.LastTable?.Board is { Actions.Length: > 0 } board && board.Seat == p.Seat);
        var tables = await LookAll();
        var board = tables[offered.Seat].Board;
        var card = board.Cards[0];
        // ActionNotOffered takes the first of peng and hu that the board lacks: a board with only
        // peng gets a hu and expects CannotHu. If both are offered, it falls back to a chi of
        // three equal cards and expects BadChi. For AnotherCard, card % 20 + 1 stays within 1 to
        // 20 and always differs from the card: 7 gives 8, and 20 gives 1.
        var (command, args, reasons) = lie switch
        {
            OfferLie.ActionNotOffered => new[] { ("peng", RoundReason.CannotPeng), ("hu", RoundReason.CannotHu) }
                .Where(a => !board.Actions.Contains(a.Item1))
                .Select(a => (GameCommands.ActionCommand(a.Item1), Args((GameKeys.Card, card)), new[] { a.Item2 }))
                .DefaultIfEmpty((GameCommands.ActionCommand("chi"), Args((GameKeys.Card, card), (GameKeys.Chi, $"{card},{card},{card}")), [RoundReason.BadChi]))
                .First(),
            OfferLie.AnotherCard => (GameCommands.ActionCommand(board.Actions[0]), Args((GameKeys.Card, card % 20 + 1)), new[] { RoundReason.NoBoard }),
            _ => (GameCommands.ActionCommand("chi"), Args((GameKeys.Card, card), (GameKeys.Chi, $"{card},{card},{card}")), new[] { RoundReason.BadChi }),
        };

        var reply = await offered.Request(command, args);

        Assert.False(reply.GetBool(GameKeys.Success), lie.ToString());
        Assert.Contains(reply.GetUtfString(GameKeys.Reason), reasons);
        var after = await LookAll();
        for (var s = 0; s < 3; s++)
            Assert.True(tables[s].ToObject().ContentEquals(after[s].ToObject()), $"{lie}: seat {s} sees another table");
        // The offer is still unanswered here, so the round can end only if the same seat may now
        // answer it properly.
        await PlayRound();
    }

    // A double click, or a client that repeats itself: one discard sent twice before its answer comes.
    [Fact]
    public async Task A_discard_sent_twice_at_once_is_played_once()
    {
        var tables = await UntilADiscardIsDue();
        // This snapshot is the measure for the hand after the two discards, so it must be taken
        // before either is sent.
        var toPlay = tables.Single(t => t.Room.DiscardSeat == t.Seat);
        var player = _players[toPlay.Seat];
        // Blocked cards are left out because the first discard has to be accepted.
        var playable = toPlay.Hand.Distinct().Where(c => !toPlay.Blocked.Contains(c)).ToArray();
        // A card held twice makes the stronger test: after the first discard a copy is still in
        // hand, so the second cannot be refused merely because the card is gone. From 4, 4, 9 it
        // picks 4. Without a pair it takes the first playable card.
        var card = playable.FirstOrDefault(c => toPlay.Hand.Count(h => h == c) >= 2, playable[0]);

        // Counts the answers to earlier discards, so that the wait below is for two more and Skip
        // leaves just those two.
        var before = (await player.Answers(GameCommands.GHZOutCard, 0)).Length;
        player.Post(GameCommands.GHZOutCard, Args((GameKeys.Card, card)));
        player.Post(GameCommands.GHZOutCard, Args((GameKeys.Card, card)));

        // Expecting true and then false relies on the commands of one connection being handled and
        // answered in the order they were sent.
        var answers = (await player.Answers(GameCommands.GHZOutCard, before + 2)).Skip(before).ToArray();
        Assert.Equal([true, false], answers.Select(a => a.GetBool(GameKeys.Success)));
        var after = await player.Look(_room);
        // One copy of the card must be gone, not two, and the next check makes sure that no other
        // card left the hand with it.
        Assert.Equal(toPlay.Hand.Count(h => h == card) - 1, after.Hand.Count(h => h == card));
        Assert.Equal(toPlay.Hand.Length - 1, after.Hand.Length);
        await PlayRound();
    }

    /// <summary>
    /// The outsider sends 5000 entries to a full room, then 20 new connections send 200 discards
    /// each, 4000 in all, for a room they do not sit in. Post does not wait for a reply, so the
    /// server has a backlog when the seated players begin their round.
    /// </summary>
    [Fact]
    public async Task A_flood_of_commands_from_one_connection_leaves_the_table_playing()
    {
        // Thousands of moves sent at once without waiting for their answers, as a hostile client would.
        for (var i = 0; i < 5000; i++)
            _outsider.Post(GameCommands.GHZEnterRoom, Args((GameKeys.No, _room)));
        // Disposed when the method ends, not earlier: the flooders must stay connected through
        // PlayRound and the last requests.
        using var flooders = new DisposableList();
        for (var i = 0; i < 20; i++)
        {
            var flooder = flooders.Add(new ScriptedPlayer($"hostile-flooder-{i}"));
            await flooder.SignIn(_server.Port);
            for (var j = 0; j < 200; j++)
                flooder.Post(GameCommands.GHZOutCard, Args((GameKeys.Card, j)));
        }

        await PlayRound();

        // Whoever flooded and is still connected is still served.
        foreach (var flooder in flooders.Items.Append(_outsider).Where(f => f.Connected))
            Assert.Equal(RoomReason.NotSeated, (await flooder.Request(GameCommands.GHZOutCard, Args((GameKeys.Card, 1)))).GetUtfString(GameKeys.Reason));
    }

    /// <summary>
    /// The moments of the cut: with an offer open, with a vote running, during a new sign-in, and
    /// straight after an entry and a discard were sent but not answered.
    /// </summary>
    public enum Cut { MidOffer, MidVote, MidSignIn, MidEntry }

    [Theory]
    [InlineData(Cut.MidOffer)]
    [InlineData(Cut.MidVote)]
    [InlineData(Cut.MidSignIn)]
    [InlineData(Cut.MidEntry)]
    public async Task A_connection_cut_at_a_bad_moment_loses_nothing_and_its_player_comes_back_to_his_seat(Cut cut)
    {
        // Seat 1 is the victim unless the case is MidOffer, where it is whoever holds the offer.
        var victim = _players[1];
        switch (cut)
        {
            case Cut.MidOffer:
                await PlayUntilOffer();
                victim = _players.Single(p => p.LastTable?.Board is { Actions.Length: > 0 } board && board.Seat == p.Seat);
                victim.Dispose();
                break;
            case Cut.MidVote:
                // The owner's leave opens a vote while the round runs, which the check below sees
                // as Asker 0. The victim is cut before he has answered it.
                await _players[0].Leave();
                victim.Dispose();
                break;
            case Cut.MidSignIn:
                // The standing connection is closed first, so that the cut falls within a new
                // sign-in.
                victim.Dispose();
                await victim.SignInAndCut(_server.Port);
                break;
            case Cut.MidEntry:
                // Neither answer is read, and whether the discard was accepted does not matter
                // here. The seat and the round must survive either way.
                victim.Post(GameCommands.GHZEnterRoom, Args((GameKeys.No, _room)));
                victim.Post(GameCommands.GHZOutCard, Args((GameKeys.Card, 1)));
                victim.Dispose();
                break;
        }

        // The same player object signs in again after Dispose. The reply must name his room, which
        // is how a returning client learns where he sits.
        var signedIn = await victim.SignIn(_server.Port);
        Assert.Equal(_room, signedIn.GetInt(GameKeys.Room));
        var table = await victim.Look(_room);
        // All three seats must still hold a player with a positive id, so the cut has cost nobody
        // his place.
        Assert.Equal(3, table.Room.Players.Count(p => p.Id > 0));
        if (cut == Cut.MidVote)
        {
            // The vote has outlived the cut and is still the one asked by seat 0. One refusal must
            // end it, which the snapshot may show as no vote or as an asker below zero.
            Assert.Equal(0, table.Room.Vote?.Asker);
            await victim.Vote(agree: false);
            Assert.True((await _players[0].Look(_room)).Room.Vote is null or { Asker: < 0 }, "the refused vote still runs");
        }
        await PlayRound();
    }

    /// <summary>
    /// The index of the result is the seat. The looks are made one after another, so they show the
    /// same state only while the game waits on somebody.
    /// </summary>
    private async Task<TableSnapshot[]> LookAll()
    {
        var tables = new TableSnapshot[3];
        for (var i = 0; i < 3; i++) tables[i] = await _players[i].Look(_room);
        return tables;
    }

    /// <summary>Answers the offers of the deal, if any, until a seat must discard; returns the tables then.</summary>
    private async Task<TableSnapshot[]> UntilADiscardIsDue()
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        while (DateTime.UtcNow < deadline)
        {
            var tables = await LookAll();
            // A seat may be named for the discard and still have an offer to answer. It counts as
            // due only when its own board is empty.
            if (tables.Any(t => t.Room.DiscardSeat == t.Seat && t.Board.Actions.Length == 0))
                return tables;
            // Only the seat that owns the board answers; the others may see it but have nothing to
            // choose.
            foreach (var table in tables.Where(t => t.Board.Seat == t.Seat && t.Board.Actions.Length > 0))
                await _players[table.Seat].Move(table);
            // The pause gives the server time to move on before the tables are asked for again.
            await Task.Delay(20);
        }
        throw new TimeoutException("no seat came to discard");
    }

    /// <summary>
    /// Plays seat by seat and stops with the first offer left unanswered, for the caller to misuse.
    /// </summary>
    private async Task PlayUntilOffer()
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        while (DateTime.UtcNow < deadline)
            foreach (var player in _players)
            {
                var table = await player.Look(_room);
                // This check must come before Move, which would act on the offer and close it.
                if (table.Board.Seat == player.Seat && table.Board.Actions.Length > 0)
                    return;
                await player.Move(table);
            }
        throw new TimeoutException("no offer came up");
    }

    /// <summary>Plays the round in hand to its end, each seat moving for itself.</summary>
    private async Task PlayRound()
    {
        // The count is taken first, so that only a result arriving from now on ends the loop, not
        // one from an earlier round.
        var results = _players[0].Results;
        var deadline = DateTime.UtcNow + PlayLimit;
        while (DateTime.UtcNow < deadline)
            foreach (var player in _players)
            {
                await Task.Delay(5);
                // All clients are pumped before Results is read, so that messages already waiting
                // are taken in first.
                foreach (var p in _players) p.Pump();
                if (_players[0].Results > results)
                    return;
                // Every move rests on a table looked up just before it, since the other seats have
                // played in the meantime.
                await player.Move(await player.Look(_room));
            }
        throw new TimeoutException("the round did not end");
    }

    /// <summary>
    /// Lets a single using close a number of clients that grows in a loop. A player is added before
    /// he signs in, so he is disposed even if the sign-in throws.
    /// </summary>
    private sealed class DisposableList : IDisposable
    {
        public List<ScriptedPlayer> Items { get; } = [];

        public ScriptedPlayer Add(ScriptedPlayer player)
        {
            Items.Add(player);
            return player;
        }

        public void Dispose() => Items.ForEach(p => p.Dispose());
    }
}
