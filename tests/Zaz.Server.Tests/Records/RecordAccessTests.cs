/*
 * Asks a running server for game records as a signed-in client would, and checks who gets which
 * answer. Rounds are not played: each test saves one through a RecordStore of its own on the
 * server's database, with the player's id among the users, and then sends the list, detail or
 * video command. The two tests differ in whether the write is committed before the question is
 * asked.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Records;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Records;

/// <summary>Over the protocol: a player's records are his own.</summary>
public sealed class RecordAccessTests
{
    [Fact]
    public async Task A_player_lists_and_replays_the_rooms_he_sat_in_and_no_other()
    {
        await using var server = await TestGameServer.StartAsync();
        using var sat = new CoreClient();
        using var other = new CoreClient();
        var satId = (await sat.SignIn(server.Port, "union-sat")).GetLong("id");
        var otherId = (await other.SignIn(server.Port, "union-other")).GetLong("id");
        // The id is returned at once, while the written task ends only when the round is stored,
        // so it is awaited before any request. The other player's id is not among the users.
        var recordId = new RecordStore(server.Server.Context.Database)
            .SaveRound(RecordStoreTests.Round(0, 1, [4, -2, -2], [4, -2, -2], users: [satId, 100500, 9_000_000_001]), out var written);
        await written;
        var ofRecord = new TypedObject().PutInt("mili", recordId).PutInt("room", 123456);
        var ofRound = new TypedObject().PutInt("mili", recordId).PutInt("room", 123456).PutInt("round", 1);

        var ownList = await sat.Request(GameCommands.GHZRecord, new TypedObject().PutLong("id", satId));
        var ownDetail = await sat.Request(GameCommands.GHZDetail, ofRecord);
        var ownVideo = await sat.Request(GameCommands.GHZVideo, ofRound);
        // The other player asks with the first one's id. The list is refused as not his own,
        // whereas detail and video, which carry no user id, answer NoRecord.
        var theirList = await other.Request(GameCommands.GHZRecord, new TypedObject().PutLong("id", satId));
        var theirDetail = await other.Request(GameCommands.GHZDetail, ofRecord);
        var theirVideo = await other.Request(GameCommands.GHZVideo, ofRound);
        var theirOwn = await other.Request(GameCommands.GHZRecord, new TypedObject().PutLong("id", otherId));

        Assert.Equal([recordId], ownList.GetIntArray("milis"));
        Assert.True(ownDetail.GetBool("success") && ownVideo.GetBool("success"));
        Assert.Equal((false, RecordCommands.OnlyOwnRecords), (theirList.GetBool("success"), theirList.GetUtfString("reason")));
        Assert.Equal((false, RecordCommands.NoRecord), (theirDetail.GetBool("success"), theirDetail.GetUtfString("reason")));
        Assert.Equal((false, RecordCommands.NoRecord), (theirVideo.GetBool("success"), theirVideo.GetUtfString("reason")));
        Assert.Empty(theirOwn.GetIntArray("milis"));
    }

    [Fact]
    public async Task A_round_still_waiting_for_the_writer_is_in_the_answer()
    {
        await using var server = await TestGameServer.StartAsync();
        using var player = new CoreClient();
        var id = (await player.SignIn(server.Port, "union-quick")).GetLong("id");
        var writer = server.Server.Context.Database.Writer;
        // Holds the writer from the test, so that the round is certain to be uncommitted when the
        // list is asked for.
        using var release = new ManualResetEventSlim();
        // The writer is busy with something else while the round is queued and the list asked for.
        var busy = writer.Post(_ => release.Wait(TimeSpan.FromSeconds(30)));
        var recordId = new RecordStore(server.Server.Context.Database)
            .SaveRound(RecordStoreTests.Round(0, 1, [4, -2, -2], [4, -2, -2], users: [id, 100500, 9_000_000_001]));
        // Not awaited here: the answer has to wait for the queued round, which can't be written
        // before the release below.
        var asked = player.Request(GameCommands.GHZRecord, new TypedObject().PutLong("id", id));
        // Gives the request time to reach the server while the writer is still held. An answer
        // made from committed rows alone would then lack the round.
        await Task.Delay(200);
        release.Set();

        Assert.Equal([recordId], (await asked).GetIntArray("milis"));
        await busy;
    }
}

