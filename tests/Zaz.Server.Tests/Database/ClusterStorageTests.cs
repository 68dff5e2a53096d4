using Npgsql;
using Zaz.Server.Postgres;
using Zaz.Server.Storage;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>
/// Servers of a cluster sharing one PostgreSQL database: what one server's room step wrote is what the next server to
/// hold the room finds, whether the first server stopped or was cut off.
/// </summary>
public sealed class ClusterStorageTests
{
    private const int RoomNo = 654321;

    /// <summary>One server's stores; its connections carry its name, so a test can cut them all off at once.</summary>
    private sealed class Server(string connectionString, string name) : IAsyncDisposable
    {
        public PostgresDatabase Database { get; } =
            new(new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = name }.ConnectionString);

        public PostgresUserStore Users => field ??= new PostgresUserStore(Database, StoreBackend.StartingCards);
        public PostgresRoomJournal Journal => field ??= new PostgresRoomJournal(Database);

        /// <summary>As a process killed would: every connection dropped, nothing committed that was not already.</summary>
        public void CutOff()
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            using var kill = new NpgsqlCommand(
                "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name;", connection);
            kill.Parameters.AddWithValue("name", name);
            kill.ExecuteScalar();
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                await Database.DisposeAsync();
            }
            catch (NpgsqlException)
            {
                // A server cut off has nothing left to close.
            }
        }
    }

    [PostgresFact]
    public async Task A_rooms_charge_lands_with_the_snapshot_that_says_it_was_dealt_or_not_at_all()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        await using var first = new Server(connectionString, "first");
        var owner = (await first.Users.GetOrCreateByUnionIdAsync("owner", "owner", 1, "", "")).Id;
        using (first.Journal.Step())
            first.Journal.Save(RoomNo, 1, 0, [1]);
        await first.Database.Writer.Flush();

        // The first server charges at the deal and is cut off before its step commits.
        using (first.Journal.Step())
        {
            Assert.True(first.Users.AddCards(owner, -3).Success);
            first.Journal.Save(RoomNo, 2, 0, [2]);
            first.CutOff();
        }

        // The next server finds the room as before the deal and the cards unspent, deals and charges once.
        await using var second = new Server(connectionString, "second");
        var entry = (await second.Journal.HoldAsync(RoomNo))!;
        Assert.Equal((1L, "01"), (entry.Step, Convert.ToHexString(entry.Snapshot)));
        Assert.Equal(StoreBackend.StartingCards, (await second.Users.GetByIdAsync(owner))!.Cards);
        Task dealt;
        using (second.Journal.Step())
        {
            Assert.Equal(StoreBackend.StartingCards - 3, second.Users.AddCards(owner, -3).Balance);
            second.Journal.Save(RoomNo, 2, 0, [2]);
            dealt = second.Database.Writer.Post(_ => { });
        }
        await dealt;

        // A third, after the second was cut off once its step had committed, finds the room dealt and paid for.
        second.CutOff();
        await using var third = new Server(connectionString, "third");
        Assert.Equal(new byte[] { 2 }, (await third.Journal.HoldAsync(RoomNo))!.Snapshot);
        Assert.Equal(StoreBackend.StartingCards - 3, (await third.Users.GetByIdAsync(owner))!.Cards);
        Assert.Equal([RoomNo], third.Journal.OpenRooms().Select(e => e.RoomNumber));
    }

    [PostgresFact]
    public async Task Two_servers_racing_for_one_room_never_both_keep_its_steps_and_the_taker_reads_the_last_step_kept()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        await using var first = new Server(connectionString, "first");
        await using var second = new Server(connectionString, "second");
        var owner = (await first.Users.GetOrCreateByUnionIdAsync("owner", "owner", 1, "", "")).Id;
        var lost = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Assert.Null(await first.Journal.HoldAsync(RoomNo, opening: true, () => lost.TrySetResult()));

        // The first server steps the room as fast as its commits go while the second takes the room in the middle of it.
        var kept = new List<(long Step, Task Written)>();
        var firstKept = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stepping = Task.Run(async () =>
        {
            for (long step = 1; !lost.Task.IsCompleted && step < 20_000; step++)
            {
                Task written;
                using (first.Journal.Step())
                {
                    first.Journal.Save(RoomNo, step, 0, BitConverter.GetBytes(step));
                    written = first.Database.Writer.Post(_ => { });
                }
                lock (kept) kept.Add((step, written));
                if (step % 4 == 0) await written.ContinueWith(_ => firstKept.TrySetResult());
            }
        });
        await firstKept.Task.WaitAsync(TimeSpan.FromSeconds(30));
        await Task.Delay(50);
        var taken = await second.Journal.HoldAsync(RoomNo);
        await lost.Task.WaitAsync(TimeSpan.FromSeconds(30));
        await stepping;
        await first.Database.Writer.Flush();

        // What the taker read is the last step the first server kept: every step after it was refused whole.
        Assert.NotNull(taken);
        (long Step, Task Written)[] steps;
        lock (kept) steps = [.. kept];
        await Task.WhenAll(steps.Select(s => s.Written.ContinueWith(_ => { })));
        var committed = steps.Where(s => s.Written.IsCompletedSuccessfully).Select(s => s.Step).ToArray();
        Assert.Equal(taken.Step, committed.Max());
        Assert.Equal(taken.Step, BitConverter.ToInt64(taken.Snapshot));
        Assert.All(steps.Where(s => s.Step > taken.Step), s => Assert.True(s.Written.IsFaulted));
        Assert.Equal(committed, steps.Select(s => s.Step).Where(step => step <= taken.Step));

        // The taker goes on; the one that lost it has its next step refused, charge and all.
        using (second.Journal.Step())
            second.Journal.Save(RoomNo, taken.Step + 1, 0, [7]);
        Task refused;
        using (first.Journal.Step())
        {
            Assert.True(first.Users.AddCards(owner, -1).Success);
            first.Journal.Save(RoomNo, taken.Step + 50, 0, [9]);
            refused = first.Database.Writer.Post(_ => { });
        }
        await Assert.ThrowsAnyAsync<Npgsql.PostgresException>(() => refused);
        await second.Database.Writer.Flush();
        Assert.Equal(new byte[] { 7 }, (await second.Journal.HoldAsync(RoomNo))!.Snapshot);
        Assert.Equal(StoreBackend.StartingCards, (await second.Users.GetByIdAsync(owner))!.Cards);
    }

    [PostgresFact]
    public async Task A_charge_decided_on_the_balance_read_before_its_step_lands_with_the_step_or_refuses_it_whole()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        await using var server = new Server(connectionString, "server");
        var owner = (await server.Users.GetOrCreateByUnionIdAsync("owner", "owner", 1, "", "")).Id;
        var read = (await server.Users.GetByIdAsync(owner))!.Cards;

        Task dealt;
        using (server.Journal.Step())
        {
            Assert.Equal(CardChange.Done(read - 4), server.Users.ChargeRead(owner, 4, read));
            server.Journal.Save(RoomNo, 1, 0, [1]);
            dealt = server.Database.Writer.Post(_ => { });
        }
        await dealt;
        Assert.Equal(read - 4, (await server.Users.GetByIdAsync(owner))!.Cards);
        Assert.Equal(CardChange.Refused(1, Reasons.NotEnoughCards), server.Users.ChargeRead(owner, 4, 1));

        // Read too high (cards spent elsewhere meanwhile): the table refuses the charge and the step goes with it.
        Task refused;
        using (server.Journal.Step())
        {
            Assert.True(server.Users.ChargeRead(owner, read, read).Success);
            server.Journal.Save(RoomNo, 2, 0, [2]);
            refused = server.Database.Writer.Post(_ => { });
        }
        await Assert.ThrowsAnyAsync<Npgsql.PostgresException>(() => refused);
        Assert.Equal(read - 4, (await server.Users.GetByIdAsync(owner))!.Cards);
        Assert.Equal(new byte[] { 1 }, (await server.Journal.HoldAsync(RoomNo))!.Snapshot);
    }

    [PostgresFact]
    public async Task Steps_the_writer_committed_are_there_for_the_next_server_though_the_first_never_closed()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        var first = new Server(connectionString, "writer");
        Task last = Task.CompletedTask;
        for (var step = 1; step <= 50; step++)
            using (first.Journal.Step())
            {
                first.Journal.Save(RoomNo, step, 7, BitConverter.GetBytes(step));
                last = first.Database.Writer.Post(_ => { });
            }
        await last;
        first.CutOff();

        await using var next = new Server(connectionString, "next");
        var entry = Assert.Single(next.Journal.OpenRooms());
        Assert.Equal((RoomNo, 50L, 7, 50), (entry.RoomNumber, entry.Step, entry.RecordId, BitConverter.ToInt32(entry.Snapshot)));
        await first.DisposeAsync();
    }

    [PostgresFact]
    public async Task When_the_database_restarts_only_the_writes_of_that_moment_fail_and_the_stores_go_on()
    {
        await using var database = await PostgresServer.StartAsync();
        await using var server = new Server(await database.CreateDatabaseAsync(), "server");
        var user = (await server.Users.GetOrCreateByUnionIdAsync("u", "u", 1, "", "")).Id;
        server.Journal.Save(RoomNo, 1, 0, [1]);
        await server.Database.Writer.Flush();

        await database.RestartAsync();
        // The writer's connection and those in the pool died with the server: a first write may fail, not all after.
        var atRestart = server.Database.Writer.Post(scope => scope.Execute("SELECT 1;"));
        await Task.WhenAny(atRestart);
        // Likewise a first read, on a connection the readers' pool kept from before.
        await Task.WhenAny(server.Journal.OpenRoomNumbersAsync().AsTask());
        // A step that charges (in a transaction of its own) and one that only queues its snapshot.
        using (server.Journal.Step())
        {
            Assert.True(server.Users.AddCards(user, -1).Success);
            server.Journal.Save(RoomNo, 2, 0, [2]);
        }
        using (server.Journal.Step())
            server.Journal.Save(RoomNo + 1, 1, 0, [3]);
        await server.Database.Writer.Flush();
        Assert.Equal(["02", "03"], server.Journal.OpenRooms().Select(e => Convert.ToHexString(e.Snapshot)));
        Assert.Equal(StoreBackend.StartingCards - 1, (await server.Users.GetByIdAsync(user))!.Cards);
    }

    [PostgresFact]
    public async Task Servers_starting_at_once_on_a_new_database_apply_each_schema_step_once()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        using var start = new Barrier(6);
        var servers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Task.Run(() =>
        {
            start.SignalAndWait();
            var server = new Server(connectionString, $"starting-{i}");
            _ = server.Journal;
            _ = server.Users;
            OrleansClusteringSchema.Migrate(server.Database);
            return server;
        })));
        try
        {
            Assert.All(new[] { (PostgresRoomJournal.SchemaName, 2), (PostgresUserStore.SchemaName, 1), (OrleansClusteringSchema.SchemaName, 1) },
                module => Assert.Equal(module.Item2, servers[0].Database.SchemaVersion(module.Item1)));
            // A server that knows fewer steps than the database has is refused, not let loose on a newer schema.
            var refused = Assert.Throws<InvalidOperationException>(() => servers[0].Database.Migrate(PostgresUserStore.SchemaName, []));
            Assert.Contains("newer", refused.Message);
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task A_starting_server_ends_the_records_of_rooms_that_are_gone_and_not_of_those_another_server_plays()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        await using var playing = new Server(connectionString, "playing");
        var records = new PostgresRecordStore(playing.Database);
        var gone = records.SaveRound(Records.RecordStoreTests.Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 111111));
        var elsewhere = records.SaveRound(Records.RecordStoreTests.Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 222222));
        var restoredHere = records.SaveRound(Records.RecordStoreTests.Round(0, 1, [2, -1, -1], [2, -1, -1], roomNo: 333333));
        playing.Journal.Save(222222, 5, elsewhere, [1]);
        await playing.Database.Writer.Flush();

        await using var starting = new Server(connectionString, "starting");
        await new PostgresRecordStore(starting.Database).EndRecordsExcept([restoredHere]);

        await using var connection = starting.Database.Open();
        await using var query = new NpgsqlCommand("SELECT id FROM record_rooms WHERE ended ORDER BY id;", connection);
        await using var reader = await query.ExecuteReaderAsync();
        var ended = new List<int>();
        while (await reader.ReadAsync()) ended.Add(reader.GetInt32(0));
        Assert.Equal([gone], ended);
    }
}
