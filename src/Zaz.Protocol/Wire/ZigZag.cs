namespace Zaz.Protocol;

/// <summary>Maps signed numbers to unsigned ones so that small negatives stay short as varints.</summary>
internal static class ZigZag
{
    public static uint Encode(int value) => unchecked((uint)((value << 1) ^ (value >> 31)));
    public static ulong Encode(long value) => unchecked((ulong)((value << 1) ^ (value >> 63)));
    public static int Decode(uint value) => unchecked((int)(value >> 1) ^ -(int)(value & 1));
    public static long Decode(ulong value) => unchecked((long)(value >> 1) ^ -(long)(value & 1));
}
