using BenchmarkDotNet.Attributes;
using Zaz.Protocol;

namespace Zaz.Bench;

/// <summary>
/// The largest message of a game, a full room (19 typed objects), through the frame codec: as a new array,
/// into a pooled buffer as the server and the client send it, and back.
/// </summary>
[MemoryDiagnoser]
public class ProtocolCodecBenchmarks
{
    private readonly CommandMessage _room = new("GHZEnterRoom", ProtocolSamples.FullRoom());
    private byte[] _frame = [];

    [GlobalSetup]
    public void Setup() => _frame = FrameCodec.Encode(_room);

    [Benchmark]
    public byte[] EncodeFullRoom() => FrameCodec.Encode(_room);

    [Benchmark]
    public int EncodeFullRoomPooled()
    {
        using var frame = FrameCodec.EncodeCommand(_room.Command, _room.Data);
        return frame.Length;
    }

    [Benchmark]
    public ProtocolMessage DecodeFullRoom() => FrameCodec.DecodeFrame(_frame);
}
