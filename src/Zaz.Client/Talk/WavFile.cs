using System.Buffers.Binary;
using System.Text;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// Voice messages as WAV files: one 44-byte header (RIFF, "fmt " with 16-bit PCM, "data") and the samples as
/// signed 16-bit little-endian numbers. Reading accepts any ordinary PCM or float WAV a server may hand back.
/// </summary>
public static class WavFile
{
    public const int HeaderSize = 44;
    public const string Extension = ".wav";

    /// <summary>A sample of -1..1 as a signed 16-bit number, truncated toward zero; out-of-range values are held at the ends.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)(Math.Clamp(sample, -1f, 1f) * 32767);
    }

    /// <summary>The clip's samples converted, without header.</summary>
    public static byte[] SampleBytes(AudioClip clip)
    {
        var samples = clip.Samples;
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>The header for a file of <paramref name="fileLength"/> bytes holding the clip.</summary>
    public static byte[] Header(AudioClip clip, long fileLength)
    {
        var header = new byte[HeaderSize];
        var span = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span[0..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], (int)(fileLength - 8));
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], clip.SampleFrames * clip.Channels * 2);
        return header;
    }

    /// <summary>
    /// Writes the file: 44 zero bytes, the samples, then the header over the zeros, its lengths taken from the
    /// file as written. The stream is closed on every path; errors go to the caller.
    /// </summary>
    public static void Write(string path, AudioClip clip)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        file.Write(new byte[HeaderSize]);
        file.Write(SampleBytes(clip));
        file.Flush();
        var length = file.Length;
        file.Seek(0, SeekOrigin.Begin);
        file.Write(Header(clip, length));
    }

    /// <summary>The clip in a WAV file's bytes, or null when they are not a WAV file this can play.</summary>
    public static AudioClip? Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) return null;
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                // The extensible form names its real format in the first bytes of its sub-format.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 8 || rate is < 1 or > 384000) return null;
                var samples = Decode(bytes.Slice(body, available), format, bits, channels);
                return samples == null ? null : new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            at = (int)next;
        }
        return null;
    }

    static float[]? Decode(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        var width = bits / 8;
        if (bits % 8 != 0 || width == 0) return null;
        if (format == 1 && width is not (1 or 2 or 3 or 4)) return null;
        if (format == 3 && width != 4) return null;
        if (format is not (1 or 3)) return null;
        // A frame cut short at the end is left out.
        var frames = data.Length / (width * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            samples[i] = (format, width) switch
            {
                (3, _) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 1) => (s[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 3) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
