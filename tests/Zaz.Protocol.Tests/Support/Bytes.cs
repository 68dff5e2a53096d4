namespace Zaz.Protocol.Tests;

internal static class Bytes
{
    /// <summary>A frame around a hand-made body: the 4-byte little-endian length, then the body.</summary>
    public static byte[] Frame(params byte[] body) => [.. LengthPrefix((uint)body.Length), .. body];

    public static byte[] LengthPrefix(uint length) => BitConverter.IsLittleEndian
        ? BitConverter.GetBytes(length)
        : BitConverter.GetBytes(length).Reverse().ToArray();

    public static byte[] VarInt(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return [.. bytes];
    }

    /// <summary>A command "c" whose object has one key "k" of the given tag followed by the given value bytes.</summary>
    public static byte[] CommandWithValue(byte tag, params byte[] value) =>
        Frame([(byte)MessageKind.Command, 1, (byte)'c', 1, 1, (byte)'k', tag, .. value]);

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes.Length > 200 ? bytes[..200] : bytes);
}
