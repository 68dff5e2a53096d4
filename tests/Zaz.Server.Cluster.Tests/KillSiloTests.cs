using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Tests.Restart;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Cluster.Tests;

/// <summary>
/// The cluster as it runs: PostgreSQL and three server processes, two rooms whose players sit on different
/// silos. The silo holding a room is killed outright mid-round; both rooms are found on the survivors with the
/// same tables, their players back at them, and the rounds play to their ends.
/// </summary>
public sealed class KillSiloTests : IAsyncLifetime
{
    private const int Silos = 3;

    /// <summary>Longer than a step may stay answered and not yet written.</summary>
    private static readonly TimeSpan DurableWindow = TimeSpan.FromMilliseconds(300);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-silos-" + Guid.NewGuid().ToString("N"));
    private readonly List<SiloProcess> _silos = [];

    // Two tables: each person on another silo than his neighbours, as a load balancer would spread them.
    private readonly Table[] _tables =
    [
        new([new("silo-a-owner", 0), new("silo-a-guest", 1), new("silo-a-third", 2)]),
        new([new("silo-b-owner", 1), new("silo-b-guest", 2), new("silo-b-third", 0)]),
    ];

    public async Task InitializeAsync()
    {
        if (PostgresConditions.SkipReason is not null) return;
        var database = await (await PostgresServer.Shared).CreateDatabaseAsync();
        var clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        // One at a time: the first creates the tables, and each joins a cluster that is already there.
        for (var i = 0; i < Silos; i++)
            _silos.Add(await SiloProcess.StartAsync(database, clusterId, Path.Combine(_folder, $"silo-{i}")));
    }

    public Task DisposeAsync()
    {
        foreach (var table in _tables)
            foreach (var seat in table.Seats)
                seat.Player.Dispose();
        foreach (var silo in _silos) silo.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    [PostgresFact]
    public async Task Rooms_of_a_silo_killed_mid_round_resume_on_the_others_as_they_were()
    {
        try
        {
            await Play();
        }
        catch (Exception e)
        {
            // What the silos said last tells which side stopped.
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + string.Join("\n---\n", _silos.Select(s => Tail(s.Output))), e);
        }
    }

    private async Task Play()
    {
        foreach (var table in _tables)
        {
            foreach (var seat in table.Seats)
                await seat.Player.SignIn(_silos[seat.Silo].Port);
            table.Room = (await table.Seats[0].Player.Create()).Room.Number;
            foreach (var seat in table.Seats.Skip(1))
                await seat.Player.Look(table.Room);
            await TablePlay.Discards(table.Players, table.Room, 4);
        }
        var before = new List<TableSnapshot[]>();
        foreach (var table in _tables)
            before.Add(await TablePlay.LookAll(table.Players, table.Room));
        await Task.Delay(DurableWindow);

        var dead = _silos.FindIndex(s => s.Holds(_tables[0].Room));
        Assert.True(dead >= 0, "no silo says it holds the first room");
        _silos[dead].Kill();

        // Whoever was connected to the dead silo connects to the next one and is told his room.
        var stayed = _tables[0].Seats.Where(s => s.Silo != dead).ToArray();
        foreach (var table in _tables)
            foreach (var seat in table.Seats.Where(s => s.Silo == dead))
            {
                seat.Silo = (dead + 1) % Silos;
                var signedIn = await seat.Player.SignIn(_silos[seat.Silo].Port);
                Assert.Equal((1, table.Room), (signedIn.GetInt(GameKeys.Game), signedIn.GetInt(GameKeys.Room)));
            }
        // Those whose silos lived on never left the table: the restored room has them present before they enter again.
        var look = await stayed[0].Player.Look(_tables[0].Room);
        foreach (var other in stayed.Skip(1))
            Assert.Equal(1, look.Room.Players.Single(p => p.Seat == other.Player.Seat).State);
        for (var t = 0; t < _tables.Length; t++)
            TablePlay.Same(before[t], await TablePlay.LookAll(_tables[t].Players, _tables[t].Room), _tables[t].Room);
        Assert.True(_silos.Where((_, i) => i != dead).Any(s => s.Holds(_tables[0].Room)), "no survivor says it restored the room");

        foreach (var table in _tables)
        {
            await TablePlay.ToTheRoundsEnd(table.Players, table.Room);
            // Ten to start with, one for the room: charged once, at the first deal, whatever the silos did.
            var owner = table.Seats[0];
            var signedIn = await owner.Player.SignIn(_silos[owner.Silo].Port);
            Assert.Equal(9, signedIn.GetInt(GameKeys.Card));
        }
    }

    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(30));

    private sealed class Seat(string unionId, int silo)
    {
        public ScriptedPlayer Player { get; } = new(unionId);

        public int Silo { get; set; } = silo;
    }

    private sealed class Table(Seat[] seats)
    {
        public Seat[] Seats { get; } = seats;

        public ScriptedPlayer[] Players { get; } = [.. seats.Select(s => s.Player)];

        public int Room { get; set; }
    }
}
