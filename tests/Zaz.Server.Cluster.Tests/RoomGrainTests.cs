using Orleans.Runtime;
using Orleans.TestingHost;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;

namespace Zaz.Server.Cluster.Tests;

/// <summary>
/// Rooms as grains on two silos of one process sharing one database: the room plays as it does in the single
/// server, and when the silo holding it stops dead, the room is back on the other with the same table.
/// </summary>
public sealed class RoomGrainTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static ClusterStores? _stores;
    private static readonly ServerOptions Options = new()
    {
        BotThinkTime = TimeSpan.FromMilliseconds(20),
        // Nobody's turn is played for him while the test looks at the table.
        TurnTimeout = TimeSpan.FromHours(1),
    };

    private SharedStores? _shared;
    private TestCluster? _cluster;

    public async Task InitializeAsync()
    {
        _shared = new SharedStores(Options.RoomCards.StartingCards);
        _stores = _shared.Stores;
        _cluster = new TestClusterBuilder(2).AddSiloBuilderConfigurator<SiloSetup>().Build();
        await _cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        if (_cluster is not null) await _cluster.DisposeAsync();
        if (_shared is not null) await _shared.DisposeAsync();
    }

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo) => silo.AddGameGrains(Options, _stores!).WithQuickFailover();
    }

    [Fact]
    public async Task A_room_plays_through_its_grain_and_resumes_with_the_same_table_when_its_silo_dies()
    {
        var cluster = _cluster!;
        var (room, number, owner, sink, call) = await OpenRoom("grain-owner");
        Assert.False(await room.Create(call, botPictureBase: null));

        // The owner hears his answer first, for the session that asked, with his callback key.
        var (first, answer) = sink[0];
        Assert.Equal((owner.Id, 7L, GameCommands.GHZCreateRoom), (first.UserId, first.SessionId, answer.Command));
        Assert.Equal((true, 3), (answer.Data.GetBool(GameKeys.Success), answer.Data.GetInt(GameKeys.Father)));

        async Task<TableSnapshot> Look()
        {
            var from = sink.Count;
            var enter = Frames.Encode(GameCommands.GHZEnterRoom, new TypedObject().PutInt(GameKeys.No, number));
            Assert.True(await room.Handle(call with { Command = enter, Father = 4 }));
            return TableSnapshot.From(await sink.Answer(GameCommands.GHZEnterRoom, from, Limit));
        }

        // The computer players sit down, the round is dealt and played until it waits for the owner.
        var deadline = DateTime.UtcNow + Limit;
        TableSnapshot before;
        while (!GrainRoom.WaitsFor(before = await Look()))
        {
            Assert.True(DateTime.UtcNow < deadline, "the round never waited for the owner");
            await Task.Delay(20);
        }
        Assert.Equal(Options.RoomCards.StartingCards - 1, (await _stores!.Users.GetByIdAsync(owner.Id))!.Cards);

        var management = cluster.Client.GetGrain<IManagementGrain>(0);
        var silo = await management.GetActivationAddress(room);
        Assert.NotNull(silo);
        await cluster.KillSiloAsync(cluster.Silos.Single(s => s.SiloAddress.Equals(silo)));

        var after = await Look();
        Assert.True(Steady(before).ContentEquals(Steady(after)), "the room came back with another table");
        Assert.NotEqual(silo, await management.GetActivationAddress(room));
        Assert.Equal(Options.RoomCards.StartingCards - 1, (await _stores!.Users.GetByIdAsync(owner.Id))!.Cards);
    }

    [Fact]
    public async Task A_room_whose_silo_dies_is_back_on_another_before_anyone_asks_for_it()
    {
        var cluster = _cluster!;
        var (room, _, _, _, _) = await OpenRoom("woken-owner");
        await Task.Delay(300);

        var management = cluster.Client.GetGrain<IManagementGrain>(0);
        var dead = await management.GetActivationAddress(room);
        await cluster.KillSiloAsync(cluster.Silos.Single(s => s.SiloAddress.Equals(dead)));

        // Nobody calls the room: the survivor brings it back by itself.
        var deadline = DateTime.UtcNow + Limit;
        while (await management.GetActivationAddress(room) is not { } now || now.Equals(dead))
        {
            Assert.True(DateTime.UtcNow < deadline, "the room stayed down");
            await Task.Delay(50);
        }
    }

    private Task<GrainRoom> OpenRoom(string unionId) => GrainRoom.OpenAsync(_cluster!, _stores!.Users, unionId);

    /// <summary>The table without what a restart rightly changes: who is connected and the vote's seconds left.</summary>
    private static TypedObject Steady(TableSnapshot table) => (table with
    {
        Room = table.Room with
        {
            Players = [.. table.Room.Players.Select(p => p with { State = null })],
            Vote = table.Room.Vote is { } vote ? vote with { SecondsLeft = 0 } : null,
        },
    }).ToObject();
}
