using Zaz.Client.Net;
using Zaz.Client.Shell;

namespace Zaz.Client.SignIn;

/// <summary>
/// The account this machine signs in with on each server: the credential the server gave at the first sign-in,
/// kept in the protected store under the name the server gives itself, so it still signs in when the server
/// comes back on another address or port (the app's own server takes a new port at every start). A server that
/// sends no name has its credentials filed under its address. Unlike WeChat's tokens it survives a reload that
/// wipes the settings: it is the account itself, and without a password it cannot be had again.
/// </summary>
public sealed class AccountCredentials(GameConnection connection)
{
    public const string KeyPrefix = "account@";
    public const string ServerIdMark = "#";

    /// <summary>The key of the server of the connection now: its name when it sent one, else its address.</summary>
    public string ServerKey => ServerIdKey ?? AddressKey;

    /// <summary>The server of the connection now by address, as credentials were filed before servers had names.</summary>
    public string AddressKey
    {
        get
        {
            var servers = connection.ClientSettings().IP;
            var host = servers.Length == 0 ? "" : servers[Math.Clamp(connection.ipindex, 0, servers.Length - 1)];
            return $"{KeyPrefix}{host}:{connection.Links.Port}";
        }
    }

    string? ServerIdKey => connection.ClientSettings().AppInfo.serverId is { Length: > 0 } id ? KeyPrefix + ServerIdMark + id : null;

    public string? Current => connection.Platform().Credentials.Get(ServerKey)
        ?? (ServerIdKey is null ? null : connection.Platform().Credentials.Get(AddressKey));

    public void Keep(string credential)
    {
        connection.Platform().Credentials.Set(ServerKey, credential);
        if (ServerIdKey is not null) connection.Platform().Credentials.Delete(AddressKey);
    }

    /// <summary>Moves a credential filed under the address to the server's name, once the server has given one.</summary>
    public void FileUnderServerId()
    {
        if (ServerIdKey is not { } key || connection.Platform().Credentials.Get(key) is not null) return;
        if (connection.Platform().Credentials.Get(AddressKey) is { } filed) Keep(filed);
    }

    public void Forget()
    {
        connection.Platform().Credentials.Delete(ServerKey);
        connection.Platform().Credentials.Delete(AddressKey);
    }
}
