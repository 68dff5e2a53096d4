using System.Diagnostics;

namespace Zaz.Load;

/// <summary>The serve mode of this same program, started as a child process and spoken to over its stdin.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <param name="serveArgs">More arguments of the serve mode after the most sessions (see <see cref="ServeMode"/>).</param>
    public static ServerProcess Start(int maxSessions, params string[] serveArgs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell this program's path");
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host ("dotnet Zaz.Load.dll"), the child needs the assembly named.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add(maxSessions.ToString());
        foreach (var arg in serveArgs) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        var first = process.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith("PORT ", StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the server process said: " + (first ?? "(nothing)"));
        }
        return new ServerProcess(process, int.Parse(first[5..]));
    }

    public int Id => _process.Id;

    public MemoryReading Measure()
    {
        _process.StandardInput.WriteLine("measure");
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended");
        var parts = line.Split(' ');
        return new MemoryReading(long.Parse(parts[1]), long.Parse(parts[2]), int.Parse(parts[3]),
            parts.Length > 4 ? int.Parse(parts[4]) : -1, parts.Length > 5 ? int.Parse(parts[5]) : -1,
            parts.Length > 6 ? long.Parse(parts[6]) : -1);
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) _process.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}

/// <summary>
/// Server memory: managed heap after a full collection (null when unknown), resident set, signed-in
/// sessions, open rooms, thread-pool threads and the processor time used so far in milliseconds (-1 when
/// unknown).
/// </summary>
internal sealed record MemoryReading(long? Managed, long Resident, int SignedIn, int Rooms = -1, int Threads = -1,
    long CpuMs = -1)
{
    /// <summary>The resident set of any process, from /proc, for a server started elsewhere.</summary>
    public static MemoryReading OfProcess(int pid)
    {
        using var process = Process.GetProcessById(pid);
        return new MemoryReading(null, process.WorkingSet64, -1);
    }
}
