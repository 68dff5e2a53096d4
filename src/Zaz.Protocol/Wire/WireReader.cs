using System.Buffers.Binary;
using System.Text;

namespace Zaz.Protocol;

/// <summary>
/// Bounded reading over one frame body. Every read checks the bytes that remain; every count is checked
/// against the limits and against the remaining bytes before the caller allocates for it.
/// </summary>
internal ref struct WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    private int _values;

    public WireReader(ReadOnlySpan<byte> data, ProtocolLimits limits)
    {
        _data = data;
        Limits = limits;
    }

    public ProtocolLimits Limits { get; }
    public int Position => _position;
    public int Remaining => _data.Length - _position;

    public byte ReadByte()
    {
        Need(1);
        return _data[_position++];
    }

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var other => throw Error($"bool byte {other}"),
    };

    public short ReadInt16()
    {
        Need(2);
        var value = BinaryPrimitives.ReadInt16LittleEndian(_data[_position..]);
        _position += 2;
        return value;
    }

    public ushort ReadUInt16() => unchecked((ushort)ReadInt16());

    public float ReadFloat()
    {
        Need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public int ReadInt32() => ZigZag.Decode(ReadVarUInt32());

    public long ReadInt64() => ZigZag.Decode(ReadVarUInt64());

    public uint ReadVarUInt32()
    {
        var value = ReadVarUInt64();
        if (value > uint.MaxValue) throw Error("32-bit number too large");
        return (uint)value;
    }

    public ulong ReadVarUInt64()
    {
        // Most numbers of a game (cards, seats, counts, lengths) fit in one byte.
        if (_position < _data.Length && _data[_position] < 0x80) return _data[_position++];
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = ReadByte();
            // Only the shortest form is valid, so each value has exactly one encoding.
            if (shift > 0 && b == 0) throw Error("over-long number");
            if (shift == 63 && b > 1) throw Error("64-bit number too large");
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw Error("64-bit number too large");
    }

    /// <summary>
    /// Reads a count of items that each take at least <paramref name="minBytesPerItem"/> bytes, and charges
    /// them to the frame's value budget.
    /// </summary>
    public int ReadCount(int minBytesPerItem)
    {
        var count = ReadVarUInt32();
        if (count > (uint)Limits.MaxArrayLength) throw Error($"count {count} above the limit {Limits.MaxArrayLength}");
        if ((long)count * minBytesPerItem > Remaining) throw Error($"count {count} larger than the remaining bytes");
        _values += (int)count;
        if (_values > Limits.MaxValues) throw Error($"more than {Limits.MaxValues} values in one frame");
        return (int)count;
    }

    /// <summary>
    /// A string that is most likely a catalog name (a key, a command, a short value): the catalog's own
    /// instance when it is one, a new string otherwise.
    /// </summary>
    public string ReadName() => ReadString(lookUp: true);

    public string ReadString() => ReadString(lookUp: false);

    private string ReadString(bool lookUp)
    {
        var length = ReadVarUInt32();
        if (length > (uint)Limits.MaxStringBytes) throw Error($"string of {length} bytes above the limit {Limits.MaxStringBytes}");
        Need((int)length);
        var bytes = _data.Slice(_position, (int)length);
        _position += (int)length;
        if (length == 0) return "";
        if (lookUp && KnownStrings.Find(bytes) is { } known) return known;
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Error("string is not valid UTF-8");
        }
    }

    public ReadOnlySpan<byte> ReadBytes(int length)
    {
        Need(length);
        var bytes = _data.Slice(_position, length);
        _position += length;
        return bytes;
    }

    public void ExpectEnd()
    {
        if (Remaining != 0) throw Error($"{Remaining} bytes after the end of the message");
    }

    public ProtocolException Error(string what) => new($"bad frame at byte {_position}: {what}");

    private void Need(int count)
    {
        if (count > Remaining) throw Error("frame ends too early");
    }
}
