namespace Zaz.Protocol.Catalog;

/// <summary>
/// Reasons the server closes a connection or refuses a sign-in with that the client acts on, for both sides; the
/// client shows them as they stand.
/// </summary>
public static class CloseReasons
{
    /// <summary>Another machine signed in to the same account; the client stays signed out until the player asks.</summary>
    public const string SignedInElsewhere = "账号在其他地方登录";

    /// <summary>"UserLogin" refused: the credential names no account of this server; the machine forgets it.</summary>
    public const string BadCredential = "登录凭证无效，请用账号和密码登录";
}
