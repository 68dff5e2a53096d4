namespace Zaz.Load;

/// <summary>The servers under load: where the players connect, and readings of what they use.</summary>
internal interface ILoadTarget : IDisposable
{
    /// <summary>The game ports on 127.0.0.1; player i connects to the (i mod count)th.</summary>
    IReadOnlyList<int> Ports { get; }

    /// <summary>The process ids, for the log.</summary>
    string Ids { get; }

    /// <summary>"server" or "workstation".</summary>
    string GarbageCollector { get; }

    /// <summary>The processors each server may run on.</summary>
    int Processors { get; }

    /// <summary>A reading that leaves the servers' heaps alone.</summary>
    MemoryReading Measure();

    /// <summary>A reading after full collections; null where the servers cannot be asked for one.</summary>
    MemoryReading? Weigh();

    /// <summary>The servers' own timings since the last call; null where the servers cannot be asked for them.</summary>
    ServerTimingsReading? Timings() => null;
}
