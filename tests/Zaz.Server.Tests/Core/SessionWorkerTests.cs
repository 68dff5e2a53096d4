/*
 * Posts 200 steps to one SessionWorker and checks that they run singly and in order, that a
 * throwing step does not stop the rest, and that the final step runs last. Completion is awaited
 * before anything is checked, so the results are settled by then.
 */
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Zone;

namespace Zaz.Server.Tests.Core;

public class SessionWorkerTests
{
    [Fact]
    public async Task Commands_run_in_order_never_overlapping_and_the_last_step_after_all_of_them()
    {
        var permit = new Permit();
        var worker = new SessionWorker(new QuietSession(), NullLogger.Instance, permit);
        var ran = new List<int>();
        var inside = 0;
        var overlapped = false;

        // Posted from one thread, as the reader posts; every third step awaits, so later ones queue behind it.
        for (var i = 0; i < 200; i++)
        {
            var step = i;
            worker.Post(async () =>
            {
                // An old value of 1 means another step has entered and not yet left.
                if (Interlocked.Exchange(ref inside, 1) == 1) overlapped = true;
                // Steps 0, 3, 6 and so on give up the thread while still inside, which is when an
                // overlap would show.
                if (step % 3 == 0) await Task.Yield();
                Volatile.Write(ref inside, 0);
                if (step == 7) throw new InvalidOperationException("a broken step");
                lock (ran) ran.Add(step);
            });
        }
        worker.Finish(() =>
        {
            lock (ran) ran.Add(-1);
            return ValueTask.CompletedTask;
        });
        // Posted after Finish, so it must never run or disturb Completion.
        worker.Post(() => throw new InvalidOperationException("posted after the end"));
        await worker.Completion.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(overlapped, "two steps of one session ran at once");
        // Step 7 throws before it records itself, so only its number is missing; -1 must close the
        // list.
        Assert.Equal([.. Enumerable.Range(0, 200).Where(i => i != 7), -1], ran);
        Assert.True(permit.Released);
    }

    private sealed class Permit : IDisposable
    {
        public bool Released { get; private set; }
        public void Dispose() => Released = true;
    }

    private sealed class QuietSession : ISession
    {
        public long Id => 1;
        public string? UserName => "u";
        public string? Zone => "zaz";
        public IPAddress RemoteAddress => IPAddress.Loopback;
        public bool IsConnected => true;
        public void Send(string command, TypedObject data) { }
        public void Close(string reason) { }
    }
}
