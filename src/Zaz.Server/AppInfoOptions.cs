namespace Zaz.Server;

/// <summary>What the "AppInfo" reply tells the client.</summary>
public sealed record AppInfoOptions
{
    /// <summary>The newest client version; an older client is sent to update.</summary>
    public float Version { get; init; } = 1.0f;

    /// <summary>Where the Android and iPhone packages of that version are.</summary>
    public string Apk { get; init; } = "";
    public string Ipa { get; init; } = "";

    /// <summary>Maintenance text; empty while the server is open.</summary>
    public string Close { get; init; } = "";

    /// <summary>Customer-service contact shown in the shop.</summary>
    public string Contacts { get; init; } = "";

    /// <summary>Payment address handed to the client's payment call.</summary>
    public string Pay { get; init; } = "";

    /// <summary>The link shared in invitations.</summary>
    public string Share { get; init; } = "";

    /// <summary>Base address of the voice-file server; empty means this server's HTTP port.</summary>
    public string Voice { get; init; } = "";
}
