using System.Globalization;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The desktop's log: every line to the console and, timestamped, to a file in the data folder.
/// A file that cannot be written (read-only folder, full disk) turns into console-only logging
/// with one warning instead of failing the caller. Safe from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly ILog _console;
    private StreamWriter? _writer;

    public FileLog(string path, ILog? console = null)
    {
        _console = console ?? ConsoleLog.Shared;
        FilePath = path;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Warn($"log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public string FilePath { get; }

    public void Info(string message) { _console.Info(message); Write("INFO", message); }
    public void Warn(string message) { _console.Warn(message); Write("WARN", message); }
    public void Error(string message) { _console.Error(message); Write("ERROR", message); }

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {message}");
            }
            catch (IOException e)
            {
                _writer.Dispose();
                _writer = null;
                _console.Warn($"log file stopped: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
