using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Zaz.Protocol;

/// <summary>
/// Growing output for one frame, on a pooled buffer. Enforces the same limits the reader does, so that
/// nothing is sent that the peer would refuse.
/// </summary>
internal sealed class WireWriter : IDisposable
{
    private byte[] _buffer;
    private int _values;

    public WireWriter(ProtocolLimits limits, int initialCapacity = 256)
    {
        Limits = limits;
        _buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);
    }

    public ProtocolLimits Limits { get; }
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteInt32(int value) => WriteVarUInt64(ZigZag.Encode(value));

    public void WriteInt64(long value) => WriteVarUInt64(ZigZag.Encode(value));

    public void WriteVarUInt64(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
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
        var length = Encoding.UTF8.GetByteCount(value);
        if (length > Limits.MaxStringBytes)
            throw new ProtocolException($"cannot send a string of {length} bytes: the limit is {Limits.MaxStringBytes}");
        WriteVarUInt64((ulong)length);
        Encoding.UTF8.GetBytes(value, Take(length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Overwrites four bytes already written, for a length prefix known only at the end.</summary>
    public void PatchUInt32(int position, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(position, 4), value);

    public byte[] ToArray() => Written.ToArray();

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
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
        // A frame may not exceed the limit anyway; stop early instead of growing without bound.
        if (needed > Limits.MaxFrameBytes + FrameCodec.LengthPrefixBytes)
            throw new ProtocolException($"cannot send a frame larger than {Limits.MaxFrameBytes} bytes");
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        Written.CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
