using System.Buffers.Binary;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Reads a sound file's length from its headers without decoding it, so clips can report their length
/// before (or without) an audio device. Unknown or damaged files give 0.
/// </summary>
public static class AudioFileInfo
{
    public static float LengthSeconds(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".ogg" => OggLength(file),
                ".wav" => WavLength(file),
                _ => 0,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Vorbis or Opus in Ogg: the last page's granule position over the stream's sample rate.</summary>
    public static float OggLength(Stream file)
    {
        var head = new byte[512];
        int n = ReadUpTo(file, head, 0, head.Length);
        if (n < 28 || !IsPageStart(head, 0)) return 0;
        int segments = head[26];
        int body = 27 + segments;
        if (n < body + 19) return 0;
        int rate;
        if (head[body] == 1 && head.AsSpan(body + 1, 6).SequenceEqual("vorbis"u8))
            rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(body + 12));
        else if (head.AsSpan(body, 8).SequenceEqual("OpusHead"u8))
            rate = 48000; // Opus granules always count 48 kHz samples
        else
            return 0;
        if (rate <= 0) return 0;

        // The last page lies within the final 64 KiB (a page is at most 65 307 bytes).
        long tailStart = Math.Max(0, file.Length - 65536);
        file.Seek(tailStart, SeekOrigin.Begin);
        var tail = new byte[file.Length - tailStart];
        int got = ReadUpTo(file, tail, 0, tail.Length);
        for (int i = got - 27; i >= 0; i--)
        {
            if (!IsPageStart(tail, i)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            return granule > 0 ? (float)(granule / (double)rate) : 0;
        }
        return 0;
    }

    /// <summary>RIFF WAVE: the data chunk's size over the format's byte rate.</summary>
    public static float WavLength(Stream file)
    {
        var header = new byte[12];
        if (ReadUpTo(file, header, 0, 12) < 12 || !header.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !header.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return 0;
        int byteRate = 0;
        var chunk = new byte[8];
        while (ReadUpTo(file, chunk, 0, 8) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (chunk.AsSpan(0, 4).SequenceEqual("fmt "u8))
            {
                var fmt = new byte[Math.Min(size, 64u)];
                if (ReadUpTo(file, fmt, 0, fmt.Length) < 12) return 0;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(8));
                file.Seek(size - fmt.Length + (size & 1), SeekOrigin.Current);
            }
            else if (chunk.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                // A streaming writer may leave the size unset; the rest of the file is the data then.
                long data = size is 0 or 0xFFFFFFFF ? file.Length - file.Position : Math.Min(size, file.Length - file.Position);
                return byteRate > 0 ? (float)(data / (double)byteRate) : 0;
            }
            else
            {
                file.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return 0;
    }

    static bool IsPageStart(byte[] b, int i) => b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S' && b[i + 4] == 0;

    static int ReadUpTo(Stream s, byte[] buffer, int offset, int count)
    {
        int total = 0;
        while (total < count)
        {
            int n = s.Read(buffer, offset + total, count - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }
}
