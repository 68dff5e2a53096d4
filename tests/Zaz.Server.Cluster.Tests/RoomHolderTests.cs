using Microsoft.Extensions.Logging.Abstractions;
using Orleans.TestingHost;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;
using Zaz.Server.Postgres;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Cluster.Tests;

/// <summary>
/// A room grain whose room another host has taken meanwhile (as when the cluster took its silo for dead): its next
/// step is refused, it stops, closes its people's sessions so they come back, and the room goes on from what the
/// journal kept, wherever it is held next.
/// </summary>
public sealed class RoomHolderTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly ServerOptions Options = new()
    {
        // The computer players never move: the table stands still while it waits for the owner, so the move sent
        // after another host took the room is one the rules take, and its step meets the hold check.
        BotThinkTime = TimeSpan.FromHours(1),
        TurnTimeout = TimeSpan.FromHours(1),
    };

    private static ClusterStorage? _storage;
    private string _connectionString = "";
    private TestCluster? _cluster;

    public async Task InitializeAsync()
    {
        _connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        _storage = ClusterStorage.Open(_connectionString, Options, NullLoggerFactory.Instance);
        _cluster = new TestClusterBuilder(1).AddSiloBuilderConfigurator<SiloSetup>().Build();
        await _cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        if (_cluster is not null) await _cluster.DisposeAsync();
        if (_storage is not null) await _storage.DisposeAsync();
    }

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo) => silo.AddGameGrains(Options, _storage!.Stores);
    }

    [PostgresFact]
    public async Task A_room_taken_by_another_host_stops_here_sends_its_people_back_and_goes_on_from_its_journal()
    {
        var (room, number, owner, sink, call) = await GrainRoom.OpenAsync(_cluster!, _storage!.Stores.Users, "held-owner");

        async Task<TableSnapshot> Look()
        {
            var from = sink.Count;
            var enter = Frames.Encode(GameCommands.GHZEnterRoom, new TypedObject().PutInt(GameKeys.No, number));
            Assert.True(await HandleWhereHeld(room, call with { Command = enter, Father = 4 }));
            return TableSnapshot.From(await sink.Answer(GameCommands.GHZEnterRoom, from, Limit));
        }

        var deadline = DateTime.UtcNow + Limit;
        TableSnapshot table;
        while (!GrainRoom.WaitsFor(table = await Look()))
        {
            Assert.True(DateTime.UtcNow < deadline, "the round never waited for the owner");
            await Task.Delay(20);
        }
        await _storage.Stores.Records.Written();

        // Another host takes the room: what it reads is what this one kept.
        await using var otherDatabase = new PostgresDatabase(_connectionString);
        var otherJournal = new PostgresRoomJournal(otherDatabase);
        var taken = (await otherJournal.HoldAsync(number))!;

        // The grain's next step, the owner's move, is refused. An offer comes first, even to the seat to discard.
        var move = table.Board.Seat == table.Seat && table.Board.Actions.Length > 0
            ? Frames.Encode(GameCommands.GHZCancel, new TypedObject())
            : Frames.Encode(GameCommands.GHZOutCard, new TypedObject().PutInt(GameKeys.Card, Discardable(table)));
        Assert.True(await HandleWhereHeld(room, call with { Command = move, Father = 5 }));
        deadline = DateTime.UtcNow + Limit;
        while (Closed(sink) == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the room never found it was held elsewhere");
            await Task.Delay(20);
        }
        Assert.Equal((owner.Id, 7L, RoomMovedException.SessionCloseReason), sink.Closed.Single());
        // The refused step did not land: the journal holds what the other host read.
        Assert.Equal(taken.Step, otherJournal.OpenRooms().Single(entry => entry.RoomNumber == number).Step);

        // Coming back, the owner reaches the room again, restored from the journal and held here anew: the round as
        // it was before the move that was refused, waiting for him.
        var back = await Look();
        Assert.True(GrainRoom.WaitsFor(back));
        Assert.Equal(table.Hand.Order(), back.Hand.Order());
        Assert.Equal(Options.RoomCards.StartingCards - 1, (await _storage.Stores.Users.GetByIdAsync(owner.Id))!.Cards);
    }

    /// <summary>A call to the room, again while the activation that lost it is going.</summary>
    private static async Task<bool> HandleWhereHeld(IRoomGrain room, RoomCall call)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            try
            {
                return await room.Handle(call);
            }
            catch (RoomMovedException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }

    /// <summary>A card the rules let the seat discard: not one of a kan or taken by chi, unless the hand is all such.</summary>
    private static int Discardable(TableSnapshot table) =>
        table.Hand.Where(card => !table.Blocked.Contains(card)).DefaultIfEmpty(table.Hand[0]).First();

    private static int Closed(RecordingSink sink)
    {
        lock (sink.Closed) return sink.Closed.Count;
    }
}
