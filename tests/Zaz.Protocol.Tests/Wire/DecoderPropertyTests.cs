using System.Buffers.Binary;

namespace Zaz.Protocol.Tests;

/// <summary>
/// Random, cut and damaged frames against the decoder: it may refuse them, but only with ProtocolException,
/// never allocating much beyond the frame's own size, and whatever it accepts it encodes back byte for byte.
/// </summary>
public class DecoderPropertyTests
{
    private const int Cases = 20_000;

    // Decoded objects cost more than their bytes (dictionaries, boxed arrays); this is the worst seen with
    // room to spare. What matters is that it is a small multiple of the input, not of a claimed length.
    private static long AllocationBound(int frameLength) => 32L * frameLength + 16 * 1024;

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(20_240_601)]
    public void Damaged_bytes_raise_only_ProtocolException_and_allocate_within_bounds(int seed)
    {
        var random = new Random(seed);
        var corpus = Corpus(random);
        WarmUp(corpus);
        var accepted = 0;
        for (var i = 0; i < Cases; i++)
        {
            var frame = Damage(random, corpus);
            ProtocolMessage? decoded = null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                decoded = FrameCodec.DecodeFrame(frame);
            }
            catch (ProtocolException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed} case {i}: {e.GetType().Name} for {Bytes.Hex(frame)}: {e}");
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= AllocationBound(frame.Length),
                $"seed {seed} case {i}: {allocated} bytes allocated for a frame of {frame.Length}: {Bytes.Hex(frame)}");
            if (decoded is null) continue;
            accepted++;
            Assert.True(frame.AsSpan().SequenceEqual(FrameCodec.Encode(decoded)),
                $"seed {seed} case {i}: accepted {Bytes.Hex(frame)} but encodes back differently");
        }
        // The damage must leave some frames valid, or the acceptance path goes untested.
        Assert.InRange(accepted, Cases / 50, Cases - 1);
    }

    // The first decode down each path and the first refusal pay one-time costs on this thread (lazy tables,
    // the exception machinery) that would otherwise be billed to whichever case happens to come first.
    private static void WarmUp(List<byte[]> corpus)
    {
        var random = new Random(0);
        for (var i = 0; i < 1_000; i++)
        {
            try
            {
                FrameCodec.DecodeFrame(Damage(random, corpus));
            }
            catch (ProtocolException)
            {
            }
        }
    }

    private static List<byte[]> Corpus(Random random)
    {
        var corpus = new List<byte[]>
        {
            FrameCodec.Encode(new HandshakeMessage(ProtocolVersion.Current)),
            FrameCodec.Encode(new LoginRequestMessage("device 1", "", "zaz")),
            FrameCodec.Encode(new LoginRefusedMessage(5, "大区人数已满")),
            FrameCodec.Encode(new CloseMessage("idle too long")),
            FrameCodec.Encode(new PingMessage(42)),
        };
        for (var i = 0; i < 200; i++) corpus.Add(FrameCodec.Encode(new CommandMessage("GHZOutCard", RandomObjects.Next(random))));
        return corpus;
    }

    private static byte[] Damage(Random random, List<byte[]> corpus)
    {
        var frame = (byte[])corpus[random.Next(corpus.Count)].Clone();
        switch (random.Next(7))
        {
            case 0: return RandomBytes(random, random.Next(0, 48));
            case 1: return WithPrefix(RandomBytes(random, random.Next(1, 48)));
            case 2: return frame[..random.Next(frame.Length)];
            case 3: return WithPrefix(frame[FrameCodec.LengthPrefixBytes..random.Next(FrameCodec.LengthPrefixBytes + 1, frame.Length + 1)]);
            case 4:
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    frame[random.Next(FrameCodec.LengthPrefixBytes, frame.Length)] ^= (byte)(1 << random.Next(8));
                return frame;
            case 5:
                var body = frame[FrameCodec.LengthPrefixBytes..].ToList();
                var at = random.Next(body.Count);
                if (random.Next(2) == 0) body.Insert(at, (byte)random.Next(256));
                else body.RemoveAt(at);
                return WithPrefix([.. body]);
            default:
                // An untouched frame: the acceptance path and its byte-exact round trip.
                return frame;
        }
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] WithPrefix(byte[] body)
    {
        var frame = new byte[FrameCodec.LengthPrefixBytes + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)body.Length);
        body.CopyTo(frame, FrameCodec.LengthPrefixBytes);
        return frame;
    }
}
