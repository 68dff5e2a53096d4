namespace Zaz.Bench;

/// <summary>
/// Asks the kernel to keep every processor out of its idle halt while held, when the environment variable
/// <c>ZAZ_BENCH_AWAKE</c> is 1 and the process may (root). On a virtual machine whose idle processors halt, a
/// thread blocked in <c>recv</c> otherwise pays tens of microseconds to wake, and a round trip measures the
/// machine's idleness more than the code. Held by the whole benchmark process, so every case of a run is
/// measured the same way; given back when disposed or when the process ends.
/// </summary>
internal sealed class AwakeProcessors : IDisposable
{
    private const string LatencyDevice = "/dev/cpu_dma_latency";

    private readonly FileStream? _request;

    private AwakeProcessors(FileStream? request) => _request = request;

    /// <summary>Whether the processors are held awake.</summary>
    public bool Held => _request is not null;

    public static AwakeProcessors FromEnvironment()
    {
        if (Environment.GetEnvironmentVariable("ZAZ_BENCH_AWAKE") != "1" || !File.Exists(LatencyDevice)) return new(null);
        try
        {
            var request = new FileStream(LatencyDevice, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            // A latency of 0 µs: no idle state but polling may be entered while the file stays open.
            request.Write(BitConverter.GetBytes(0));
            request.Flush();
            return new(request);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Console.Error.WriteLine($"// processors not held awake: {e.Message}");
            return new(null);
        }
    }

    public void Dispose() => _request?.Dispose();
}
