namespace Zaz.Protocol;

/// <summary>What the handshake carries.</summary>
public static class ProtocolVersion
{
    /// <summary>The version this library speaks. A server refuses a client of any other version.</summary>
    public const ushort Current = 1;

    /// <summary>"ZAZP": the first bytes of a handshake payload, telling a Zaz client from a stray connection.</summary>
    public static ReadOnlySpan<byte> Magic => "ZAZP"u8;
}
