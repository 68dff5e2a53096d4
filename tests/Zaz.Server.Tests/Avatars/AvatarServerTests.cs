/*
 * Runs real servers and fetches the computer players' pictures over HTTP, to show that each
 * address a client is given leads to the picture it names. The first tests ask the avatar path
 * directly, for good and bad names. The next ones sign a client in, create a room and take the
 * addresses from the messages about its computer players, once within one server's life and once
 * across a restart on the same folder. The last needs no network: it drives a room through
 * TableFixture and its clock.
 */
using System.Net;
using System.Net.Http.Headers;
using Zaz.Protocol;
using Zaz.Server.Avatars;
using Zaz.Server.Rooms;
using Zaz.Server.Tests.Core;
using Zaz.Server.Tests.Rooms;

namespace Zaz.Server.Tests.Avatars;

public sealed class AvatarServerTests
{
    /// <summary>
    /// The port is read from the running server, so this can only be called after StartAsync has
    /// finished.
    /// </summary>
    static HttpClient Http(TestGameServer server, string host = "127.0.0.1") =>
        new() { BaseAddress = new Uri($"http://{host}:{server.Server.HttpPort}") };

    [Fact]
    public async Task Every_picture_is_served_as_png_for_clients_to_keep()
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = Http(server);

        for (var n = 1; n <= BotPictures.Count; n++)
        {
            using var reply = await http.GetAsync($"/avatar/{n}.png");

            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
            // The pattern also demands that MaxAge is present, since a missing one would leave no
            // age to compare with a day.
            Assert.True(reply.Headers.CacheControl is { Public: true, MaxAge: { } age } && age >= TimeSpan.FromDays(1));
            Assert.Equal(BotPictures.Png(n), await reply.Content.ReadAsByteArrayAsync());

            // Asked again with what it was told, the client hears the picture has not changed.
            using var again = new HttpRequestMessage(HttpMethod.Get, $"/avatar/{n}.png");
            // Sends the ETag back as If-None-Match. The reply must then be 304 with an empty body,
            // so a client that kept the picture does not download it twice.
            again.Headers.IfNoneMatch.Add(reply.Headers.ETag!);
            using var unchanged = await http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
            Assert.Empty(await unchanged.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// The numbers run from 1 to 8, so 0 and 9 lie just outside. 01 would be a second name for
    /// picture 1, and the long row of digits does not fit an integer, which must end in 404 and not
    /// in a server error.
    /// </summary>
    [Theory]
    [InlineData("/avatar/0.png")]
    [InlineData("/avatar/9.png")]
    [InlineData("/avatar/01.png")]
    [InlineData("/avatar/1.jpg")]
    [InlineData("/avatar/1")]
    [InlineData("/avatar/abc.png")]
    [InlineData("/avatar/99999999999999999999999.png")]
    [InlineData("/avatar/..%2Fzaz.db")]
    [InlineData("/avatar/1.png/x")]
    [InlineData("/avatar/")]
    [InlineData("/avatar")]
    public async Task Anything_but_a_picture_number_is_not_found(string path)
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = Http(server);

        using var reply = await http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.NotEqual("image/png", reply.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// A person reaches a server listening on every interface at <paramref name="host"/> and opens a room: the
    /// computer players who sit down show pictures at that address, which the person can download there.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.2")]
    public async Task Computer_players_show_pictures_at_the_address_their_creator_reached(string host)
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { Address = IPAddress.Any },
            rooms: context => new RoomDirectory(context, new RoomSettings { BotDelay = TimeSpan.Zero }));
        using var client = new CoreClient();
        client.Connection.Connect(host, server.Port, "zaz", useWebTunnel: false, httpPort: 0);
        // Each step waits for its answer before the next is sent: connection, login, user login,
        // and only then the room.
        Assert.Equal("connection True", await client.NextEvent("connection"));
        client.Connection.Login("device 1", "", "zaz");
        Assert.StartsWith("login ", await client.NextEvent("login"));
        await client.UserLogin("creator");

        var created = await client.Request("GHZCreateRoom", new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
        Assert.True(created.GetBool("success"), created.GetUtfString("reason"));
        // Takes the next two GHZPlayerIn messages, one for each computer player who joins the
        // creator.
        var bots = new[] { await client.NextMessage("GHZPlayerIn"), await client.NextMessage("GHZPlayerIn") };

        var prefix = $"http://{host}:{server.Server.HttpPort}/avatar/";
        Assert.All(bots, b => Assert.StartsWith(prefix, b.GetUtfString("headimgurl")));
        var numbers = bots.Select(b => BotPictures.NumberIn(b.GetUtfString("headimgurl"))).ToArray();
        // The two players at one table must not show the same picture.
        Assert.NotEqual(numbers[0], numbers[1]);
        // The picture goes with the voice the seat speaks with.
        Assert.All(bots, b => Assert.Equal(b.GetInt("sex"), BotPictures.SexOf(BotPictures.NumberIn(b.GetUtfString("headimgurl")))));
        // The client downloads the address as it stands.
        using var http = new HttpClient();
        // This HttpClient has no base address, so the download works only if the player's address
        // is absolute.
        foreach (var bot in bots)
        {
            var url = bot.GetUtfString("headimgurl");
            Assert.Equal(BotPictures.Png(BotPictures.NumberIn(url)), await http.GetByteArrayAsync(url));
        }
    }

    /// <summary>
    /// The app's own server takes new ports at each start: a room it brings back from the journal shows its
    /// computer players' pictures on the new HTTP port (they pointed at the old one, where nothing answers).
    /// </summary>
    [Fact]
    public async Task A_room_brought_back_on_another_HTTP_port_shows_its_computer_players_pictures_there()
    {
        // Both servers get this folder, which is how the second one finds the room that the first
        // one kept.
        var folder = TestGameServer.NewFolder();
        Func<ServerContext, IRoomDirectory> rooms = context => new RoomDirectory(context, new RoomSettings { BotDelay = TimeSpan.Zero });
        var first = await TestGameServer.StartAsync(folder: folder, rooms: rooms, bots: true);
        int number, oldHttp = first.Server.HttpPort;
        using (var client = new CoreClient())
        {
            await client.SignIn(first.Port, "creator");
            var created = await client.Request("GHZCreateRoom", new TypedObject()
                .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
                .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
            Assert.True(created.GetBool("success"), created.GetUtfString("reason"));
            number = created.GetObject("room")!.GetInt("no");
            // Waiting for GHZSendCards keeps the server from stopping while computer players are
            // still sitting down; the test later counts two of them.
            await client.NextMessage("GHZSendCards");
        }
        // Stopped by hand rather than at the end of the method, because the second server must
        // start on the folder after the first has finished with it.
        await first.StopAsync();
        // Held while the second server binds, so it cannot be given the same HTTP port again.
        using var hold = new System.Net.Sockets.TcpListener(IPAddress.Loopback, oldHttp);
        // Can bind only after the first server has given up the port, so this has to follow
        // StopAsync.
        hold.Start();
        await using var second = await TestGameServer.StartAsync(folder: folder, rooms: rooms, bots: true);
        hold.Stop();

        using var back = new CoreClient();
        await back.SignIn(second.Port, "creator");
        var entered = await back.Request("GHZEnterRoom", new TypedObject().PutInt("no", number).PutFloat("x", 0f).PutFloat("y", 0f));
        Assert.True(entered.GetBool("success"), entered.GetUtfString("reason"));
        // NumberIn gives 0 for an address that is not one of the pictures, which drops the
        // creator's own head from the list and leaves the two computer players.
        var heads = entered.GetObject("room")!.GetObjectArray("players").Select(p => p.GetUtfString("headimgurl"))
            .Where(h => BotPictures.NumberIn(h) > 0).ToArray();
        Assert.Equal(2, heads.Length);
        using var http = new HttpClient();
        foreach (var head in heads)
        {
            // Checks the new port first and then downloads from it, so an address that merely
            // looks right is not enough.
            Assert.StartsWith($"http://127.0.0.1:{second.Server.HttpPort}/avatar/", head);
            Assert.Equal(BotPictures.Png(BotPictures.NumberIn(head)), await http.GetByteArrayAsync(head));
        }
    }

    [Fact]
    public void A_room_of_computer_players_only_shows_no_pictures()
    {
        var table = new TableFixture(computersOnly: true);
        // Opening the room and then moving the fixture's clock by FillDelay seats the computer
        // players. An empty seat would be null and fail the check below.
        table.Room.Open();
        table.Advance(TableFixture.FillDelay);

        Assert.All(table.Room.Seats, s => Assert.Equal(BotRoster.NoPicture, s!.User.HeadUrl));
    }
}
