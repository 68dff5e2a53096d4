using Zaz.Protocol;

namespace Zaz.Client.Platform;

/// <summary>
/// Where the client's connection to the game server comes from, and the few facts about it that are not in the
/// scene's settings. The app wires the real library; tests wire a scripted connection.
/// </summary>
public interface IServerLinkFactory
{
    /// <summary>The game port.</summary>
    int Port { get; }

    /// <summary>The server's HTTP port, which carries the web tunnel when the game port cannot be reached.</summary>
    int HttpPort { get; }

    /// <summary>This device's identifier: stable across runs, safe to show, never a secret.</summary>
    string DeviceId { get; }

    /// <summary>A new, unconnected connection whose error lines go to <paramref name="errorLog"/> and nothing else.</summary>
    IServerConnection Create(Action<string> errorLog);

    /// <summary>
    /// How the background worker waits between its passes: blocks the calling thread for <paramref name="gap"/>
    /// or until <paramref name="cancel"/> fires.
    /// </summary>
    void WaitBetweenPasses(TimeSpan gap, CancellationToken cancel);
}
