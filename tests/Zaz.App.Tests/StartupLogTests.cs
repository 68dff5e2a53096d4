/*
 * Tests StartupLog, which holds lines until Attach gives it a real log and passes them on from
 * then. The first test attaches a log file and checks text, order and levels; the second attaches
 * while another thread is still logging. SlowFile delays its first line to widen the moment in
 * which held and new lines could get mixed up.
 */
using Zaz.Engine;
using Zaz.Server.Hosting;

namespace Zaz.App.Tests;

public sealed class StartupLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zaz-startup-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_logged_before_the_file_opens_reach_it_in_order_once_with_their_levels()
    {
        var path = Path.Combine(_folder, "logs", "zaz.log");
        var log = new StartupLog();
        log.Info("window open");
        log.Warn("no sound device; sounds are silent");
        log.Detail("keep-alive");
        log.Error("font missing");
        // The file is read only after this block has closed it. Each line is then cut at 24
        // characters, the length of the timestamp and the space after it.
        using (var loggers = LogFiles.Create(path, console: false))
        {
            log.Attach(new LoggerLog(loggers.CreateLogger("Zaz.Client")));
            log.Info("signed in");
        }

        // The file keeps information and above: the detail line stays out, as it would have written straight.
        Assert.Equal(
            ["INFO Zaz.Client: window open", "WARN Zaz.Client: no sound device; sounds are silent", "EROR Zaz.Client: font missing",
             "INFO Zaz.Client: signed in"],
            File.ReadAllLines(path).Select(line => line[24..]));
    }

    [Fact]
    public async Task A_worker_logging_while_the_file_is_attached_loses_repeats_and_reorders_nothing()
    {
        var log = new StartupLog();
        var target = new SlowFile();
        var written = 0;
        var stop = false;
        var worker = Task.Run(() =>
        {
            for (var i = 0; !Volatile.Read(ref stop); i++)
            {
                log.Info(i.ToString());
                // Set after Info returns, so the count covers completed calls only, and its final
                // value is the number of lines the target must hold.
                Volatile.Write(ref written, i + 1);
            }
        });
        SpinWait.SpinUntil(() => Volatile.Read(ref written) >= 1000);

        log.Attach(target);
        var attachedAt = Volatile.Read(ref written);
        // Makes sure at least 1000 lines are logged after Attach has returned, as the earlier wait
        // did for the time before it.
        SpinWait.SpinUntil(() => Volatile.Read(ref written) >= attachedAt + 1000);
        Volatile.Write(ref stop, true);
        await worker;

        // The numbers must run from 0 without a gap, so a lost, repeated or swapped line each
        // breaks the equality.
        Assert.Equal(Enumerable.Range(0, written).Select(i => i.ToString()), target.Lines);
    }

    /// <summary>A log file whose first line takes a while to write, as a file on a slow disk does.</summary>
    private sealed class SlowFile : ILog
    {
        private readonly List<string> _lines = [];
        private int _calls;

        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return [.. _lines]; }
        }

        public void Info(string message)
        {
            // Sleeps outside the lock on purpose: if StartupLog let another thread write during
            // the first line, that later line would get into the list ahead of it.
            if (Interlocked.Increment(ref _calls) == 1) Thread.Sleep(50);
            lock (_lines) _lines.Add(message);
        }

        public void Warn(string message) => Info(message);
        public void Error(string message) => Info(message);
    }
}
