using System.Net;

namespace Zaz.Protocol.Server;

/// <summary>One client connection as the game server sees it.</summary>
public interface ISession
{
    /// <summary>Unique within the listener's life.</summary>
    long Id { get; }

    /// <summary>Set once the login is accepted.</summary>
    string? UserName { get; }

    string? Zone { get; }

    IPAddress RemoteAddress { get; }

    /// <summary>
    /// The address of this server that the client reached, which is what it can reach again (a listener
    /// on every interface has no one address of its own); <see cref="IPAddress.None"/> when unknown.
    /// </summary>
    IPAddress LocalAddress => IPAddress.None;

    bool IsConnected { get; }

    /// <summary>
    /// Queues a command for the client. Safe from any thread; encodes at once and never blocks. A session
    /// whose queue is full is closed. Dropped with a logged warning before login or after the close.
    /// </summary>
    void Send(string command, TypedObject data);

    /// <summary>Sends the reason, flushes what is queued and closes. Safe from any thread; repeat calls do nothing.</summary>
    void Close(string reason);
}
