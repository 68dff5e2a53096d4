namespace Zaz.Client;

/// <summary>Application info from the "AppInfo" reply.</summary>
public sealed class GhoInfo
{
    public string contacts = "";
    public string pay = "";
    public string voice = "";
    public string share = "";
}
