/*
 * The database writer groups posted writes into units and transactions, and these tests pin down
 * what commits together, in which order, and what readers see meanwhile. Each test gets a
 * ServerDatabase in a new folder with one notes table; Note makes the writes and Notes reads back
 * what is committed, in insertion order. Hold parks the writer inside an open transaction, so that
 * later posts pile up behind it in a known state.
 */
using Microsoft.Data.Sqlite;
using Zaz.Server.Storage;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Database;

public sealed class DatabaseWriterTests : IAsyncLifetime
{
    private readonly string _folder = TestGameServer.NewFolder();
    private ServerDatabase _database = null!;

    public Task InitializeAsync()
    {
        _database = new ServerDatabase(_folder);
        // The UNIQUE text is what lets a test make a write fail on purpose, by posting the same
        // note twice.
        _database.Migrate("notes", ["CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT NOT NULL UNIQUE);"]);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _database.DisposeAsync();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static Action<WriteScope> Note(string text) =>
        scope => scope.Execute("INSERT INTO notes(text) VALUES ($text);", ("$text", text));

    private List<string> Notes()
    {
        using var connection = _database.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT text FROM notes ORDER BY id;";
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
        release.Wait(TimeSpan.FromSeconds(30));
    });

    [Fact]
    public async Task A_units_writes_commit_together_or_not_at_all_and_a_failed_unit_spoils_no_other()
    {
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var held = Hold(holding, release);
        holding.Wait();
        Task whole, broken, single;
        // Everything up to the release queues behind the held transaction, so both units and the
        // single write are waiting together when the writer gets to them.
        using (_database.Writer.Unit())
        {
            _ = _database.Writer.Post(Note("a1"));
            whole = _database.Writer.Post(Note("a2"));
        }
        using (_database.Writer.Unit())
        {
            _ = _database.Writer.Post(Note("b1"));
            // A nested unit joins the outer one; its failing write takes the outer unit's writes with it.
            using (_database.Writer.Unit())
                broken = _database.Writer.Post(Note("a1"));
        }
        single = _database.Writer.Post(Note("c"));
        release.Set();

        await Task.WhenAll(held, whole, single);
        // The first unit has already inserted "a1", so the second insert breaks the UNIQUE rule.
        // "b1" was valid by itself but is missing below, because it shared the failed unit.
        await Assert.ThrowsAsync<SqliteException>(() => broken);
        Assert.Equal(["held", "a1", "a2", "c"], Notes());
    }

    [Fact]
    public async Task What_waits_while_a_transaction_runs_commits_in_the_next_one_and_readers_never_wait()
    {
        await _database.Writer.Post(Note("before"));
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var held = Hold(holding, release);
        holding.Wait();
        // Taken while the held transaction is still open, so that one is counted in the difference
        // too.
        var before = _database.Writer.Stats;
        var posts = Enumerable.Range(0, 200).AsParallel().Select(i => _database.Writer.Post(Note("n" + i))).ToArray();

        // The writer sits in an open transaction: a reader sees the last commit, at once.
        Assert.Equal(["before"], Notes());
        release.Set();
        await Task.WhenAll(posts.Append(held));

        var after = _database.Writer.Stats;
        // One transaction is the held one, the other carries all 200 posts. The units are 200 + 1
        // held, and the rows one more, for "before".
        Assert.Equal(2, after.Transactions - before.Transactions);
        Assert.Equal(201, after.Units - before.Units);
        Assert.Equal(202, Notes().Count);
    }

    [Fact]
    public async Task A_write_waited_for_inside_a_unit_commits_at_once_and_the_unit_still_commits_whole()
    {
        Task? rest = null;
        List<string>? seenInside = null;
        // On a thread of its own, so a wait that never ends fails the test instead of hanging it.
        var thread = new Thread(() =>
        {
            using (_database.Writer.Unit())
            {
                rest = _database.Writer.Post(Note("in the unit"));
                // Run blocks until its write is committed. Had it joined the open unit, it would
                // wait for a commit that cannot come before the unit closes.
                _database.Writer.Run(scope => scope.Execute("INSERT INTO notes(text) VALUES ('waited for');"));
                seenInside = Notes();
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the wait inside the unit never ended");

        await rest!;
        Assert.Equal(["waited for"], seenInside);
        // Ids follow insertion order, so the waited-for write went in first although it was posted
        // second.
        Assert.Equal(["waited for", "in the unit"], Notes());
    }

    [Fact]
    public async Task What_was_queued_is_committed_before_the_writer_stops_and_later_posts_fail()
    {
        var queued = Enumerable.Range(0, 50).Select(i => _database.Writer.Post(Note("q" + i))).ToArray();
        await _database.DisposeAsync();
        await Task.WhenAll(queued);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => _database.Writer.Post(Note("late")));

        // Reopening the same folder proves the notes reached the disk, and gives DisposeAsync a
        // live database to close.
        _database = new ServerDatabase(_folder);
        Assert.Equal(50, Notes().Count);
    }
}
