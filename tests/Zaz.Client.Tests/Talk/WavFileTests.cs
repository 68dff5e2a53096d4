/*
 * Checks WAV files byte by byte: what WavFile.Write puts into the header and samples, how ToPcm16
 * turns a float into 16 bits, which forms Read accepts, and how VoiceMessages.Save names its
 * files. Reading is tested on files put together in memory: Fmt makes the body of a format chunk,
 * Chunk wraps a body with its mark and size, and Riff joins chunks into a file. They can also
 * build broken files, for which Read must return null and not throw.
 */
using System.Buffers.Binary;
using System.Text;
using Zaz.Client.Shell;
using Zaz.Client.Talk;
using Zaz.Engine;

namespace Zaz.Client.Tests.Talk;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for every test, so each test gets a
    /// folder of its own, created in the constructor and deleted in Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zaz-wav-tests-" + Guid.NewGuid().ToString("N"));

    public WavFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// These read header fields at fixed byte offsets; WAV numbers are stored with the lowest byte
    /// first.
    /// </summary>
    static int Int32At(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    static short Int16At(byte[] b, int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
    static string TextAt(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    [Fact]
    public void A_message_of_ten_thousand_samples_has_the_header_of_the_table_and_reads_back_the_same()
    {
        // The values stay between about -0.9 and 0.9, so none is cut off at the ends and each can
        // be compared after the round trip.
        var samples = Enumerable.Range(0, 10000).Select(i => MathF.Sin(i * 0.01f) * 0.9f + 0.001f).ToArray();
        var path = Path.Combine(folder, "m.wav");
        WavFile.Write(path, new AudioClip("m", samples, 1, 10000));
        var bytes = File.ReadAllBytes(path);

        Assert.Equal(44 + 20000, bytes.Length);
        // The outer size is 36 + 20000, the file length of 20044 less the first eight bytes.
        Assert.Equal(("RIFF", 36 + 20000, "WAVE", "fmt ", 16), (TextAt(bytes, 0), Int32At(bytes, 4), TextAt(bytes, 8), TextAt(bytes, 12), Int32At(bytes, 16)));
        // In order: PCM format 1, one channel, 10000 samples a second, 20000 bytes a second, two
        // bytes per sample frame and 16 bits per sample.
        Assert.Equal((1, 1, 10000, 20000, 2, 16), (Int16At(bytes, 20), Int16At(bytes, 22), Int32At(bytes, 24), Int32At(bytes, 28), Int16At(bytes, 32), Int16At(bytes, 34)));
        Assert.Equal(("data", 20000), (TextAt(bytes, 36), Int32At(bytes, 40)));
        for (var i = 0; i < samples.Length; i++) Assert.Equal((short)(samples[i] * 32767), Int16At(bytes, 44 + 2 * i));

        var clip = WavFile.Read(bytes, "back")!;
        Assert.Equal((1, 10000, 10000), (clip.Channels, clip.Frequency, clip.SampleFrames));
        // One 16-bit step is about 0.00003, so the tolerance covers the rounding of the round trip
        // and little more.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 0.0001f);
    }

    /// <summary>
    /// 0.5 * 32767 is 16383.5, which becomes 16383, and -0.5 becomes -16383, not -16384, so the
    /// fraction is dropped and not rounded down. Values beyond 1 or -1 are held at 32767 and
    /// -32767, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0.00002f, 0)]
    [InlineData(-0.00002f, 0)]
    [InlineData(1.5f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_are_scaled_by_32767_and_cut_toward_zero_and_held_at_the_ends(float sample, short expected) =>
        Assert.Equal(expected, WavFile.ToPcm16(sample));

    [Fact]
    public void Saving_replaces_a_file_of_the_same_name_and_adds_the_extension_once()
    {
        // Neither of these folders exists yet, so Save has to create both.
        var data = Path.Combine(folder, "data", "deeper");
        var first = VoiceMessages.Save(data, "a1r2i3", new AudioClip("a", new float[500], 1, 10000));
        // The extension is recognised in capitals too and is kept as given, without a second one
        // being added.
        var second = VoiceMessages.Save(data, "a1r2i3.WAV", new AudioClip("a", new float[10], 1, 10000));
        Assert.Equal(Path.Combine(data, "a1r2i3.wav"), first);
        Assert.Equal(Path.Combine(data, "a1r2i3.WAV"), second);
        // A 44-byte header and two bytes per sample: 500 samples give 1000 bytes, 10 give 20.
        Assert.Equal(44 + 1000, new FileInfo(first).Length);
        Assert.Equal(44 + 20, new FileInfo(second).Length);
    }

    static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>
    /// Pads an odd body to an even length, as the format requires, while the size field keeps the
    /// unpadded length: a body of 3 bytes gives a chunk of 12 that states 3. Passing a size makes
    /// the chunk lie about its length.
    /// </summary>
    static byte[] Chunk(string id, byte[] body, int? size = null)
    {
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), size ?? body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>
    /// Builds the 16-byte format body, with byte rate and frame size worked out from the other
    /// values: one channel of 16 bits at 10000 gives 20000 and 2.
    /// </summary>
    static byte[] Fmt(int format, int channels, int rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(0), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(14), (short)bits);
        return f;
    }

    /// <summary>
    /// Each entry has one defect. The size -2 in the last reads as 4294967294 when taken as
    /// unsigned, so a reader must neither step backwards nor run past the end.
    /// </summary>
    public static TheoryData<string, byte[]> NotPlayable => new()
    {
        { "nothing", [] },
        { "text", "hello, this is no sound at all"u8.ToArray() },
        { "a header cut short", "RIFF\x10\0\0\0WAV"u8.ToArray() },
        { "data before its format", Riff(Chunk("data", new byte[8]), Chunk("fmt ", Fmt(1, 1, 10000, 16))) },
        { "no data", Riff(Chunk("fmt ", Fmt(1, 1, 10000, 16))) },
        { "a compressed format", Riff(Chunk("fmt ", Fmt(2, 1, 10000, 4)), Chunk("data", new byte[8])) },
        { "12-bit samples", Riff(Chunk("fmt ", Fmt(1, 1, 10000, 12)), Chunk("data", new byte[8])) },
        { "no channels", Riff(Chunk("fmt ", Fmt(1, 0, 10000, 16)), Chunk("data", new byte[8])) },
        { "no sample rate", Riff(Chunk("fmt ", Fmt(1, 1, 0, 16)), Chunk("data", new byte[8])) },
        { "a format chunk too short", Riff(Chunk("fmt ", new byte[6]), Chunk("data", new byte[8])) },
        { "a chunk claiming 4 GB", Riff(Chunk("LIST", new byte[4], size: -2)) },
    };

    [Theory]
    [MemberData(nameof(NotPlayable))]
    public void Bytes_that_are_not_a_playable_wav_file_give_no_clip(string what, byte[] bytes) =>
        Assert.True(WavFile.Read(bytes, what) == null, what);

    [Fact]
    public void Other_common_forms_are_read_and_a_data_chunk_longer_than_the_file_is_cut_to_what_is_there()
    {
        // 8-bit samples are unsigned with silence at 128, so 0 becomes -1, 255 becomes 127/128 and
        // 64 becomes -0.5. Four bytes on two channels make two frames.
        var eight = WavFile.Read(Riff(Chunk("fmt ", Fmt(1, 2, 8000, 8)), Chunk("data", [0, 255, 128, 64])), "8")!;
        Assert.Equal((2, 8000, 2), (eight.Channels, eight.Frequency, eight.SampleFrames));
        Assert.Equal([-1f, 127 / 128f, 0f, -0.5f], eight.Samples);

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(0), 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), float.NaN);
        // The LIST chunk of 3 bytes is followed by a padding byte, which the reader must skip to
        // find the format chunk. Format 3 holds 32-bit floats, and a NaN among them is read as 0.
        var single = WavFile.Read(Riff(Chunk("LIST", new byte[3]), Chunk("fmt ", Fmt(3, 1, 22050, 32)), Chunk("data", floats)), "f")!;
        Assert.Equal([0.25f, 0f], single.Samples);

        // A data chunk that claims 1000 bytes but holds two and a half samples before the file ends.
        var cut = Riff(Chunk("fmt ", Fmt(1, 1, 10000, 16)), [.. "data"u8, 0xE8, 0x03, 0, 0, 1, 0, 2, 0, 3]);
        // Five bytes are left after the data header, which make two whole samples; the odd last
        // byte is dropped.
        Assert.Equal(2, WavFile.Read(cut, "cut")!.SampleFrames);
    }
}
