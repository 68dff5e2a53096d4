namespace Zaz.Engine;

/// <summary>Where the engine and the client write their log lines.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);

    /// <summary>A line kept only where the log is asked for the detail (routine traffic such as keep-alives).</summary>
    void Detail(string message) { }
}
