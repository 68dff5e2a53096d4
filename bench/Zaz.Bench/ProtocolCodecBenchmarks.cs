using BenchmarkDotNet.Attributes;
using Zaz.Protocol;

namespace Zaz.Bench;

/// <summary>The largest message of a game, a full room, through the frame codec.</summary>
[MemoryDiagnoser]
public class ProtocolCodecBenchmarks
{
    private readonly CommandMessage _room = new("GHZEnterRoom", ProtocolSamples.FullRoom());
    private byte[] _frame = [];

    [GlobalSetup]
    public void Setup() => _frame = FrameCodec.Encode(_room);

    /// <summary>Frame size in bytes, for the report.</summary>
    public int FrameBytes => _frame.Length;

    [Benchmark]
    public byte[] EncodeFullRoom() => FrameCodec.Encode(_room);

    [Benchmark]
    public ProtocolMessage DecodeFullRoom() => FrameCodec.DecodeFrame(_frame);
}
