using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Restart;

/// <summary>
/// The server killed outright at a moment of a room, and started again on the same data: the room is back as
/// it was, its people sit down again by signing in, the round plays to its end, and the books balance.
/// </summary>
public sealed class KillTests : IDisposable
{
    /// <summary>
    /// How long the journal must stand still before the kill: a loaded machine holds a step acknowledged and
    /// not yet written for longer than the writer's usual window, and a kill then loses it by design.
    /// </summary>
    private static readonly TimeSpan SettledFor = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(90);

    private readonly string _folder = TestGameServer.NewFolder();
    private readonly ScriptedPlayer[] _players = [new("kill-owner"), new("kill-guest"), new("kill-third")];
    private int _room;

    public enum Moment
    {
        /// <summary>A seat holds an offer (chi, peng, hu or pass) it has not answered.</summary>
        Offer,
        /// <summary>A seat must discard, some discards into the round.</summary>
        Discard,
        /// <summary>A dissolve vote runs: asked, agreed by one, unanswered by the third.</summary>
        Vote,
        /// <summary>The first round has ended and nobody is ready for the next.</summary>
        BetweenRounds,
    }

    public void Dispose()
    {
        foreach (var player in _players) player.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(Moment.Offer)]
    [InlineData(Moment.Discard)]
    [InlineData(Moment.Vote)]
    [InlineData(Moment.BetweenRounds)]
    public async Task A_room_killed_at_a_moment_comes_back_as_it_was_and_plays_on(Moment moment)
    {
        TableSnapshot[] before;
        int roundsBefore;
        using (var first = await ServerProcess.StartAsync(_folder))
        {
            foreach (var player in _players) await player.SignIn(first.Port);
            _room = (await _players[0].Create()).Room.Number;
            foreach (var player in _players.Skip(1)) await player.Look(_room);
            roundsBefore = await PlayUntil(moment);
            // Between rounds a look would make the seat ready; the round's totals are in the record instead.
            before = moment == Moment.BetweenRounds ? [] : await LookAll();
            await JournalSettled();
            first.Kill();
        }
        Assert.Equal("ok", ServerProcess.Query<string>(_folder, "PRAGMA integrity_check;"));

        using (var second = await ServerProcess.StartAsync(_folder))
        {
            foreach (var player in _players)
            {
                var signedIn = await player.SignIn(second.Port);
                Assert.Equal((1, _room), (signedIn.GetInt(GameKeys.Game), signedIn.GetInt(GameKeys.Room)));
            }
            if (moment == Moment.BetweenRounds)
                await ComeBackBetweenRounds();
            else
            {
                var after = await LookAll();
                for (var s = 0; s < _players.Length; s++)
                    Assert.True(Steady(before[s]).ContentEquals(Steady(after[s])),
                        $"seat {_players[s].Seat} sees another table after the restart");
            }
            if (moment == Moment.Vote)
            {
                var vote = (await _players[2].Look(_room)).Room.Vote!;
                Assert.Equal([true, true, false], vote.Answered);
                await _players[2].Vote(agree: false);
            }
            var rounds = roundsBefore + await PlayRound();

            // Dissolved by everyone: the room ends and its record with it.
            await _players[0].Leave();
            await _players[1].Vote(agree: true);
            await _players[2].Vote(agree: true);
            await JournalSettled();
            second.Kill();

            Assert.Equal("ok", ServerProcess.Query<string>(_folder, "PRAGMA integrity_check;"));
            Assert.Equal(0L, ServerProcess.Query<long>(_folder, "SELECT COUNT(*) FROM open_rooms;"));
            Assert.Equal(0L, ServerProcess.Query<long>(_folder, "SELECT COUNT(*) FROM record_rooms WHERE ended = 0;"));
            Assert.Equal(1L, ServerProcess.Query<long>(_folder, "SELECT COUNT(*) FROM record_rooms;"));
            Assert.Equal(rounds, ServerProcess.Query<long>(_folder, "SELECT rounds_played FROM record_rooms;"));
            Assert.Equal(rounds, ServerProcess.Query<long>(_folder, "SELECT COUNT(*) FROM record_rounds;"));
            Assert.Equal(rounds, ServerProcess.Query<long>(_folder, "SELECT COUNT(*) FROM record_replays;"));
            // Ten to start with, one for the room: charged once, at the first deal, whatever the restarts.
            Assert.Equal(9L, ServerProcess.Query<long>(_folder, "SELECT cards FROM users WHERE union_id = 'kill-owner';"));
        }
    }

    /// <summary>Waits until the open rooms' journal and the ended records have not changed for <see cref="SettledFor"/>.</summary>
    private async Task JournalSettled()
    {
        const string state = "SELECT (SELECT COUNT(*) || ':' || IFNULL(SUM(step), 0) FROM open_rooms) || '/' || "
            + "(SELECT COUNT(*) FROM record_rooms WHERE ended = 1);";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        var last = ServerProcess.Query<string>(_folder, state);
        var since = DateTime.UtcNow;
        while (DateTime.UtcNow - since < SettledFor)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the journal never stood still");
            await Task.Delay(100);
            var now = ServerProcess.Query<string>(_folder, state);
            if (now != last) (last, since) = (now, DateTime.UtcNow);
        }
    }

    /// <summary>Plays until <paramref name="moment"/>; returns the rounds finished on the way.</summary>
    private async Task<int> PlayUntil(Moment moment)
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        var discards = 0;
        var rounds = 0;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var player in _players)
            {
                if (await RoundEnded())
                {
                    rounds++;
                    discards = 0;
                    if (moment == Moment.BetweenRounds)
                        return rounds;
                }
                var table = await player.Look(_room);
                var mustDiscard = table.Room.DiscardSeat == player.Seat;
                switch (moment)
                {
                    case Moment.Offer when table.Board.Seat == player.Seat && table.Board.Actions.Length > 0:
                    case Moment.Discard when mustDiscard && discards >= 3:
                        return rounds;
                    case Moment.Vote when discards >= 3:
                        await _players[0].Leave();
                        await _players[1].Vote(agree: true);
                        return rounds;
                }
                if (await player.Move(table) && mustDiscard)
                    discards++;
            }
        }
        throw new TimeoutException($"no {moment} came up");
    }

    /// <summary>Plays the round in hand to its end; returns 1.</summary>
    private async Task<int> PlayRound()
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        while (DateTime.UtcNow < deadline)
            foreach (var player in _players)
            {
                if (await RoundEnded())
                    return 1;
                await player.Move(await player.Look(_room));
            }
        throw new TimeoutException("the round did not end");
    }

    private int _resultsSeen;

    /// <summary>Whether a result reached the owner since the last call, once what was sent has arrived.</summary>
    private async Task<bool> RoundEnded()
    {
        await Task.Delay(10);
        foreach (var player in _players) player.Pump();
        var results = _players[0].Results;
        var ended = results > _resultsSeen;
        _resultsSeen = results;
        return ended;
    }

    private async Task ComeBackBetweenRounds()
    {
        var totals = ServerProcess.Query<string>(_folder,
            "SELECT group_concat(total, ',') FROM (SELECT total FROM record_room_players ORDER BY seat);");
        var first = await _players[0].Look(_room);
        Assert.Equal((2, false), (first.Room.Round, first.Room.RoundStarted));
        Assert.Equal(totals, string.Join(',', first.Room.Players.Select(p => p.Score)));
        foreach (var player in _players.Skip(1)) await player.Look(_room);
        Assert.True((await _players[0].Look(_room)).Room.RoundStarted, "the next round was not dealt");
        _resultsSeen = 0;
    }

    private async Task<TableSnapshot[]> LookAll()
    {
        var tables = new TableSnapshot[_players.Length];
        for (var i = 0; i < _players.Length; i++) tables[i] = await _players[i].Look(_room);
        _resultsSeen = 0;
        return tables;
    }

    /// <summary>The table without what a restart rightly changes: who is connected now and the vote's seconds left.</summary>
    private static TypedObject Steady(TableSnapshot table) => (table with
    {
        Room = table.Room with
        {
            Players = [.. table.Room.Players.Select(p => p with { State = null })],
            Vote = table.Room.Vote is { } vote ? vote with { SecondsLeft = 0 } : null,
        },
    }).ToObject();
}
