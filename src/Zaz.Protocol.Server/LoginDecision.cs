namespace Zaz.Protocol.Server;

/// <summary>What <see cref="IZoneHandler.OnLogin"/> answers.</summary>
public sealed record LoginDecision
{
    private LoginDecision(bool accepted, short code, string message)
    {
        IsAccepted = accepted;
        Code = code;
        Message = message;
    }

    public static LoginDecision Accept() => new(true, 0, "");

    /// <summary>Refuses with a code of <see cref="LoginErrorCode"/> and a message the client may show.</summary>
    public static LoginDecision Refuse(short code, string message) => new(false, code, message);

    public bool IsAccepted { get; }
    public short Code { get; }
    public string Message { get; }
}
