using Zaz.Protocol.Catalog;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Tests.Restart;

namespace Zaz.Server.Cluster.Tests;

/// <summary>
/// Three players of one room, each connected to another machine of the cluster: they play as at one server, and
/// when the machine holding their room dies, they sign in elsewhere and find their table as it was.
/// </summary>
public sealed class ClusterTableTests : IAsyncLifetime
{
    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(60);

    /// <summary>Longer than a step may stay answered and not yet written.</summary>
    private static readonly TimeSpan DurableWindow = TimeSpan.FromMilliseconds(300);

    private readonly ScriptedPlayer[] _players = [new("cluster-owner"), new("cluster-guest"), new("cluster-third")];
    private ServersOnSilos? _machines;

    public async Task InitializeAsync() => _machines = await ServersOnSilos.StartAsync(3);

    public async Task DisposeAsync()
    {
        foreach (var player in _players) player.Dispose();
        if (_machines is not null) await _machines.DisposeAsync();
    }

    [Fact]
    public async Task Players_on_three_machines_share_a_table_that_survives_the_death_of_its_machine()
    {
        var machines = _machines!;
        var room = await SeatEachOnHisMachine();
        await TablePlay.Discards(_players, room, 4);
        var before = await TablePlay.LookAll(_players, room);
        await Task.Delay(DurableWindow);

        var dead = await machines.MachineOf(machines.Grain<IRoomGrain>(room));
        Assert.True(dead >= 0, "no machine holds the room");
        var stayed = _players[(dead + 1) % _players.Length];
        stayed.Pump();
        var statusBefore = stayed.Heard(GameCommands.GHZStatus);
        await machines.KillAsync(dead);

        // The survivors bring the room back by themselves. Those who stayed connected stay at the table and hear
        // from the room, now on another machine, without asking it anything: the third is away, then back.
        await HearsStatus(stayed, statusBefore + 1);
        var back = _players[dead];
        var signedIn = await back.SignIn(machines.Servers[(dead + 1) % _players.Length]!.GamePort);
        Assert.Equal((1, room), (signedIn.GetInt(GameKeys.Game), signedIn.GetInt(GameKeys.Room)));
        var seen = await back.Look(room);
        Assert.All(seen.Room.Players.Where(p => p.Seat != back.Seat), p => Assert.Equal(Protocol.Messages.SeatPresence.Present, p.State));
        await HearsStatus(stayed, statusBefore + 2);
        TablePlay.Same(before, await TablePlay.LookAll(_players, room), room);
        Assert.NotEqual(dead, await machines.MachineOf(machines.Grain<IRoomGrain>(room)));

        await TablePlay.ToTheRoundsEnd(_players, room);
        // Ten to start with, one for the room: charged once, at the first deal.
        var owner = (await machines.Shared.Stores.Users.GetOrCreateByUnionIdAsync("cluster-owner", "cluster-owner", 1, "", "127.0.0.1"));
        Assert.Equal(ServersOnSilos.Options.RoomCards.StartingCards - 1, owner.Cards);
    }

    [Fact]
    public async Task A_player_who_signs_in_on_another_machine_stays_present_at_his_table()
    {
        var machines = _machines!;
        var room = await SeatEachOnHisMachine();

        // The guest's machine closes his old session once he is signed in on the next one: that end is not his
        // leaving, so he is at the table before he even looks at it again.
        using var again = new ScriptedPlayer(_players[1].UnionId);
        var signedIn = await again.SignIn(machines.Servers[2]!.GamePort);
        Assert.Equal(room, signedIn.GetInt(GameKeys.Room));
        var deadline = DateTime.UtcNow + PlayLimit;
        while (machines.Servers[1]!.Sessions.Count > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the old session stayed signed in");
            await Task.Delay(10);
        }
        await Task.Delay(200);
        var seen = await _players[0].Look(room);
        Assert.Equal(Protocol.Messages.SeatPresence.Present, seen.Room.Players.Single(p => p.Id == signedIn.GetLong(GameKeys.Id)).State);
    }

    private static async Task HearsStatus(ScriptedPlayer player, int count)
    {
        var deadline = DateTime.UtcNow + PlayLimit;
        while (player.Heard(GameCommands.GHZStatus) < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "a player who stayed connected heard nothing from the restored room");
            await Task.Delay(10);
            player.Pump();
        }
    }

    /// <summary>Player i signs in on machine i; the first opens a room and the others sit down in it.</summary>
    private async Task<int> SeatEachOnHisMachine()
    {
        for (var i = 0; i < _players.Length; i++)
            await _players[i].SignIn(_machines!.Servers[i]!.GamePort);
        var room = (await _players[0].Create()).Room.Number;
        foreach (var player in _players.Skip(1))
            await player.Look(room);
        return room;
    }

    [Fact]
    public async Task A_second_sign_in_on_another_machine_closes_the_first_session()
    {
        var machines = _machines!;
        var first = _players[0];
        await first.SignIn(machines.Servers[0]!.GamePort);
        using var second = new ScriptedPlayer(first.UnionId);
        await second.SignIn(machines.Servers[1]!.GamePort);

        var deadline = DateTime.UtcNow + PlayLimit;
        while (machines.Servers[0]!.Sessions.Count > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the first session stayed signed in");
            await Task.Delay(10);
        }
        Assert.Equal(1, machines.Servers[1]!.Sessions.Count);
    }
}
