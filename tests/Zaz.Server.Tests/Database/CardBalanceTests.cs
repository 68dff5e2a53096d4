using Zaz.Server.Storage;
using Zaz.Server.Tests.Core;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>Balances decided in memory, written later: no card spent twice, none lost across a restart.</summary>
public sealed class CardBalanceTests : IAsyncLifetime
{
    private readonly string _folder = TestGameServer.NewFolder();
    private ServerDatabase _database = null!;
    private SqliteUserStore _users = null!;

    public Task InitializeAsync()
    {
        Reopen();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _database.DisposeAsync();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private void Reopen()
    {
        _database = new ServerDatabase(_folder);
        _users = new SqliteUserStore(_database, startingCards: 10);
    }

    private async Task Restart()
    {
        await _database.DisposeAsync();
        Reopen();
    }

    private async Task<long> NewUser(string unionId) => (await _users.GetOrCreateByUnionIdAsync(unionId, unionId, 1, "", "127.0.0.1")).Id;

    [Theory]
    [InlineData(StoreBackend.Sqlite, 1, 64)]   // ten of sixty-four single charges pass
    [InlineData(StoreBackend.Sqlite, 3, 16)]   // three charges of three pass, one card stays
    [PostgresData(StoreBackend.Postgres, 1, 64)]
    [PostgresData(StoreBackend.Postgres, 3, 16)]
    public async Task Charges_at_once_against_one_balance_spend_each_card_once(string kind, int price, int charges)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var user = (await stores.Users.GetOrCreateByUnionIdAsync("u", "u", 1, "", "127.0.0.1")).Id;
        // The single server has one store per file; a cluster's servers each have their own, charging the same rows.
        IUserStore[] writers = kind == StoreBackend.Postgres ? [stores.Users, stores.Beside().Users] : [stores.Users];
        using var start = new Barrier(charges);
        var outcomes = new CardChange[charges];
        // Threads of their own, released together, so the charges truly meet.
        var threads = Enumerable.Range(0, charges).Select(i => new Thread(() =>
        {
            var users = writers[i % writers.Length];
            start.SignalAndWait();
            // Reads that race the charges (on SQLite the first one read keeps the balance in memory) change nothing.
            if (i % 3 == 0) users.GetByIdAsync(user).AsTask().GetAwaiter().GetResult();
            outcomes[i] = users.AddCards(user, -price);
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        var passed = outcomes.Count(c => c.Success);
        Assert.Equal(StoreBackend.StartingCards / price, passed);
        Assert.Equal(StoreBackend.StartingCards % price, (await stores.Users.GetByIdAsync(user))!.Cards);
        Assert.All(outcomes.Where(c => !c.Success), c => Assert.Equal(Reasons.NotEnoughCards, c.Reason));
        // Each passed charge saw a balance of its own.
        Assert.Equal(passed, outcomes.Where(c => c.Success).Select(c => c.Balance).Distinct().Count());

        await stores.RestartAsync();
        Assert.Equal(StoreBackend.StartingCards % price, (await stores.Users.GetByIdAsync(user))!.Cards);
    }

    [Fact]
    public async Task A_charge_queued_inside_a_unit_and_grants_queued_around_it_all_reach_the_disk()
    {
        var user = await NewUser("u");
        var other = await NewUser("v");
        using (_database.Writer.Unit())
        {
            Assert.True(_users.AddCards(user, -4).Success);
            // Queued at once, so it commits before the unit that was decided earlier. Waited for without an await:
            // the unit belongs to this thread, which the test must not leave inside it.
#pragma warning disable xUnit1031
            Task.Run(() => _users.AddCards(user, 7)).GetAwaiter().GetResult();
#pragma warning restore xUnit1031
            Assert.True(_users.AddCards(other, -10).Success);
        }
        Assert.False(_users.AddCards(other, -1).Success);
        Assert.Equal((13, 0), ((await _users.GetByIdAsync(user))!.Cards, (await _users.GetByIdAsync(other))!.Cards));

        await Restart();
        Assert.Equal((13, 0), ((await _users.GetByIdAsync(user))!.Cards, (await _users.GetByIdAsync(other))!.Cards));
        Assert.Equal(Reasons.UnknownUser, _users.AddCards(IUserStore.FirstId + 99, 1).Reason);
    }
}
