using System.Buffers;

namespace Zaz.Protocol;

/// <summary>
/// One encoded frame, length prefix included, in a buffer rented from the shared pool. Whoever holds it
/// sends it and then disposes of it exactly once; the bytes are not to be touched afterwards.
/// </summary>
public readonly struct PooledFrame : IDisposable
{
    private readonly byte[] _buffer;
    private readonly bool _rented;

    private PooledFrame(byte[] buffer, int length, bool rented)
    {
        _buffer = buffer;
        Length = length;
        _rented = rented;
    }

    /// <summary>Wraps bytes that are not the pool's; disposing of it does nothing.</summary>
    public static PooledFrame Of(byte[] frame) => new(frame, frame.Length, rented: false);

    internal static PooledFrame Rented(byte[] buffer, int length) => new(buffer, length, rented: true);

    public int Length { get; }
    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, Length);
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public void Dispose()
    {
        if (_rented) ArrayPool<byte>.Shared.Return(_buffer);
    }
}
