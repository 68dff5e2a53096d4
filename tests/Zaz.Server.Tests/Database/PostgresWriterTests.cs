/*
 * Runs the write queue of PostgresDatabase against a database created for the test, with one notes
 * table whose unique text column lets a repeated text serve as the failing write. A test parks the
 * writer inside a transaction with Hold, queues units and single writes behind it, then sets the
 * release event. Notes reads back what was committed over a connection of its own, so the lists
 * compared show both which rows survived and in what order they were inserted.
 */
using Npgsql;
using Zaz.Server.Postgres;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>The queue of writes to the cluster's database: whole units, in order, and units that ask the database.</summary>
public sealed class PostgresWriterTests : IAsyncLifetime
{
    private PostgresDatabase _database = null!;

    public async Task InitializeAsync()
    {
        // With a skip reason set no database is made and _database stays null, which is why
        // DisposeAsync checks for null.
        if (PostgresConditions.SkipReason is not null) return;
        _database = new PostgresDatabase(await (await PostgresServer.Shared).CreateDatabaseAsync());
        _database.Migrate("notes", ["CREATE TABLE notes (id BIGSERIAL PRIMARY KEY, text TEXT NOT NULL UNIQUE);"]);
    }

    public async Task DisposeAsync()
    {
        if (_database is not null) await _database.DisposeAsync();
    }

    private static Action<PostgresScope> Note(string text) =>
        scope => scope.Execute("INSERT INTO notes (text) VALUES (@text);", ("text", text));

    /// <summary>
    /// Ordering by the serial id gives the order of insertion; ids used up by rolled back inserts
    /// leave gaps but don't disturb that order.
    /// </summary>
    private List<string> Notes()
    {
        using var connection = _database.Open();
        using var query = new NpgsqlCommand("SELECT text FROM notes ORDER BY id;", connection);
        using var reader = query.ExecuteReader();
        var notes = new List<string>();
        while (reader.Read()) notes.Add(reader.GetString(0));
        return notes;
    }

    /// <summary>Holds the writer inside its transaction until <paramref name="release"/> is set.</summary>
    private Task Hold(ManualResetEventSlim holding, ManualResetEventSlim release) => _database.Writer.Post(scope =>
    {
        Note("held")(scope);
        holding.Set();
        // The time limit frees the writer even if a test fails before it sets the event.
        release.Wait(TimeSpan.FromSeconds(30));
    });

    [PostgresFact]
    public async Task A_units_writes_commit_together_or_not_at_all_and_a_failed_unit_spoils_no_other()
    {
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var held = Hold(holding, release);
        holding.Wait();
        Task whole, broken, single;
        using (_database.Writer.Unit())
        {
            _ = _database.Writer.Post(Note("a1"));
            whole = _database.Writer.Post(Note("a2"));
        }
        using (_database.Writer.Unit())
        {
            // "b1" would be accepted by itself. It is missing from the final list because the
            // inner unit belongs to the outer one, so the duplicate "a1" posted there undoes both.
            _ = _database.Writer.Post(Note("b1"));
            using (_database.Writer.Unit())
                broken = _database.Writer.Post(Note("a1"));
        }
        // Posted outside any unit and after the failing one, so its success shows that the failure
        // stays with its own unit.
        single = _database.Writer.Post(Note("c"));
        release.Set();

        await Task.WhenAll(held, whole, single);
        var refused = await Assert.ThrowsAsync<PostgresException>(() => broken);
        Assert.Equal(PostgresErrorCodes.UniqueViolation, refused.SqlState);
        Assert.Equal(["held", "a1", "a2", "c"], Notes());
        // The writer goes on after a batch it had to take apart.
        await _database.Writer.Post(Note("d"));
        Assert.Equal("d", Notes()[^1]);
    }

    [PostgresFact]
    public async Task A_unit_that_asks_the_database_commits_after_what_was_queued_before_it_and_with_its_own_writes()
    {
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var held = Hold(holding, release);
        holding.Wait();
        var earlier = _database.Writer.Post(Note("queued before"));
        Task unit;
        long seen;
        using (_database.Writer.Unit())
        {
            unit = _database.Writer.Post(Note("with the answer"));
            // It waits for what was queued before it, held here until the writer is let go.
            var releasing = Task.Delay(200).ContinueWith(_ => release.Set());
            // Now blocks this thread until it has its answer, so the release has to come from
            // another task. The count is 2, "held" and "queued before": the unit's own note,
            // though posted earlier, is not yet in the table when the question is answered.
            seen = _database.Writer.Now(scope => (long)scope.Scalar("SELECT count(*) FROM notes;")!);
            await releasing;
        }
        await Task.WhenAll(held, earlier, unit);
        Assert.Equal(2, seen);
        Assert.Equal(["held", "queued before", "with the answer"], Notes());

        // A unit that fails takes back what its answer changed.
        Task failed;
        using (_database.Writer.Unit())
        {
            // This insert succeeds at once and "decided" is a new text. Only the later duplicate
            // "held" fails, so the absence of "decided" afterwards proves that both ran in one
            // transaction.
            _database.Writer.Now(scope => scope.Scalar("INSERT INTO notes (text) VALUES ('decided') RETURNING id;"));
            failed = _database.Writer.Post(Note("held"));
        }
        await Assert.ThrowsAsync<PostgresException>(() => failed);
        Assert.Equal(["held", "queued before", "with the answer"], Notes());
    }
}
