using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zaz.Engine;

namespace Zaz.Bench;

/// <summary>
/// One frame of the client (Tick, then BuildDrawList) with a window open on data, in the steady state after it
/// has opened: the lobby, the table in the middle of a round, the round's result. The pointer variant moves the
/// pointer between two spots over the window every frame, as a hand on the mouse does.
/// </summary>
[MemoryDiagnoser]
public class ClientFrameBenchmarks
{
    ClientBenchScene scene = null!;
    readonly DrawList list = new();
    Vector2 pointerA, pointerB;
    bool atA;

    [Params("Lobby", "TableMidRound", "RoundResult")]
    public string Window { get; set; } = "Lobby";

    [GlobalSetup]
    public void Setup()
    {
        scene = Window switch
        {
            "Lobby" => ClientBenchScene.Lobby(),
            "TableMidRound" => ClientBenchScene.TableMidRound(),
            "RoundResult" => ClientBenchScene.RoundResult(),
            _ => throw new ArgumentException("no such window: " + Window),
        };
        // Over the hand on the table, over buttons and cards elsewhere.
        pointerA = new Vector2(300, 80);
        pointerB = new Vector2(620, 120);
        if (scene.Errors > 0) throw new InvalidOperationException(string.Join("\n", scene.Stage.RecordingLog.Errors));
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int Frame()
    {
        scene.Stage.Step();
        scene.Stage.BuildDrawList(list);
        return list.Items.Count;
    }

    [Benchmark]
    public int FrameWithPointer()
    {
        atA = !atA;
        scene.Stage.Input.SetMousePosition(atA ? pointerA : pointerB);
        scene.Stage.Step();
        scene.Stage.BuildDrawList(list);
        return list.Items.Count;
    }
}
