using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Zaz.Protocol;

/// <summary>
/// Growing output for one frame, on a pooled buffer. Enforces the same limits the reader does, so that
/// nothing is sent that the peer would refuse. A mutable struct: pass it by reference, and either
/// <see cref="Detach"/> its buffer or <see cref="Release"/> it once.
/// </summary>
internal struct WireWriter
{
    // A string this short takes at most 127 UTF-8 bytes, so its length fits the one-byte prefix reserved
    // before it is transcoded, and it is written in one pass.
    private const int OnePassChars = 127 / 3;

    private byte[] _buffer;
    private int _values;

    public WireWriter(ProtocolLimits limits, int initialCapacity = 512)
    {
        Limits = limits;
        _buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);
        Length = 0;
        _values = 0;
    }

    public ProtocolLimits Limits { get; }
    public int Length { get; private set; }
    public readonly ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void WriteByte(byte value)
    {
        if (Length == _buffer.Length) Grow(Length + 1);
        _buffer[Length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteInt32(int value) => WriteVarUInt64(ZigZag.Encode(value));

    public void WriteInt64(long value) => WriteVarUInt64(ZigZag.Encode(value));

    public void WriteVarUInt64(ulong value)
    {
        if (value < 0x80)
        {
            WriteByte((byte)value);
            return;
        }
        var span = Take(10);
        var used = 0;
        while (value >= 0x80)
        {
            span[used++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[used++] = (byte)value;
        Length -= 10 - used;
    }

    public void WriteCount(int count)
    {
        if (count > Limits.MaxArrayLength) throw new ProtocolException($"cannot send {count} items: the limit is {Limits.MaxArrayLength}");
        _values += count;
        if (_values > Limits.MaxValues) throw new ProtocolException($"cannot send more than {Limits.MaxValues} values in one frame");
        WriteVarUInt64((ulong)count);
    }

    public void WriteString(string value)
    {
        if (value.Length <= OnePassChars)
        {
            var span = Take(1 + value.Length * 3);
            var written = Encoding.UTF8.GetBytes(value, span[1..]);
            CheckStringLength(written);
            span[0] = (byte)written;
            Length -= span.Length - 1 - written;
            return;
        }
        var length = Encoding.UTF8.GetByteCount(value);
        CheckStringLength(length);
        WriteVarUInt64((ulong)length);
        Encoding.UTF8.GetBytes(value, Take(length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Overwrites four bytes already written, for a length prefix known only at the end.</summary>
    public readonly void PatchUInt32(int position, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(position, 4), value);

    /// <summary>Hands the pooled buffer and what was written over; the writer holds nothing afterwards.</summary>
    public PooledFrame Detach()
    {
        var frame = PooledFrame.Rented(_buffer, Length);
        _buffer = [];
        Length = 0;
        return frame;
    }

    /// <summary>Gives the buffer back to the pool (after a failure, or once copied out).</summary>
    public void Release()
    {
        if (_buffer.Length > 0) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
        Length = 0;
    }

    private readonly void CheckStringLength(int length)
    {
        if (length > Limits.MaxStringBytes)
            throw new ProtocolException($"cannot send a string of {length} bytes: the limit is {Limits.MaxStringBytes}");
    }

    private Span<byte> Take(int count)
    {
        if (Length + count > _buffer.Length) Grow(Length + count);
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    private void Grow(int needed)
    {
        // A frame may not exceed the limit anyway; stop early instead of growing without bound. The margin
        // covers what Take reserves beyond what it finally keeps.
        if (needed > Limits.MaxFrameBytes + FrameCodec.LengthPrefixBytes + 1 + OnePassChars * 3)
            throw new ProtocolException($"cannot send a frame larger than {Limits.MaxFrameBytes} bytes");
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        Written.CopyTo(larger);
        if (_buffer.Length > 0) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
