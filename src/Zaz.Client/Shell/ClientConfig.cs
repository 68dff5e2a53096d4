namespace Zaz.Client.Shell;

/// <summary>
/// The values the client is built with: server list, zone, identifiers, window names and the keys of the
/// outside services. Loaded from assets/config/zaz-client.json and the command line (<see cref="ClientConfigLoader"/>);
/// property names are the file's keys.
/// </summary>
public sealed class ClientConfig
{
    public string[] IP { get; set; } = ["127.0.0.1", "127.0.0.1", "127.0.0.1"];
    public string Zone { get; set; } = "zaz";
    public float Version { get; set; } = 1f;
    public int APP { get; set; } = 1;
    public int Game { get; set; } = 1;
    public bool Test { get; set; }
    public string TestIP { get; set; } = "127.0.0.1";
    public bool debug { get; set; }
    public string[] windowNames { get; set; } = [];

    /// <summary>WeChat open-platform application id, passed to the native side at start.</summary>
    public string WxAppId { get; set; } = "";

    /// <summary>WeChat application secret: a deployment setting, never logged.</summary>
    public string WxSecret { get; set; } = "";

    public string WxApiHost { get; set; } = "https://api.weixin.qq.com";

    /// <summary>Map service key, passed to the native side at start.</summary>
    public string BdMapAk { get; set; } = "";

    /// <summary>
    /// A position for a desktop client, latitude and longitude × 1000, for trying distances out; 0, 0 (the
    /// default) is none: a desktop does not know where it is, and says so.
    /// </summary>
    public float DevLocationX { get; set; }
    public float DevLocationY { get; set; }

    /// <summary>Keys whose values must never reach a log line.</summary>
    public static readonly IReadOnlySet<string> SecretKeys = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { nameof(WxSecret) };
}
