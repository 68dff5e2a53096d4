namespace Zaz.Protocol;

/// <summary>
/// Bounds on what a frame may hold. Both sides check them when decoding, and the encoder refuses to build a
/// frame the peer would refuse. Every length is checked against the bytes that remain before anything is
/// allocated, so a frame can never make the decoder allocate much more than the frame's own size.
/// </summary>
public sealed record ProtocolLimits
{
    public static ProtocolLimits Default { get; } = new();

    /// <summary>Largest frame body (message kind byte and payload), in bytes.</summary>
    public int MaxFrameBytes { get; init; } = 1 << 20;

    /// <summary>Largest UTF-8 string (keys, values, names, reasons), in bytes.</summary>
    public int MaxStringBytes { get; init; } = 64 * 1024;

    /// <summary>Most elements of one array, and most keys of one object.</summary>
    public int MaxArrayLength { get; init; } = 65_536;

    /// <summary>Deepest nesting of objects; the command's own object is depth 1.</summary>
    public int MaxDepth { get; init; } = 32;

    /// <summary>Most values in one frame, counting every object entry and every array element.</summary>
    public int MaxValues { get; init; } = 65_536;
}
