/*
 * Plays rounds against a real server through TableClient, checking first a whole round and its
 * record, then the return of a player whose connection was dropped. xUnit makes a new instance for
 * each test, so each one starts and disposes a server of its own. The server's clock is moved by
 * the clients: Tick is handed to every TableClient and runs between looks while it waits for a
 * message. A client must pass the room answer to Seated before it follows the table, because its
 * turn is recognised by comparing seats.
 */
using Zaz.EndToEnd.Support;
using Zaz.Protocol;

namespace Zaz.EndToEnd.Server;

/// <summary>A real game server on loopback, computer players filling a room, and one player over the protocol.</summary>
public sealed class RoomRoundTests : IAsyncLifetime
{
    private Loopback _server = null!;

    public async Task InitializeAsync() =>
        _server = await Loopback.StartAsync("rooms", o => o with { BotDelay = TimeSpan.FromMilliseconds(200) });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private TableClient Player(string name) => new(name, _server.Tick);

    /// <summary>
    /// Holds only int, float and bool values; TableClient copies arguments key by key and throws on
    /// kinds it does not know, such as arrays.
    /// </summary>
    private static TypedObject CreateArgs() => new TypedObject()
        .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
        .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false)
        .PutBool("wuxiping", false);

    [Fact]
    public async Task A_player_and_two_computer_players_play_a_round_to_its_result()
    {
        using var player = Player("round");
        await player.SignIn(_server.Server.GamePort);
        var father = player.Send("GHZCreateRoom", CreateArgs());
        var created = await player.Next("GHZCreateRoom");
        // The server echoes the callback key. The sign-in went unrouted and took no number, so
        // this first routed command carries 1.
        Assert.Equal(father, created.GetInt("father"));
        player.Seated(created);
        var number = created.GetObject("room")!.GetInt("no");
        Assert.InRange(number, 100000, 999999);

        var result = await player.PlayUntilResult();

        // One round of the eight is over, so the result closes a round ("small") but not the room
        // ("big").
        Assert.True(result.GetBool("small"));
        Assert.False(result.GetBool("big"));
        var lines = result.GetObjectArray("players");
        Assert.Equal(3, lines.Length);
        Assert.Equal(0, lines.Sum(l => l.GetInt("fen")));
        // Charged at the deal: the starting ten cards less the room's one.
        var cards = Assert.Single(player.Received("ChangeCard"));
        Assert.Equal(9, cards.GetInt("card"));
        Assert.NotEmpty(cards.GetUtfString("hint"));

        player.Send("GHZRecord", new TypedObject().PutLong("id", player.UserId));
        var records = await player.Next("GHZRecord");
        Assert.Equal([number], records.GetIntArray("rooms"));
        Assert.Equal([1], records.GetIntArray("rounds"));
    }

    [Fact]
    public async Task A_player_who_signs_in_again_is_sent_back_to_the_same_table()
    {
        int number;
        List<int> hand;
        using (var player = Player("back"))
        {
            await player.SignIn(_server.Server.GamePort);
            player.Send("GHZCreateRoom", CreateArgs());
            var created = await player.Next("GHZCreateRoom");
            player.Seated(created);
            number = created.GetObject("room")!.GetInt("no");
            // Seat 0 deals, so after the deal the table waits for this player.
            await WaitForMyTurn(player);
            // A copy, kept for comparison after the first client is disposed at the end of this
            // block.
            hand = [.. player.Hand];
        }

        using var again = Player("back");
        var login = await again.SignIn(_server.Server.GamePort);
        Assert.Equal((1, number), (login.GetInt("game"), login.GetInt("room")));
        // Sent unrouted, so the key goes out as -1 and is expected back as -1 below.
        again.Send("GHZEnterRoom", new TypedObject().PutInt("no", number).PutFloat("x", 0f).PutFloat("y", 0f), routed: false);
        var table = await again.Next("GHZEnterRoom");

        Assert.Equal(-1, table.GetInt("father"));
        again.Seated(table);
        Assert.Equal(0, again.Seat);
        Assert.Equal(hand.Order(), again.Hand.Order());
        var room = table.GetObject("room")!;
        Assert.True(room.GetBool("currentstart"));
        // Either state means the table is still waiting for seat 0, the same two that
        // WaitForMyTurn stops at. The board is read only when the order is not 0.
        Assert.True(room.GetInt("order") == 0 || table.GetObject("selectboard")!.GetInt("seat") == 0);
        Assert.All(room.GetObjectArray("players"), p => Assert.True(p.GetLong("id") > 99999));
    }

    private static async Task WaitForMyTurn(TableClient player)
    {
        while (true)
        {
            var (name, body) = await player.Next();
            // Tracked before the test for the turn, so the hand is up to date when the loop ends.
            // Nothing is answered here, which leaves the turn open.
            player.Track(name, body);
            if (name == "GHZOutHint" && body.GetInt("order") == player.Seat
                || name == "GHZSelectBoard" && body.GetObject("selectboard")!.GetInt("seat") == player.Seat)
                return;
        }
    }
}
