using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Protocol;
using Zaz.Protocol.Server;

namespace Zaz.Server.Tests.Core;

public class ReplyTimeTests
{
    [Fact]
    public async Task Each_command_is_timed_once_from_its_dispatch_to_its_first_reply_under_its_own_name()
    {
        // Other tests dispatch in this process at the same time: the commands here have names of their own.
        var command = "ReplyTime" + Guid.NewGuid().ToString("N");
        var seen = new ConcurrentQueue<(string Command, double Ms)>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, l) =>
        {
            // By name: the instrument is published while the class that holds it is still being set up.
            if (instrument.Meter.Name == ServerMetrics.MeterName && instrument.Name == ServerMetrics.ReplyTimeName)
                l.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<double>((_, ms, tags, _) =>
        {
            var name = tags.ToArray().FirstOrDefault(t => t.Key == "command").Value as string;
            if (name is not null && name.StartsWith(command, StringComparison.Ordinal)) seen.Enqueue((name, ms));
        });
        listener.Start();
        var router = new CommandRouter(NullLogger.Instance);
        router.Register(command, async context =>
        {
            await Task.Delay(30);
            context.ReplySuccess();
            // A second answer (a handler that also fails after answering) is not a second reply time.
            context.ReplySuccess();
        }, beforeSignIn: true);
        var session = new QuietSession();

        await router.DispatchAsync(session, user: null, command, new TypedObject().PutInt("father", 3));
        await router.DispatchAsync(session, user: null, command + "Unknown", new TypedObject());

        var times = seen.ToArray();
        Assert.Equal(2, times.Length);
        Assert.Equal(command, times[0].Command);
        Assert.True(times[0].Ms >= 29, $"timed from the reply instead of the dispatch: {times[0].Ms} ms");
        // Refused by the router itself (no such command): timed as well, under the name it came with.
        Assert.Equal(command + "Unknown", times[1].Command);
        Assert.Equal(3, session.Sent);
    }

    private sealed class QuietSession : ISession
    {
        public int Sent { get; private set; }
        public long Id => 1;
        public string? UserName => "u";
        public string? Zone => "zaz";
        public IPAddress RemoteAddress => IPAddress.Loopback;
        public bool IsConnected => true;
        public void Send(string command, TypedObject data) => Sent++;
        public void Close(string reason) { }
    }
}
