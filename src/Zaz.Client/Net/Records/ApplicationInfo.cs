namespace Zaz.Client.Net.Records;

/// <summary>Application info from the "AppInfo" reply.</summary>
public sealed class ApplicationInfo
{
    public string contacts = "";
    public string pay = "";
    public string voice = "";
    public string share = "";
}
