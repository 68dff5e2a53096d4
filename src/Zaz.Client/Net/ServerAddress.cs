namespace Zaz.Client.Net;

/// <summary>Where a game server is: its host, game port and HTTP port (web tunnel, voice files).</summary>
public sealed record ServerAddress(string Host, int Port, int HttpPort);
