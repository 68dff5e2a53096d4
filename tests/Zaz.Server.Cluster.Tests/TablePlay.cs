using Zaz.Protocol;
using Zaz.Protocol.Messages;
using Zaz.Server.Tests.Restart;

namespace Zaz.Server.Cluster.Tests;

/// <summary>What the cluster's table tests do with the people of one room.</summary>
internal static class TablePlay
{
    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Plays (passing every offer, discarding what the room takes) until <paramref name="count"/> discards into
    /// one round: a round won early ends, the looks make everyone ready, and the count starts again in the next.
    /// </summary>
    public static async Task Discards(IReadOnlyList<ScriptedPlayer> players, int room, int count)
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        var first = players[0];
        var results = first.Results;
        var discards = 0;
        while (true)
        {
            while (discards < count)
                foreach (var player in players)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the round stalled");
                    var table = await player.Look(room);
                    // An answer to a board is no discard, even from the seat to discard: its hu may end the round.
                    var discarding = table.Room.DiscardSeat == player.Seat
                        && (table.Board.Seat != player.Seat || table.Board.Actions.Length == 0);
                    if (await player.Move(table) && discarding)
                        discards++;
                    first.Pump();
                    if (first.Results != results)
                    {
                        results = first.Results;
                        discards = 0;
                    }
                    if (discards >= count) break;
                }
            // The result may still be on its way: the table itself says whether the round is still on.
            if ((await first.Look(room)).Room.RoundStarted)
                return;
            first.Pump();
            results = first.Results;
            discards = 0;
        }
    }

    /// <summary>Plays until the first player hears the round's result.</summary>
    public static async Task ToTheRoundsEnd(IReadOnlyList<ScriptedPlayer> players, int room)
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        var first = players[0];
        var results = first.Results;
        while (true)
            foreach (var player in players)
            {
                Assert.True(DateTime.UtcNow < deadline, "the round did not end");
                first.Pump();
                if (first.Results != results) return;
                await player.Move(await player.Look(room));
            }
    }

    public static async Task<TableSnapshot[]> LookAll(IReadOnlyList<ScriptedPlayer> players, int room)
    {
        var tables = new TableSnapshot[players.Count];
        for (var i = 0; i < tables.Length; i++) tables[i] = await players[i].Look(room);
        return tables;
    }

    /// <summary>Each seat's table is what it was, but for what a move to another silo rightly changes.</summary>
    public static void Same(TableSnapshot[] before, TableSnapshot[] after, int room)
    {
        for (var s = 0; s < before.Length; s++)
            Assert.True(Steady(before[s]).ContentEquals(Steady(after[s])),
                $"room {room} seat {before[s].Seat} sees another table:\n{Steady(before[s])}\n{Steady(after[s])}");
    }

    /// <summary>The table without who is connected now and the vote's seconds left.</summary>
    private static TypedObject Steady(TableSnapshot table) => (table with
    {
        Room = table.Room with
        {
            Players = [.. table.Room.Players.Select(p => p with { State = null })],
            Vote = table.Room.Vote is { } vote ? vote with { SecondsLeft = 0 } : null,
        },
    }).ToObject();
}
