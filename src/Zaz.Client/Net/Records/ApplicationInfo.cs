namespace Zaz.Client.Net.Records;

/// <summary>Application info from the "AppInfo" reply.</summary>
public sealed class ApplicationInfo
{
    public string contacts = "";
    public string pay = "";
    public string voice = "";
    public string share = "";
    /// <summary>The server's lasting name; empty from a server that sends none.</summary>
    public string serverId = "";
    /// <summary>Rooms on this server cost no room card.</summary>
    public bool free;
    /// <summary>Computer players take empty seats at once here, so a room cannot wait for friends.</summary>
    public bool fillsAtOnce;
}
