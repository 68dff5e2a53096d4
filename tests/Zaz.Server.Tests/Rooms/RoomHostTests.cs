/*
 * Checks how RoomHost runs the steps posted to one room: one at a time, in order, to the end after
 * a stop, and again whenever the room has something due. TryPost returns whether the step was
 * taken and hands out a task that ends with the step, so tests wait on that task and not on
 * delays. Read builds on this to fetch a value from inside a step, which keeps access to the room
 * on the host. The wake-up test gives the host the fixture's manual clock, so time moves only when
 * the test advances it.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Rooms;
using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Tests.Rooms;

public class RoomHostTests
{
    [Fact]
    public async Task Steps_from_many_threads_run_one_at_a_time_in_each_poster_order_whether_run_on_the_poster_or_not()
    {
        const int posters = 8, each = 300;
        var host = new RoomHost(new TableFixture().Room, new NoJournal(), NullLogger.Instance);
        // A plain list without a lock: it depends on the host never running two steps at once.
        var ran = new List<(int Poster, int Step)>();
        var inside = 0;
        var overlapped = false;

        var posted = await Task.WhenAll(Enumerable.Range(0, posters).Select(poster => Task.Run(() =>
        {
            var done = new List<Task>();
            for (var i = 0; i < each; i++)
            {
                // A for loop has one variable shared by its closures, so a step that runs later
                // would otherwise record a later number.
                var step = i;
                // Even steps ask to run on the posting thread and odd ones do not, so both ways
                // are mixed within each poster's sequence.
                Assert.True(host.TryPost(_ =>
                {
                    // Exchange returns the old value; 1 means another step has entered and not yet
                    // reached the write that resets it.
                    if (Interlocked.Exchange(ref inside, 1) == 1) overlapped = true;
                    ran.Add((poster, step));
                    Volatile.Write(ref inside, 0);
                }, out var finished, here: step % 2 == 0));
                done.Add(finished);
            }
            return done;
        })));
        await Task.WhenAll(posted.SelectMany(d => d)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(overlapped, "two steps of one room ran at once");
        Assert.Equal(posters * each, ran.Count);
        // Posters may interleave freely, but each one's own steps must read 0 to 299 in order.
        foreach (var poster in ran.GroupBy(r => r.Poster))
            Assert.Equal(Enumerable.Range(0, each), poster.Select(r => r.Step));
    }

    [Fact]
    public async Task A_stopped_host_runs_what_was_posted_then_ends_and_refuses_more()
    {
        var host = new RoomHost(new TableFixture().Room, new NoJournal(), NullLogger.Instance);
        var ran = 0;
        host.TryPost(_ => ran++, out var first);
        // The exception belongs to this step's task alone; the host's Completion below must still
        // end normally.
        host.TryPost(_ => throw new InvalidOperationException("a broken step"), out var broken, here: true);

        host.Stop();
        await host.Completion.WaitAsync(TimeSpan.FromSeconds(10));

        await first;
        await Assert.ThrowsAsync<InvalidOperationException>(() => broken);
        Assert.Equal(1, ran);
        Assert.False(host.TryPost(_ => ran++, out _, here: true));
        Assert.Equal(1, ran);
    }

    [Fact]
    public async Task A_host_wakes_its_room_at_each_due_time_its_steps_set_and_not_before()
    {
        var table = new TableFixture();
        var host = new RoomHost(table.Room, new NoJournal(), NullLogger.Instance, wakeOn: table.Time);
        await Read(host, _ => table.Open());
        await Read(host, _ => TableFixture.Ok(table.Send(TableFixture.Guest, GameCommands.GHZEnterRoom, new TypedObject().PutInt("no", TableFixture.Number))));

        table.Time.Advance(TableFixture.FillDelay - TimeSpan.FromTicks(1));
        Assert.Null(await Read(host, r => r.ViewOf(0)));
        table.Time.Advance(TimeSpan.FromTicks(1));
        Assert.NotNull(await Read(host, r => r.ViewOf(0)));

        // Both people gone: the room plays every seat, each move due at a time the step before set.
        await Read(host, r => { r.Disconnected(TableFixture.Owner.Id); r.Disconnected(TableFixture.Guest.Id); return 0; });
        var woken = 0;
        // Each round stops one tick short of the due time and expects no change, then adds the
        // tick and expects a new due time. The cap of 50 ends the loop if play goes on.
        while (await Read(host, r => r.NextDue) is { } due && woken < 50)
        {
            table.Time.Advance(due - table.Time.GetUtcNow() - TimeSpan.FromTicks(1));
            Assert.Equal(due, await Read(host, r => r.NextDue));
            table.Time.Advance(TimeSpan.FromTicks(1));
            Assert.NotEqual(due, await Read(host, r => r.NextDue));
            woken++;
        }
        Assert.True(woken > 3, $"woken {woken} times");
        host.Stop();
        await host.Completion.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>What <paramref name="read"/> finds in a step posted after everything posted so far.</summary>
    private static async Task<T> Read<T>(RoomHost host, Func<Room, T> read)
    {
        var value = default(T)!;
        // The step writes the value before its task completes, so it is set once the wait ends; an
        // exception in the reader surfaces from that same wait.
        Assert.True(host.TryPost(r => value = read(r), out var done));
        await done.WaitAsync(TimeSpan.FromSeconds(10));
        return value;
    }

    private sealed class NoJournal : IRoomJournal
    {
        /// <summary>
        /// The caller needs something to dispose, and an empty memory stream does for that.
        /// </summary>
        public IDisposable Step() => new MemoryStream();
        public void Save(int roomNumber, long step, int recordId, byte[] snapshot) { }
        public void Remove(int roomNumber) { }
        public IReadOnlyList<JournalEntry> OpenRooms() => [];
    }
}
