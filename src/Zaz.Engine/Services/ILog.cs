namespace Zaz.Engine;

/// <summary>Where the engine and the client write their log lines.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}
