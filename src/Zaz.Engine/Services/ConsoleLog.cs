namespace Zaz.Engine;

/// <summary>Writes log lines to standard output (info) and standard error (warnings, errors).</summary>
public sealed class ConsoleLog : ILog
{
    public static readonly ConsoleLog Shared = new();

    public void Info(string message) => Console.Out.WriteLine(message);
    public void Warn(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
