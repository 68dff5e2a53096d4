/*
 * Checks that a seated player cannot be displaced by someone who knows his nickname, number or
 * stored identity. The server runs with test identities off. One client signs in, creates a room
 * and follows the messages until the table waits for him; then a fresh client tries each set of
 * keys and must be refused. Last, the first client enters his room again, and the answer must show
 * the same seat and the same cards.
 */
using Zaz.EndToEnd.Support;
using Zaz.Protocol;

namespace Zaz.EndToEnd.Server;

/// <summary>
/// A standalone server as it starts by default, a player in the middle of a round, and someone who knows
/// everything the table shows of him.
/// </summary>
public sealed class TakeoverTests : IAsyncLifetime
{
    private Loopback _server = null!;

    public async Task InitializeAsync() =>
        _server = await Loopback.StartAsync("takeover", o => o with { TestIdentities = false });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Nobody_signs_in_as_a_seated_player_with_what_the_table_shows_and_he_keeps_seat_and_hand()
    {
        using var victim = new TableClient("victim", _server.Tick);
        // TrySignIn is used because SignIn would add a "unionid" of its own; here the nickname is
        // the only key sent.
        var signedIn = await victim.TrySignIn(_server.Server.GamePort, new TypedObject().PutUtfString("nickname", "%E9%98%BF%E5%BC%BA"));
        Assert.True(signedIn.GetBool("success"), signedIn.GetUtfString("reason"));
        victim.Send("GHZCreateRoom", new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
        var created = await victim.Next("GHZCreateRoom");
        victim.Seated(created);
        var number = created.GetObject("room")!.GetInt("no");
        // Seat 0 deals, so once it is his turn the table waits for him and his hand stays as it is.
        while (true)
        {
            var (name, body) = await victim.Next();
            victim.Track(name, body);
            if (name == "GHZOutHint" && body.GetInt("order") == victim.Seat
                || name == "GHZSelectBoard" && body.GetObject("selectboard")!.GetInt("seat") == victim.Seat)
                break;
        }
        // Sorted here and again at the end, so only the cards count and not the order in which the
        // server lists them.
        var hand = victim.Hand.Order().ToArray();
        // Read from the server's own user store, not from a message, so the second attempt below
        // presents the exact stored value.
        var unionId = (await _server.Server.Context.Users.GetByIdAsync(victim.UserId))!.UnionId;

        var attempts = new (string Why, TypedObject Keys)[]
        {
            ("the test identity of his nickname", new TypedObject().PutUtfString("unionid", "u阿强")),
            ("his stored identity", new TypedObject().PutUtfString("unionid", unionId)),
            ("his number and no password", new TypedObject().PutLong("id", victim.UserId).PutUtfString("password", "")),
            ("his number and a made-up credential", new TypedObject().PutUtfString("credential", $"{victim.UserId}.guess")),
        };
        foreach (var (why, keys) in attempts)
        {
            // A new client for each attempt, disposed before the next, so no connection or login
            // state carries over from one refusal to another.
            using var thief = new TableClient("thief", _server.Tick);
            var answer = await thief.TrySignIn(_server.Server.GamePort, keys);
            Assert.False(answer.GetBool("success"), why);
        }

        Assert.True(victim.Connection.IsConnected);
        // The answer to this command shows more than the flag above: the request must travel to
        // the server and back over the connection the player has held since before the attempts.
        victim.Send("GHZEnterRoom", new TypedObject().PutInt("no", number).PutFloat("x", 0f).PutFloat("y", 0f));
        var table = await victim.Next("GHZEnterRoom");
        Assert.True(table.GetBool("success"), table.GetUtfString("reason"));
        Assert.Equal(0, table.GetInt("seat"));
        Assert.Equal(hand, table.GetIntArray("handcards").Order().ToArray());
    }
}
