using System.Buffers.Binary;

namespace Zaz.Fuzz;

/// <summary>
/// A small libFuzzer-style mutation loop for runs without the native fuzzers: each input is a seed frame
/// damaged a few times over (bit flips, byte edits, cuts, splices, boundary numbers, a fixed length prefix).
/// </summary>
internal sealed class Mutator
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0x0A, 0x09, 0x05];
    private readonly Random _random;
    private readonly List<byte[]> _seeds;

    public Mutator(int seed, IEnumerable<byte[]> seeds)
    {
        _random = new Random(seed);
        _seeds = [.. seeds];
    }

    public byte[] Next()
    {
        var bytes = new List<byte>(_seeds[_random.Next(_seeds.Count)]);
        for (var edits = _random.Next(1, 5); edits > 0; edits--) Mutate(bytes);
        // Half the time the prefix is made to fit, so the damage reaches the body's decoder.
        if (_random.Next(2) == 0 && bytes.Count >= 4)
        {
            var prefix = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(prefix, (uint)(bytes.Count - 4));
            for (var i = 0; i < 4; i++) bytes[i] = prefix[i];
        }
        return [.. bytes];
    }

    private void Mutate(List<byte> bytes)
    {
        var at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
        switch (_random.Next(8))
        {
            case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << _random.Next(8)); break;
            case 1 when bytes.Count > 0: bytes[at] = (byte)_random.Next(256); break;
            case 2 when bytes.Count > 0: bytes[at] = Interesting[_random.Next(Interesting.Length)]; break;
            case 3: bytes.Insert(at, (byte)_random.Next(256)); break;
            case 4 when bytes.Count > 0: bytes.RemoveRange(at, Math.Min(bytes.Count - at, _random.Next(1, 9))); break;
            case 5: bytes.RemoveRange(at, bytes.Count - at); break;
            case 6:
                // A piece of another seed, as if two frames were spliced.
                var other = _seeds[_random.Next(_seeds.Count)];
                var from = _random.Next(other.Length);
                bytes.InsertRange(at, other.Skip(from).Take(_random.Next(1, 33)));
                break;
            default:
                // A varint pushed to its edges: a huge count or length where a small one stood.
                bytes.InsertRange(at, _random.Next(2) == 0 ? [0xFF, 0xFF, 0xFF, 0xFF, 0x0F] : [0x80, 0x80, 0x00]);
                break;
        }
    }
}
