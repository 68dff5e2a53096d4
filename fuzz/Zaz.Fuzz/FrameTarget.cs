using Zaz.Protocol;

namespace Zaz.Fuzz;

/// <summary>Something the frame decoder must never do, whatever the bytes.</summary>
public sealed class FuzzFinding : Exception
{
    public FuzzFinding(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The fuzz target: one input through the decoder twice, as a WebSocket message (one whole frame) and as a
/// TCP stream (any number of frames). The decoder may refuse the bytes, but only with ProtocolException,
/// within a small multiple of their size in allocations, and what it accepts as a frame it encodes back
/// byte for byte.
/// </summary>
public static class FrameTarget
{
    // Same bound as the decoder's property test: a small multiple of the input, never of a claimed length.
    public static long AllocationBound(int inputLength) => 32L * inputLength + 16 * 1024;

    /// <summary>
    /// Fills the shared buffer pool with one buffer of every size the transport rents, so that the first
    /// input of a size is not charged for the pool's own growth.
    /// </summary>
    public static void Warm()
    {
        for (var size = 16; size <= 1 << 21; size *= 2)
            System.Buffers.ArrayPool<byte>.Shared.Return(System.Buffers.ArrayPool<byte>.Shared.Rent(size));
    }

    /// <summary>Runs one input; true when the decoder accepted it as a frame.</summary>
    public static bool Run(ReadOnlySpan<byte> input)
    {
        var accepted = AsWholeFrame(input);
        AsStream(input.ToArray());
        return accepted;
    }

    private static bool AsWholeFrame(ReadOnlySpan<byte> input)
    {
        ProtocolMessage? decoded = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            decoded = FrameCodec.DecodeFrame(input);
        }
        catch (ProtocolException)
        {
        }
        catch (Exception e)
        {
            throw new FuzzFinding($"whole frame: {e.GetType().Name} escaped the decoder", e);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > AllocationBound(input.Length))
            throw new FuzzFinding($"whole frame: {allocated} bytes allocated for {input.Length} bytes of input");
        if (decoded is null) return false;
        byte[] again;
        try
        {
            again = FrameCodec.Encode(decoded);
        }
        catch (Exception e)
        {
            throw new FuzzFinding($"whole frame: accepted, but {decoded.Kind} cannot be encoded again", e);
        }
        if (!input.SequenceEqual(again))
            throw new FuzzFinding($"whole frame: accepted, but {decoded.Kind} encodes back as {Convert.ToHexString(again)}");
        return true;
    }

    private static void AsStream(byte[] input)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var transport = new StreamFrameTransport(new MemoryStream(input, writable: false), ProtocolLimits.Default);
        try
        {
            // A memory stream completes every read at once, so nothing here really waits.
            while (transport.ReceiveAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult() is not null)
            {
            }
        }
        catch (ProtocolException)
        {
        }
        catch (Exception e)
        {
            throw new FuzzFinding($"stream: {e.GetType().Name} escaped the transport", e);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > AllocationBound(input.Length))
            throw new FuzzFinding($"stream: {allocated} bytes allocated for {input.Length} bytes of input");
    }
}
