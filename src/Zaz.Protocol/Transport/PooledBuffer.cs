using System.Buffers;

namespace Zaz.Protocol;

internal static class PooledBuffer
{
    /// <summary>A larger pooled buffer holding the old one's bytes; the old one goes back to the pool.</summary>
    public static byte[] Grow(byte[] buffer, int size)
    {
        var larger = ArrayPool<byte>.Shared.Rent(size);
        buffer.CopyTo(larger, 0);
        ArrayPool<byte>.Shared.Return(buffer);
        return larger;
    }
}
