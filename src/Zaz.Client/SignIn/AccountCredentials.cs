using Zaz.Client.Net;
using Zaz.Client.Shell;

namespace Zaz.Client.SignIn;

/// <summary>
/// The account this machine signs in with on each server: the credential the server gave at the first sign-in,
/// kept in the protected store under the server's address. Unlike WeChat's tokens it survives a reload that wipes
/// the settings: it is the account itself, and without a password it cannot be had again.
/// </summary>
public static class AccountCredentials
{
    public const string KeyPrefix = "account@";

    /// <summary>The server of the connection now, as the credential is filed under.</summary>
    public static string ServerKey
    {
        get
        {
            var servers = ClientSettings.instance?.IP ?? [];
            var host = servers.Length == 0 ? "" : servers[Math.Clamp(GameConnection.Instance?.ipindex ?? 0, 0, servers.Length - 1)];
            return $"{KeyPrefix}{host}:{GameConnection.Links.Port}";
        }
    }

    public static string? Current => WeChatSignIn.Credentials.Get(ServerKey);

    public static void Keep(string credential) => WeChatSignIn.Credentials.Set(ServerKey, credential);

    public static void Forget() => WeChatSignIn.Credentials.Delete(ServerKey);
}
