namespace Zaz.Server;

/// <summary>A setting that cannot be used; the message says which and why, for a person to read.</summary>
public sealed class ServerOptionsException : Exception
{
    public ServerOptionsException(string message) : base(message)
    {
    }
}
