/*
 * Drives small self-running components (a counting number, a size follower, a fading backdrop, a
 * spinner and a touch filter) on a WidgetStage and checks what their elements show after a known
 * time. Each test builds its own scene, so no state passes between them. Frame counts rest on a
 * step of 1/40 s, so 80 frames are 2 s and 60 are 1.5 s. Step counts frames, while Advance takes
 * seconds.
 */
using System.Numerics;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Widgets;

public sealed class CounterAndSizeTests
{
    /// <summary>
    /// Text goes on before DynamicNumber, so the element already has a text when the counter is
    /// attached.
    /// </summary>
    static (WidgetStage Scene, DynamicNumber Counter, Text Text) Counter()
    {
        var scene = new WidgetStage();
        var element = scene.Add("count", new Vector2(200, 40));
        var text = element.AddComponent<Text>();
        return (scene, element.AddComponent<DynamicNumber>(), text);
    }

    [Fact]
    public void A_counter_shows_A0B_for_2_s_then_counts_up_to_A10B_in_1_5_s()
    {
        var (scene, counter, text) = Counter();

        counter.Set("A", 0, 10, "B");
        Assert.Equal("A0B", text.Content);

        var shown = new List<string>();
        for (int frame = 1; frame <= 200; frame++)
        {
            scene.Stage.Step();
            shown.Add(text.Content);
        }

        Assert.All(shown.Take(80), s => Assert.Equal("A0B", s));
        // Index 139 is frame 140: 80 frames of holding "A0B" plus 60 of counting. IndexOf finds
        // the first match, so reaching the end early fails too.
        Assert.Equal(140 - 1, shown.IndexOf("A10B"));
        Assert.All(shown.Skip(140), s => Assert.Equal("A10B", s));
        // It counts through the numbers between, never past the end.
        var counted = shown.Take(140).Select(s => int.Parse(s[1..^1])).ToArray();
        // Sorting must change nothing, so the number never falls. Repeats are allowed, because 60
        // frames share only ten steps.
        Assert.Equal(counted.Order(), counted);
        Assert.Contains(counted, n => n is > 0 and < 10);
    }

    [Fact]
    public void A_new_count_replaces_the_one_still_running()
    {
        var (scene, counter, text) = Counter();
        counter.Set("A", 0, 10, "B");
        // 2.5 s is past the 2 s hold and 0.5 s into the counting, so the first count is busy when
        // the second replaces it.
        scene.Stage.Advance(2.5);

        counter.Set("第", 5, 7, "局");
        Assert.Equal("第5局", text.Content);
        scene.Stage.Advance(4);

        Assert.Equal("第7局", text.Content);
    }

    /// <summary>
    /// In the third row 100 + 10 = 110 is raised to the minimum of 120 and the height stays 60.
    /// With nothing to follow, the size stays 50 × 60 even though 50 is below the minimum.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, Vector2> Follows => new()
    {
        // own 50 × 60; X target 100 × 200; Y target 300 × 400; plus 10 × 20; minimum 120 × 0; canvas 960 × 540
        { "the canvas, with no minimum", true, true, false, new Vector2(970, 560) },
        { "nothing to follow", false, false, false, new Vector2(50, 60) },
        { "width from X, raised to the minimum", false, true, false, new Vector2(120, 60) },
        { "height from Y, own width raised", false, false, true, new Vector2(120, 420) },
        { "both from X when both are set", false, true, true, new Vector2(120, 220) },
    };

    [Theory]
    [MemberData(nameof(Follows))]
    public void AutoSize_follows_its_targets(string what, bool byCanvas, bool byX, bool byY, Vector2 expected)
    {
        var scene = new WidgetStage();
        var x = scene.Add("x", new Vector2(100, 200));
        var y = scene.Add("y", new Vector2(300, 400));
        var self = new Element("self") { SizeDelta = new Vector2(50, 60) };
        var auto = self.AddComponent<AutoSize>();
        auto.ByCanvas = byCanvas;
        auto.ByObjX = byX ? x : null;
        auto.ByObjY = byY ? y : null;
        auto.Plus = new Vector2(10, 20);
        auto.MinSize = new Vector2(120, 0);
        self.SetParent(scene.Canvas);

        scene.Stage.Step();
        Assert.True(expected == self.Size, $"{what}: {self.Size}");

        // Every frame, not once.
        x.SizeDelta = new Vector2(200, 300);
        scene.Stage.Step();
        // Just the rows that take their width from X can show the change: 200 + 10 = 210.
        if (byX && !byCanvas) Assert.Equal(210, self.Size.X);
    }

    [Fact]
    public void The_dimming_backdrop_fades_from_clear_to_170_over_0_3_s()
    {
        var scene = new WidgetStage();
        var backdrop = scene.Add("dark", new Vector2(960, 540));
        var image = backdrop.AddComponent<Image>();
        backdrop.AddComponent<DimBackdrop>();

        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        // The fade lasts 12 frames and the first frame only starts it. Six more bring it half way,
        // to an alpha of about 85, and the six after that finish it.
        scene.Stage.Step(1 + 6);
        Assert.InRange(image.Color.A, 80 / 255f, 90 / 255f);
        scene.Stage.Step(6);
        Assert.Equal(new Color(0, 0, 0, 170 / 255f), image.Color);
    }

    [Fact]
    public void SelfRotate_turns_at_its_rate()
    {
        var scene = new WidgetStage();
        var spinner = scene.Add("spin", new Vector2(40, 40));
        spinner.AddComponent<SelfRotate>().rotate = new Vector3(0, 90, -180);

        scene.Stage.Advance(0.5);

        Assert.Equal(-90f, spinner.LocalRotation, 2);
        // Half way through a quarter turn about y the picture is cos 45° as wide.
        Assert.Equal(MathF.Cos(MathF.PI / 4), spinner.LocalScale.X, 2);
        Assert.Equal(1f, spinner.LocalScale.Y);
    }

    [Theory]
    [InlineData(false, "filter")]
    [InlineData(true, "below")]
    public void UIIgnore_lets_touches_through_only_when_set(bool ignore, string hit)
    {
        var scene = new WidgetStage();
        scene.Add("below", new Vector2(200, 200)).AddComponent<Image>();
        var filter = scene.Add("filter", new Vector2(200, 200));
        filter.AddComponent<Image>();
        filter.AddComponent<TouchPassThrough>().ignore = ignore;
        // The filter is added last and lies over "below", so it takes the hit unless it ignores
        // touches.
        scene.Stage.Step();

        Assert.Equal(hit, scene.Stage.RaycastTop(HeadlessStage.CentreOf(filter))?.Name);
    }
}
