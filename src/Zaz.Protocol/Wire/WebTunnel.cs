namespace Zaz.Protocol;

/// <summary>The web tunnel's place on the server's HTTP port, which the client and the server both name.</summary>
public static class WebTunnel
{
    public const string DefaultPath = "/zaz-tunnel";
}
