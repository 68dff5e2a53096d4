using Microsoft.Extensions.Logging;
using Serilog;

namespace Zaz.Server.Hosting;

/// <summary>
/// The logging of a process: single lines on the console and, when a file is named, the same lines in a file
/// that rolls over at a size limit and keeps only the newest few (zaz.log, zaz_001.log, …). A file that cannot
/// be written (a read-only folder, a file where the folder should be) leaves console logging only, with one
/// warning, instead of failing the start.
/// </summary>
public static class LogFiles
{
    public const long FileSizeLimit = 4 * 1024 * 1024;
    public const int RetainedFiles = 4;

    /// <param name="more">More rules or outputs, after these (a host's own categories it keeps quieter).</param>
    public static ILoggerFactory Create(string? logFile, long fileSizeLimit = FileSizeLimit, int retainedFiles = RetainedFiles,
        bool console = true, Action<ILoggingBuilder>? more = null)
    {
        string? unwritable = null;
        Serilog.Core.Logger? file = null;
        if (logFile is not null)
        {
            unwritable = Probe(logFile);
            if (unwritable is null)
                file = new LoggerConfiguration()
                    .MinimumLevel.Information()
                    .WriteTo.File(logFile, outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Level:u4} {SourceContext}: {Message:lj}{NewLine}{Exception}",
                        fileSizeLimitBytes: fileSizeLimit, rollOnFileSizeLimit: true, retainedFileCountLimit: retainedFiles)
                    .CreateLogger();
        }
        var factory = LoggerFactory.Create(logging =>
        {
            logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Information)
                .AddFilter("Microsoft", Microsoft.Extensions.Logging.LogLevel.Warning);
            if (console)
                logging.AddSimpleConsole(options =>
                {
                    options.SingleLine = true;
                    options.TimestampFormat = "HH:mm:ss ";
                });
            if (file is not null) logging.AddSerilog(file, dispose: true);
            more?.Invoke(logging);
        });
        if (unwritable is not null)
            factory.CreateLogger("Zaz").LogWarning("Log file {File} cannot be written ({Reason}); logging to the console only", logFile, unwritable);
        return factory;
    }

    /// <summary>Null when the file's folder exists or can be made and the file opened for appending; else why not.</summary>
    static string? Probe(string logFile)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(logFile));
            if (folder is not null) Directory.CreateDirectory(folder);
            using var _ = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
