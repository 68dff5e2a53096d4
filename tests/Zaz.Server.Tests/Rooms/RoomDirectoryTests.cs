/*
 * Drives room commands through a real CommandRouter into the RoomDirectory that a GameServer
 * builds over a temporary data folder, then checks the replies and what each session was sent.
 * InitializeAsync starts a server with default options; a test that needs other options disposes
 * the directory and calls Start again, which replaces the shared router, server and directory
 * fields. SignIn makes a user with a recording session, and Send dispatches a command for that
 * pair and returns its answer. Answers carry the "father" number 1 that Send attaches, while
 * messages pushed by the room carry -1, and the tests tell the two apart by it.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Zaz.Protocol;
using Zaz.Protocol.Messages;
using Zaz.Protocol.Server;
using Zaz.Server.Rooms;
using Zaz.Server.Storage;
using Zaz.Server.Zone;

namespace Zaz.Server.Tests.Rooms;

/// <summary>The directory behind the command router, with sessions that keep what they are sent.</summary>
public sealed class RoomDirectoryTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random suffix gives each
    /// case its own stored users. A second Start within one test reuses the same folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-directory-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private CommandRouter _router = null!;
    private GameServer _server = null!;
    private RoomDirectory _rooms = null!;
    /// <summary>
    /// Incremented before use, so the first session gets id 1 and no two sessions of a test share
    /// an id.
    /// </summary>
    private long _sessions;

    public Task InitializeAsync() => Start(new ServerOptions());

    /// <summary>
    /// The folder and both ports are overridden whatever options are passed, so a test need only
    /// name the options it is about.
    /// </summary>
    private Task Start(ServerOptions options, RoomSettings? settings = null)
    {
        // The directory is caught in a field from inside the factory, so the factory must have run
        // before RegisterCommands uses that field below.
        _server = new GameServer(options with { DataFolder = _folder, Port = 0, HttpPort = 0 }, NullLoggerFactory.Instance,
            _time, context => _rooms = new RoomDirectory(context, settings ?? TableFixture.Timing));
        _router = new CommandRouter(NullLogger.Instance);
        _rooms.RegisterCommands(_router);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The order matters: the directory stops using the database first, then the pooled SQLite
        // connections are dropped because they hold the file open, and only then can the folder be
        // deleted on every platform.
        await _rooms.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Blocks on the user store so that tests can sign in within a plain expression. Signing in
    /// twice with one union id gives the same stored user on a new session.
    /// </summary>
    private (FakeSession Session, UserRecord User) SignIn(string unionId)
    {
        var session = new FakeSession(++_sessions);
        var user = _server.Context.Users.GetOrCreateByUnionIdAsync(unionId, unionId, 1, "", "127.0.0.1").AsTask().GetAwaiter().GetResult();
        ((SessionRegistry)_server.Context.Sessions).SignIn(session, user);
        return (session, user);
    }

    private async Task<TypedObject> Send((FakeSession Session, UserRecord User) who, string command, TypedObject? args = null)
    {
        // Only messages after this mark are searched, so an earlier answer, which also has father
        // 1, is not taken for this one. First throws if no answer has been queued by the time the
        // dispatch completes.
        var mark = who.Session.Sent.Count;
        await _router.DispatchAsync(who.Session, who.User, command, (args ?? new TypedObject()).PutInt("father", 1));
        return who.Session.Sent.Skip(mark).First(s => s.Body.GetInt("father") == 1).Body;
    }

    /// <summary>
    /// The defaults form a request the directory accepts, so a refusal in a test comes from the one
    /// value that test changes.
    /// </summary>
    private static TypedObject Create(int rounds = 8, int mode = 5, int up = 100) => new TypedObject()
        .PutInt("round", rounds).PutInt("mode", mode).PutBool("piao", false).PutInt("up", up).PutBool("diao", false)
        .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false);

    private static TypedObject Enter(int number) => new TypedObject().PutInt("no", number);

    [Theory]
    [InlineData(8, 6, 100, "玩法不正确")]
    [InlineData(12, 5, 100, "局数不正确")]
    [InlineData(8, 5, 0, "封顶息数不正确")]
    [InlineData(8, 5, int.MaxValue, "封顶息数不正确")]
    public async Task A_room_with_options_the_client_cannot_offer_is_not_opened(int rounds, int mode, int up, string reason)
    {
        // Each row differs from the accepted 8 rounds, mode 5 and limit 100 in a single value, so
        // the expected reason shows which check refused it.
        var owner = SignIn("owner");

        var reply = await Send(owner, "GHZCreateRoom", Create(rounds, mode, up));

        Assert.Equal((false, reason), (reply.GetBool("success"), reply.GetUtfString("reason")));
        // A pair of zeros means the user has no open room; a seated user gets 1 and the room's
        // number.
        Assert.Equal((0, 0), _rooms.OpenRoomOf(owner.User.Id));
    }

    /// <summary>
    /// A null reason means the room opens. The number 1 is refused even where computer players are
    /// enabled, because the choice must be a boolean; without them, only asking for them is
    /// refused, so false still passes.
    /// </summary>
    public static TheoryData<bool, TypedObject, string?> FillChoices => new()
    {
        { true, Create(), null },
        { true, Create().PutBool("fill", true), null },
        { true, Create().PutInt("fill", 1), "空位选项不正确" },
        { false, Create().PutBool("fill", true), "这个服务器没有电脑玩家" },
        { false, Create().PutBool("fill", false), null },
    };

    [Theory]
    [MemberData(nameof(FillChoices))]
    public async Task The_choice_for_empty_seats_is_checked_against_the_server(bool bots, TypedObject create, string? reason)
    {
        // DisposeAsync at the end of the test reaches only the directory in the field, so the
        // first one has to be disposed before Start overwrites it.
        await _rooms.DisposeAsync();
        await Start(new ServerOptions(), TableFixture.Timing with { BotsEnabled = bots, BotDelay = null });
        var owner = SignIn("owner");

        var reply = await Send(owner, "GHZCreateRoom", create);

        Assert.Equal((reason is null, reason ?? ""), (reply.GetBool("success"), reply.GetUtfString("reason")));
        Assert.Equal(reason is null ? 1 : 0, _rooms.Count);
    }

    /// <summary>
    /// Levels 0 to 2 pass and a request without one gets 1. A number outside that range and a text
    /// "2" are refused with the same reason.
    /// </summary>
    public static TheoryData<TypedObject, string> LevelChoices => new()
    {
        // What the room keeps as "level learning", or the refusal.
        { Create(), "1 False" },
        { Create().PutInt("botlevel", 0), "0 False" },
        { Create().PutInt("botlevel", 2).PutBool("learning", true), "2 True" },
        { Create().PutInt("botlevel", 3), "电脑难度不正确" },
        { Create().PutInt("botlevel", -1), "电脑难度不正确" },
        { Create().PutUtfString("botlevel", "2"), "电脑难度不正确" },
        { Create().PutInt("learning", 1), "练习房选项不正确" },
    };

    [Theory]
    [MemberData(nameof(LevelChoices))]
    public async Task The_computer_players_level_and_learning_are_checked_and_kept_with_the_room(TypedObject create, string kept)
    {
        var owner = SignIn("owner");

        var reply = await Send(owner, "GHZCreateRoom", create);

        // Refusal rows carry the reason in the same column as the kept values, and a refusal has
        // no room to read, so the test ends here.
        if (!reply.GetBool("success"))
        {
            Assert.Equal(kept, reply.GetUtfString("reason"));
            return;
        }
        var room = RoomState.From(reply.GetObject("room")!);
        Assert.Equal(kept, $"{room.BotLevel} {room.Learning}");
    }

    [Fact]
    public async Task Talk_faster_than_a_seats_rate_is_refused_and_reaches_nobody_while_the_others_still_talk()
    {
        await _rooms.DisposeAsync();
        await Start(new ServerOptions { TalkPerSecond = 2 });
        var owner = SignIn("owner");
        var guest = SignIn("guest");
        var number = (await Send(owner, "GHZCreateRoom", Create())).GetObject("room")!.GetInt("no");
        await Send(guest, "GHZEnterRoom", Enter(number));
        var chat = () => new TypedObject().PutInt("type", 1).PutInt("num", 0).PutUtfString("content", "快点");

        var answers = new List<TypedObject>();
        // At most 8 of the 20 can be accepted, so some are certain to be refused and the check of
        // the refusal reason below has something to look at.
        for (var i = 0; i < 20; i++) answers.Add(await Send(owner, "GHZInteraction", chat()));
        // Sent straight after the owner has used up his allowance, so its success shows that the
        // limit is counted per seat and not per room.
        var guestSays = await Send(guest, "GHZInteraction", chat());

        var accepted = answers.Count(a => a.GetBool("success"));
        // A burst of three seconds' worth (a refill may land during the burst, never many).
        Assert.InRange(accepted, 6, 8);
        Assert.All(answers.Where(a => !a.GetBool("success")), a => Assert.Equal("发言太快，请稍后再说", a.GetUtfString("reason")));
        // Father -1 selects what the room pushed to the guest and leaves out the answer to his own
        // message. Equality with the accepted count means no refused message got through.
        Assert.Equal(accepted, guest.Session.Sent.Count(s => s.Command == "GHZInteraction" && s.Body.GetInt("father") == -1));
        Assert.True(guestSays.GetBool("success"));
    }

    [Fact]
    public async Task A_creator_short_of_room_cards_opens_nothing()
    {
        await _rooms.DisposeAsync();
        await Start(new ServerOptions { RoomCards = new RoomCardOptions { StartingCards = 1 } });
        var owner = SignIn("poor");

        // The test relies on 16 rounds costing more than the single card a new user starts with.
        var reply = await Send(owner, "GHZCreateRoom", Create(rounds: 16));

        Assert.Equal("房卡不足", reply.GetUtfString("reason"));
        Assert.Equal(0, _rooms.Count);
    }

    [Fact]
    public async Task Commands_find_the_room_by_number_or_by_the_senders_seat()
    {
        var owner = SignIn("owner");
        var guest = SignIn("guest");
        var stranger = SignIn("stranger");
        var created = await Send(owner, "GHZCreateRoom", Create());
        Assert.True(created.GetBool("success"));
        Assert.Equal("GHZCreateRoom", created.GetUtfString("function"));
        var number = created.GetObject("room")!.GetInt("no");

        Assert.Equal("您还有未结束的房间", (await Send(owner, "GHZCreateRoom", Create())).GetUtfString("reason"));
        // Picks a six-digit number that is not open: 345678 gives 345679, while 999999 wraps to
        // 100000 instead of growing to seven digits.
        Assert.Equal("房间号错误", (await Send(guest, "GHZEnterRoom", Enter(number == 999999 ? 100000 : number + 1))).GetUtfString("reason"));
        // No room number is sent here, so the room can only be found through the sender's seat,
        // and the stranger has none.
        Assert.Equal("您不在这个房间中", (await Send(stranger, "GHZOutCard", new TypedObject().PutInt("card", 3))).GetUtfString("reason"));
        var entered = await Send(guest, "GHZEnterRoom", Enter(number));
        Assert.Equal(1, entered.GetInt("seat"));
        Assert.Equal((1, number), _rooms.OpenRoomOf(guest.User.Id));
        Assert.Equal((1, number), _rooms.OpenRoomOf(owner.User.Id));
        Assert.Contains(owner.Session.Sent, s => s.Command == "GHZPlayerIn" && s.Body.GetInt("father") == -1);
        Assert.Equal("您还有未结束的房间", (await Send(guest, "GHZCreateRoom", Create())).GetUtfString("reason"));

        _rooms.OnDisconnected(guest.Session, guest.User);
        // The room takes its inputs in order: once this is answered the disconnect has been handled.
        await Send(owner, "GHZInteraction", new TypedObject().PutInt("type", 0).PutInt("num", 1).PutUtfString("content", ""));
        // Single also proves that the disconnect was announced once and that no other status
        // message came before it.
        var away = owner.Session.Sent.Single(s => s.Command == "GHZStatus").Body;
        Assert.Equal((1, 0), (away.GetInt("seat"), away.GetInt("status")));

        // The owner leaves before any deal, which closes the room and must free the guest too; the
        // guest opening a room of his own at the end confirms it.
        Assert.True((await Send(owner, "GHZLeaveRoom")).GetBool("success"));
        Assert.Equal((0, 0), _rooms.OpenRoomOf(owner.User.Id));
        Assert.Equal((0, 0), _rooms.OpenRoomOf(guest.User.Id));
        Assert.Equal(0, _rooms.Count);
        Assert.True((await Send(guest, "GHZCreateRoom", Create())).GetBool("success"));
    }

    [Fact]
    public async Task The_directory_ticks_its_rooms_so_computer_players_sit_down_and_play()
    {
        var owner = SignIn("owner");
        await Send(owner, "GHZCreateRoom", Create());

        // Woken at its fill delay itself, not on some later beat.
        _time.Advance(TableFixture.FillDelay);

        // The fake clock only triggers the work, which may finish on another thread, so the test
        // polls in real time for up to 15 seconds. On a timeout the loop just ends and the
        // assertions below fail.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!owner.Session.Sent.Any(s => s.Command == "GHZSendCards") && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        // Nobody joined the owner, so both remaining seats went to computer players.
        Assert.Equal(2, owner.Session.Sent.Count(s => s.Command == "GHZPlayerIn"));
        Assert.Single(owner.Session.Sent, s => s.Command == "GHZSendCards");
        Assert.Equal(9, owner.Session.Sent.Single(s => s.Command == "ChangeCard").Body.GetInt("card"));
    }

    private sealed class FakeSession(long id) : ISession
    {
        /// <summary>
        /// A concurrent queue, because a room may send from another thread while the test is
        /// reading.
        /// </summary>
        public ConcurrentQueue<(string Command, TypedObject Body)> Queue { get; } = new();
        /// <summary>
        /// Each read copies the queue, so a count taken from one read stays valid as a position in
        /// later ones; messages are only ever appended.
        /// </summary>
        public IReadOnlyList<(string Command, TypedObject Body)> Sent => Queue.ToArray();
        public long Id => id;
        public string? UserName => "u" + id;
        public string? Zone => "zaz";
        public IPAddress RemoteAddress => IPAddress.Loopback;
        public bool IsConnected => true;
        public void Send(string command, TypedObject data) => Queue.Enqueue((command, data));
        public void Close(string reason) { }
    }
}
