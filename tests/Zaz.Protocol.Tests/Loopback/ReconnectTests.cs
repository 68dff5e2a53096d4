using Microsoft.Extensions.Time.Testing;

namespace Zaz.Protocol.Tests;

public class ReconnectTests
{
    /// <summary>Draws the same number every time, so that each wait falls at one place in its range.</summary>
    private sealed class SameDraw(double draw) : Random
    {
        public override double NextDouble() => draw;
    }

    // The first attempt at once, then waits from 250 ms doubling to 4 s, each drawn between half and all of
    // its step: a minute on a closed port costs 20 attempts when every draw is the longest wait, 35 when every
    // one is the shortest. Before, the client dialled without a pause: 161 attempts in ten seconds.
    [Theory]
    [InlineData(0.0, 35, 2000)]
    [InlineData(0.5, 25, 3000)]
    [InlineData(0.999999, 20, 4000)]
    public async Task Attempts_at_a_closed_port_over_a_minute_go_at_once_then_space_out_to_a_few_seconds(
        double draw, int attempts, int longestWaitMs)
    {
        var clock = new FakeTimeProvider();
        var schedule = new ReconnectSchedule(new SameDraw(draw));
        var port = Waits.ClosedPort();
        var waits = new List<TimeSpan>();
        var elapsed = TimeSpan.Zero;

        // As the client does: one new connection per attempt, each started as soon as the last one failed.
        while (elapsed < TimeSpan.FromMinutes(1))
        {
            using var client = new ClientProbe(time: clock, schedule: schedule);
            client.Connection.Connect("127.0.0.1", port, "zaz", useWebTunnel: false, httpPort: 0);
            var wait = client.Connection.LastWait;
            clock.Advance(wait);
            Assert.StartsWith("connection False", await client.Next("connection"));
            Assert.Equal(wait > TimeSpan.Zero, client.Events.Contains("retry"));
            waits.Add(wait);
            elapsed += wait;
        }

        Assert.Equal(attempts, waits.Count);
        Assert.Equal(TimeSpan.Zero, waits[0]);
        Assert.Equal(longestWaitMs, waits.Max().TotalMilliseconds, precision: 0);
        Assert.True(waits.Zip(waits.Skip(1)).All(pair => pair.First <= pair.Second), string.Join(", ", waits));
    }

    [Fact]
    public async Task The_first_connection_after_a_failure_or_a_loss_is_a_resume_and_goes_at_once_after_a_loss()
    {
        await using var server = await TestServer.StartAsync();
        var schedule = new ReconnectSchedule(new Random(7));

        using (var first = new ClientProbe(schedule: schedule))
        {
            await first.ConnectAndLogin(server.Port);
            Assert.DoesNotContain("resume", first.Events);
            first.Connection.Disconnect();
            await first.Next("lost");
        }
        using (var afterLoss = new ClientProbe(schedule: schedule))
        {
            await afterLoss.ConnectAndLogin(server.Port);
            Assert.Equal(TimeSpan.Zero, afterLoss.Connection.LastWait);
            Assert.Equal(["connection True", "resume", "login u zaz"], afterLoss.Events);
        }
        using (var failed = new ClientProbe(schedule: schedule))
        {
            failed.Connection.Connect("127.0.0.1", Waits.ClosedPort(), "zaz", useWebTunnel: false, httpPort: 0);
            await failed.Next("connection False");
        }
        using var again = new ClientProbe(schedule: schedule);
        await again.ConnectAndLogin(server.Port);
        Assert.True(again.Connection.LastWait > TimeSpan.Zero);
        Assert.Equal(["retry", "connection True", "resume", "login u zaz"], again.Events);
    }
}
