namespace Zaz.Protocol.Catalog;

/// <summary>
/// Reasons the server closes a connection with that the client acts on, for both sides; the client shows them
/// as they stand.
/// </summary>
public static class CloseReasons
{
    /// <summary>Another machine signed in to the same account; the client stays signed out until the player asks.</summary>
    public const string SignedInElsewhere = "账号在其他地方登录";
}
