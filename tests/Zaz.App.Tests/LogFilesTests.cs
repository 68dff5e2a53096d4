/*
 * Runs the real log files in a temporary folder, once through several rollovers and once with a
 * path that cannot be created. Loggers come from LogFiles.Create, and LoggerLog adapts one of them
 * to the engine's logging calls. Each test disposes the loggers before it looks at the folder, so
 * the files are closed by then.
 */
using Microsoft.Extensions.Logging;
using Zaz.Engine;
using Zaz.Server.Hosting;

namespace Zaz.App.Tests;

public sealed class LogFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_file_rolls_over_at_its_size_limit_and_keeps_only_the_newest_files()
    {
        var path = Path.Combine(_folder, "logs", "zaz.log");
        using (var loggers = LogFiles.Create(path, fileSizeLimit: 2048, retainedFiles: 3, console: false))
        {
            var client = new LoggerLog(loggers.CreateLogger("Zaz.Client"));
            var server = loggers.CreateLogger("Zaz.Server.Rooms");
            for (var i = 0; i < 200; i++)
            {
                // The doubled braces come out as single ones, so the message holds a literal "{not
                // a template}" that must reach the file unchanged.
                if (i % 2 == 0) client.Info($"line {i:000} {{not a template}} 收到：GHZOutCard");
                else server.LogWarning("line {Number:000} from room {Room}", i, 123456);
            }
        }

        // Relies on file names sorting by age, which puts the newest last.
        var files = Directory.GetFiles(Path.Combine(_folder, "logs")).Order(StringComparer.Ordinal).ToArray();
        // The 200 lines come to roughly 16 KB, far more than three files of about 2 KB can hold,
        // so older files must have been deleted.
        Assert.Equal(3, files.Length);
        // A file ends with the line that took it past its limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2048 + 120));
        var newest = File.ReadAllLines(files[^1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN Zaz\.Server\.Rooms: line 199 from room 123456$", newest[^1]);
        Assert.Contains(newest.Concat(File.ReadAllLines(files[^2])), l => l.EndsWith("INFO Zaz.Client: line 198 {not a template} 收到：GHZOutCard"));
        Assert.DoesNotContain(files.SelectMany(File.ReadAllLines), l => l.Contains("line 000"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_logging_working_without_it()
    {
        Directory.CreateDirectory(_folder);
        // A plain file takes the place of the log's folder, so neither that folder nor the log
        // inside it can be created.
        File.WriteAllText(Path.Combine(_folder, "blocker"), "");

        using (var loggers = LogFiles.Create(Path.Combine(_folder, "blocker", "zaz.log"), console: false))
            new LoggerLog(loggers.CreateLogger("Zaz.Client")).Info("still logging");

        Assert.Equal([Path.Combine(_folder, "blocker")], Directory.GetFiles(_folder));
    }
}
