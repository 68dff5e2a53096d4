using Zaz.Engine;

namespace Zaz.App;

/// <summary>
/// The client's log while the log file is still being set up beside the opening window: lines written before
/// <see cref="Attach"/> are kept, in order, and handed over then; after it every line goes straight through.
/// </summary>
sealed class StartupLog : ILog
{
    readonly List<(int Level, string Message)> kept = new();
    ILog? target;

    /// <summary>Hands the kept lines to <paramref name="log"/> and sends every later line there.</summary>
    public void Attach(ILog log)
    {
        lock (kept)
        {
            foreach (var (level, message) in kept) Write(log, level, message);
            kept.Clear();
            target = log;
        }
    }

    public void Detail(string message) => Write(0, message);
    public void Info(string message) => Write(1, message);
    public void Warn(string message) => Write(2, message);
    public void Error(string message) => Write(3, message);

    void Write(int level, string message)
    {
        var log = Volatile.Read(ref target);
        if (log is null)
        {
            lock (kept)
            {
                if (target is null)
                {
                    kept.Add((level, message));
                    return;
                }
                log = target;
            }
        }
        Write(log, level, message);
    }

    static void Write(ILog log, int level, string message)
    {
        switch (level)
        {
            case 0: log.Detail(message); break;
            case 1: log.Info(message); break;
            case 2: log.Warn(message); break;
            default: log.Error(message); break;
        }
    }
}
