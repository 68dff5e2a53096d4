using Zaz.Protocol;
using Zaz.Server.Cluster.Sessions;

namespace Zaz.Server.Cluster.Tests;

/// <summary>A silo's sessions as the test sees them: every delivery kept, in the order it came.</summary>
internal sealed class RecordingSink : ISessionSink
{
    private readonly List<(Delivery Delivery, CommandMessage Message)> _heard = [];

    public Task Deliver(IReadOnlyList<Delivery> deliveries)
    {
        lock (_heard)
            foreach (var delivery in deliveries)
                _heard.Add((delivery, Frames.Decode(delivery.Frame)));
        return Task.CompletedTask;
    }

    /// <summary>The sessions the rooms closed, with why.</summary>
    public List<(long UserId, long SessionId, string Reason)> Closed { get; } = [];

    public Task Close(long userId, long sessionId, string reason)
    {
        lock (Closed) Closed.Add((userId, sessionId, reason));
        return Task.CompletedTask;
    }

    public int Count
    {
        get
        {
            lock (_heard) return _heard.Count;
        }
    }

    public (Delivery Delivery, CommandMessage Message) this[int index]
    {
        get
        {
            lock (_heard) return _heard[index];
        }
    }

    /// <summary>The first answer to <paramref name="command"/> heard from <paramref name="from"/> on.</summary>
    public async Task<TypedObject> Answer(string command, int from, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            lock (_heard)
                for (var i = from; i < _heard.Count; i++)
                    if (_heard[i].Delivery.SessionId != 0 && _heard[i].Message.Command == command)
                        return _heard[i].Message.Data;
            await Task.Delay(5);
        }
        throw new TimeoutException($"no answer to {command}");
    }
}
