namespace Zaz.Protocol;

/// <summary>
/// The 16-bit codes of a refused login, as the client shows them. Codes not named here (8 and 10 among them)
/// are shown as an unknown error.
/// </summary>
public static class LoginErrorCode
{
    /// <summary>The zone cannot be reached; also what the library reports when it is not connected.</summary>
    public const short ZoneUnreachable = 1;
    public const short BadUserName = 2;
    public const short BadPassword = 3;
    public const short AccountFrozen = 4;
    public const short ZoneFull = 5;
    public const short UserNameTaken = 6;
    public const short ServerFull = 7;
    public const short ForbiddenWords = 9;
    public const short AddressFrozen = 11;

    /// <summary>Server-side failure with no better code; the client shows an unknown error.</summary>
    public const short Unknown = 0;
}
