using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Rooms;

/// <summary>Over loopback: a seat that floods the table with chat is held to its rate, and its lines are cleaned.</summary>
public sealed class ChatFloodTests
{
    [Fact]
    public async Task A_chat_flood_from_one_seat_is_cut_to_its_rate_and_direction_controls_never_reach_the_table()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { TalkPerSecond = 2 });
        using var flooder = new CoreClient();
        await flooder.SignIn(server.Port, "union-flood");
        var created = await flooder.Request(GameCommands.GHZCreateRoom, new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
        Assert.True(created.GetBool("success"), created.GetUtfString("reason"));

        var answers = new List<TypedObject>();
        var flooding = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 200; i++)
            answers.Add(await flooder.Request(GameCommands.GHZInteraction,
                new TypedObject().PutInt("type", 1).PutInt("num", 0).PutUtfString("content", "\u202E快点\u2066")));

        var seconds = (int)Math.Ceiling(flooding.Elapsed.TotalSeconds);
        var shown = answers.Where(a => a.GetBool("success")).ToList();
        // Three seconds' worth at once, and what the rate refilled while the flood ran.
        Assert.InRange(shown.Count, 6, 6 + 2 * (seconds + 1));
        Assert.All(shown, a => Assert.Equal("快点", a.GetUtfString("content")));
        Assert.True((await flooder.Request(GameCommands.WebTest)).GetBool("success"));
    }
}
