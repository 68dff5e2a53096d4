/*
 * Measures the engine's frame cost on a generated element tree. Setup builds the panels and
 * collects the plain image children as movers, then starts tweens that restart themselves on
 * completion. Both benchmarks advance the same stage, so its state carries over from one call to
 * the next; Frame also rebuilds the reused draw list, and the gap between the two is the cost of
 * that.
 */
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Zaz.Engine;

namespace Zaz.Bench;

/// <summary>
/// One headless frame (Tick, then BuildDrawList) of a window-like tree of 1,000 elements — panels of images,
/// texts and buttons, one laid out by a row group — while 50 tweens run. The tweens loop back and forth so the
/// count stays at 50 however many frames the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    HeadlessStage stage = null!;
    readonly DrawList list = new();

    [Params(1000)]
    public int Elements { get; set; }

    [Params(50)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stage = new HeadlessStage();
        var canvas = stage.CreateCanvas();
        var sprite = Sprite.Solid("card", 40, 60, Color.White);
        // Starts at 1 to count the canvas. A full panel adds 10 elements, so 1,000 takes 99 full
        // panels and a last one with 8 children.
        int made = 1;
        var movers = new List<Element>();
        for (int p = 0; made < Elements; p++)
        {
            // The grid has 8 columns and 6 rows, so panel 48 lands on panel 0 and later panels
            // overlap earlier ones.
            var panel = Box(canvas, $"panel{p}", (p % 8) * 120, (p / 8 % 6) * 90, 110, 80);
            panel.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.2f, 0.9f);
            made++;
            if (p == 0)
            {
                var row = panel.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = 2;
                row.ChildControlWidth = true;
            }
            for (int c = 0; c < 9 && made < Elements; c++, made++)
            {
                var child = Box(panel, $"c{c}", c * 10, 5, 30, 40);
                switch (c % 3)
                {
                    case 0:
                        child.AddComponent<Image>().Sprite = sprite;
                        movers.Add(child);
                        break;
                    case 1:
                        var text = child.AddComponent<Text>();
                        text.Content = "<color=#FFD700>大</color>十 " + c;
                        break;
                    default:
                        child.AddComponent<Image>();
                        child.AddComponent<Button>();
                        break;
                }
            }
        }
        // Spreads the tweens evenly: 100 panels give 300 movers, so the stride is 6 and the
        // indices run 0, 6, up to 294.
        for (int i = 0; i < Tweens && i < movers.Count; i++) StartTween(movers[i * (movers.Count / Tweens)], 0);
        stage.Step(2);
    }

    static Element Box(Element parent, string name, float x, float y, float w, float h) => new(name, parent)
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        Pivot = Vector2.Zero,
        AnchoredPosition = new Vector2(x, y),
        SizeDelta = new Vector2(w, h),
    };

    /// <summary>
    /// Even legs move 40 right and odd legs 40 left from the current position, so an element
    /// returns to its start after two legs instead of drifting away.
    /// </summary>
    static void StartTween(Element e, int leg)
    {
        var target = e.LocalPosition + new Vector2(leg % 2 == 0 ? 40 : -40, 0);
        Tween.LocalMoveTo(e, target, 0.5f, Ease.QuadInOut).OnComplete(() => StartTween(e, leg + 1));
    }

    [Benchmark]
    public int Frame()
    {
        stage.Step();
        stage.BuildDrawList(list);
        return list.Items.Count;
    }

    [Benchmark]
    public int TickOnly()
    {
        stage.Step();
        return stage.RunningTweenCount;
    }
}
