using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zaz.Server.Tests.Restart;

/// <summary>
/// A built server program run as a child process on loopback: what it prints is kept, and its game port is read
/// from the line it prints once it is up. A kill ends it at once, as SIGKILL does.
/// </summary>
internal sealed partial class ChildServer : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private ChildServer(Process process) => _process = process;

    public int Port { get; private set; }

    /// <summary>What it has printed so far, for a failing test's message.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
                return string.Join('\n', _lines);
        }
    }

    /// <summary>True once it has printed a line that <paramref name="test"/> accepts.</summary>
    public bool Printed(Func<string, bool> test)
    {
        lock (_lines)
            return _lines.Any(test);
    }

    /// <summary>
    /// Starts <paramref name="assembly"/> (next to the tests) with <paramref name="arguments"/> and waits until it
    /// says it is up; <paramref name="started"/> is told its process id before that wait.
    /// </summary>
    public static async Task<ChildServer> StartAsync(string assembly, IEnumerable<string> arguments, string what,
        TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null, Action<int>? started = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var child = new ChildServer(Process.Start(start)!);
        started?.Invoke(child._process.Id);
        var up = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            lock (child._lines) child._lines.Add(line);
            if (PortLine().Match(line) is { Success: true } match) up.TrySetResult(int.Parse(match.Groups[1].Value));
        }
        child._process.OutputDataReceived += (_, e) => Read(e.Data);
        child._process.ErrorDataReceived += (_, e) => Read(e.Data);
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        _ = child._process.WaitForExitAsync().ContinueWith(_ => up.TrySetException(new InvalidOperationException(
            $"the {what} exited before it was up:\n" + child.Output)), TaskScheduler.Default);
        child.Port = await up.Task.WaitAsync(limit);
        return child;
    }

    /// <summary>The process ends at once, with no chance to write anything more or say a word to its peers.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"Game server up: game port (\d+)")]
    private static partial Regex PortLine();
}
