/*
 * Follows the --add-cards option from its text on the command line to the balances in the store.
 * The first tests cover parsing, the next ones DevCards.ApplyAsync, and the last two run
 * Program.Main within the test process and judge it by its exit code. xUnit creates a new instance
 * for each test, so each has its own folder and database, in which new users start with 10 cards.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Server.Storage;

namespace Zaz.Server.Tests.Core;

public sealed class DevCardsTests : IDisposable
{
    /// <summary>
    /// Set before the constructor body runs, which opens the database in it.
    /// </summary>
    private readonly string _folder = TestGameServer.NewFolder();
    private readonly SqliteUserStore _users;

    public DevCardsTests() => _users = new SqliteUserStore(new ServerDatabase(_folder), startingCards: 10);

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can stop the folder from being
        // deleted. This clears the pools of the whole process, not just this test's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private async Task<long> NewUser(string unionId) => (await _users.GetOrCreateByUnionIdAsync(unionId, "dev", 1, "", "127.0.0.1")).Id;

    /// <summary>
    /// Covers the value given after a space or after an equals sign, where only the first one
    /// separates it from the option. A user named twice stays two entries; they are not merged.
    /// </summary>
    [Theory]
    [InlineData("--add-cards 100000=5", "100000=5")]
    [InlineData("--add-cards=123456=1000000", "123456=1000000")]
    [InlineData("--add-cards 100000=5 --port 1 --add-cards 100001=2 --add-cards 100000=1", "100000=5 100001=2 100000=1")]
    public void The_option_is_repeatable_and_keeps_its_order(string line, string grants)
    {
        var options = ServerOptionsLoader.Load(line.Split(' '));

        Assert.Equal(grants, string.Join(' ', options.AddCards));
    }

    /// <summary>
    /// Several values sit just outside a bound: 99999 is one below the lowest id, while 0 and
    /// 1000001 enclose the allowed numbers of cards. 99999999999 does not even fit an int.
    /// </summary>
    [Theory]
    [InlineData("100000", "\"100000\" is not <user id>=<cards>")]
    [InlineData("100000=5=6", "\"100000=5=6\" is not <user id>=<cards>")]
    [InlineData("=5", "\"\" in \"=5\" is not a user id")]
    [InlineData("alice=5", "\"alice\" in \"alice=5\" is not a user id")]
    [InlineData("99999=5", "\"99999\" in \"99999=5\" is not a user id; ids are whole numbers from 100000")]
    [InlineData("-100000=5", "is not a user id")]
    [InlineData("100000=", "\"\" in \"100000=\" is not a number of cards from 1 to 1000000")]
    [InlineData("100000=0", "\"0\" in \"100000=0\" is not a number of cards")]
    [InlineData("100000=-3", "\"-3\" in \"100000=-3\" is not a number of cards")]
    [InlineData("100000=1000001", "is not a number of cards from 1 to 1000000")]
    [InlineData("100000=99999999999", "is not a number of cards")]
    [InlineData("100000=2.5", "is not a number of cards")]
    public void A_bad_value_is_refused_with_what_is_wrong(string value, string message)
    {
        var error = Assert.Throws<ServerOptionsException>(() => ServerOptionsLoader.Load(["--add-cards", value]));

        Assert.StartsWith("--add-cards: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public async Task Every_grant_is_added_and_a_user_named_twice_gets_both()
    {
        var first = await NewUser("a");
        var second = await NewUser("b");

        var balances = await DevCards.ApplyAsync(_users, [new(first, 5), new(second, 1), new(first, 3)], NullLogger.Instance);

        // From 10 starting cards, 5 and 3 make 18 for the first user, and 1 makes 11 for the
        // second. The returned balances have one entry per user, with the final total.
        Assert.Equal(18, (await _users.GetByIdAsync(first))!.Cards);
        Assert.Equal(11, (await _users.GetByIdAsync(second))!.Cards);
        Assert.Equal(new Dictionary<long, int> { [first] = 18, [second] = 11 }, balances);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // The unknown user comes after a known one: the known one must not have been given anything.
        { "unknown", "there is no user 100099 in this server's data" },
        // Each grant alone fits; together they pass the limit.
        { "overflow", $"would hold more than {int.MaxValue} cards" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_grant_that_cannot_be_applied_stops_them_all_and_changes_nothing(string which, string message)
    {
        var known = await NewUser("a");
        List<DevCardGrant> grants = [new(known, 5)];
        if (which == "unknown")
            grants.Add(new DevCardGrant(100_099, 5));
        else
        {
            // Brings the balance to int.MaxValue - 8. One grant of 5 leaves room for 3 more; the
            // second would go 2 over.
            _users.AddCards(known, int.MaxValue - 10 - 8);
            grants.Add(new DevCardGrant(known, 5));
        }
        // Read after the setup above, so only what the grants do can make a difference.
        var before = (await _users.GetByIdAsync(known))!.Cards;

        var error = await Assert.ThrowsAsync<ServerOptionsException>(() => DevCards.ApplyAsync(_users, grants, NullLogger.Instance));

        Assert.StartsWith("--add-cards ", error.Message);
        Assert.Contains(message, error.Message);
        Assert.Equal(before, (await _users.GetByIdAsync(known))!.Cards);
    }

    [Fact]
    public async Task An_unknown_user_ends_the_program_with_the_bad_options_code_before_it_serves()
    {
        // The fresh data folder has no users, so 100000 is unknown. Should the server start
        // serving after all, Main would not return and the time limit would fail the test.
        var exit = await Program.Main(["--port", "0", "--http-port", "0", "--data", Path.Combine(_folder, "fresh"),
            "--add-cards", "100000=5"]).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(Program.ExitBadOptions, exit);
    }

    [Fact]
    public async Task A_server_that_cannot_start_adds_nothing_so_a_second_try_does_not_add_twice()
    {
        var user = await NewUser("a");
        // Holds a port picked by the system for the whole test, so the server cannot listen on it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port.ToString();

        // Uses the same data folder as _users, so a grant made by this run would show in the
        // balance read below.
        var exit = await Program.Main(["--port", port, "--http-port", "0", "--data", _folder,
            "--add-cards", $"{user}=5"]).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(Program.ExitStartFailed, exit);
        Assert.Equal(10, (await _users.GetByIdAsync(user))!.Cards);
    }
}
