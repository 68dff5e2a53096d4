/*
 * Checks the notice banner on a headless stage: the order and timing of its scrolling lines, where
 * it sits, and when it closes. Each test builds its own ShellScene, queues text in the session's
 * NoticeLines through Lines, and steps the stage once before reading the text element at Words.
 * Durations are read from the stage's clock and compared with ScrollSeconds, which computes the
 * crossing from the measured text and the strip's width.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

public sealed class NoticeBannerTests
{
    const string Words = "Canvas/window/notify/banner/rect/words";

    /// <summary>Lines as the "Lines" message brings them: appended, and the banner opened if it is not.</summary>
    static void Lines(ShellScene scene, params string[] lines)
    {
        // The lines go in before the window opens, so the banner has text to show on its first
        // step; if it is already open they just join the queue.
        scene.Stage.Session().NoticeLines.AddRange(lines);
        if (!scene.Stage.Windows().IsAlive("notify")) scene.Stage.Windows().Window("notify");
    }

    static string Shown(ShellScene scene) => scene.Stage.Find(Words).GetComponent<Text>()!.Content;

    /// <summary>One line's scroll: from just right of the strip until it has left it, at 100 units a second.</summary>
    static double ScrollSeconds(ShellScene scene, string line)
    {
        // The text travels its own width plus the strip's: a 300-unit line in a 500-unit strip
        // takes 800 / 100 = 8 seconds.
        var width = scene.Stage.TextMeasurer.MeasureWidth(line, scene.Stage.Find(Words).GetComponent<Text>()!.FontSize);
        return (width + scene.Stage.Find("Canvas/window/notify/banner/rect").Width) / NoticeBanner.Speed;
    }

    [Fact]
    public void Three_lines_scroll_one_after_another_each_for_its_crossing_time_and_then_the_banner_closes()
    {
        using var scene = new ShellScene();
        Lines(scene, "第一条通知", "第二条通知", "第三条通知");
        scene.Stage.Step();
        // Measured after the first step, because the text and strip must exist. One duration
        // serves all three lines, which differ in a single character.
        var each = ScrollSeconds(scene, "第一条通知");

        foreach (var line in new[] { "第一条通知", "第二条通知", "第三条通知" })
        {
            Assert.Equal(line, Shown(scene));
            var began = scene.Stage.Time.TimeAsDouble;
            // The last line has no successor, so the wait also ends when the window closes. That
            // test comes first, so Shown is not asked for the text of a closed window.
            Assert.True(scene.Stage.StepUntil(() => !scene.Stage.Windows().IsAlive("notify") || Shown(scene) != line));
            // The crossing itself, plus the frames that lay the new line out before it moves.
            Assert.InRange(scene.Stage.Time.TimeAsDouble - began, each, each + 0.1);
        }

        scene.Stage.Step();
        Assert.False(scene.Stage.Windows().IsAlive("notify"));
        Assert.Empty(scene.Stage.Session().NoticeLines);
    }

    [Fact]
    public void Lines_that_arrive_during_the_second_follow_the_third_each_once()
    {
        using var scene = new ShellScene();
        Lines(scene, "一号", "二号", "三号");
        scene.Stage.Step();
        var each = ScrollSeconds(scene, "一号");
        // The extra 0.05 seconds carries the stage just past the first crossing, early into the
        // second line.
        scene.Stage.Advance(each + 0.05);
        Assert.Equal("二号", Shown(scene));

        Lines(scene, "四号");
        var seen = new List<string> { "一号", "二号" };
        // The first two rounds see the third and fourth lines. By the third round the banner must
        // have closed, or 四号 would be listed twice and the comparison below would fail.
        for (var i = 0; i < 3; i++)
        {
            scene.Stage.Advance(each + 0.05);
            if (scene.Stage.Windows().IsAlive("notify")) seen.Add(Shown(scene));
        }
        scene.Stage.Advance(each + 0.05);

        Assert.Equal(["一号", "二号", "三号", "四号"], seen);
        Assert.False(scene.Stage.Windows().IsAlive("notify"));
    }

    [Fact]
    public void The_text_starts_just_right_of_the_strip_and_moves_left_at_100_units_a_second()
    {
        using var scene = new ShellScene();
        Lines(scene, "服务器将于今晚维护");
        scene.Stage.Step();
        var strip = scene.Stage.Find("Canvas/window/notify/banner/rect");
        var words = scene.Stage.Find(Words);

        var stripRight = strip.WorldRect.XMax;
        Assert.Equal(stripRight, words.WorldRect.XMin, 1f);
        Assert.Equal(0.7f, words.GetComponent<Text>()!.Color.A, 3);

        scene.Stage.Advance(2);
        // Two seconds at 100 units a second is 200 units; the tolerance of 3 allows for frames
        // spent before the text moves.
        Assert.Equal(stripRight - 200, words.WorldRect.XMin, 3f);
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 20, 50)]
    public void The_banner_sits_at_the_origin_over_the_lobby_and_apart_elsewhere(bool lobby, float x, float y)
    {
        using var scene = new ShellScene();
        // The main window is chosen first, because ClearOpen would also close a banner that was
        // already open.
        scene.Stage.Windows().ClearOpen(lobby ? "lobby" : "Gho");
        Lines(scene, "通知");
        scene.Stage.Step();

        Assert.Equal(new Vector2(x, y), scene.Stage.Find("Canvas/window/notify/banner").AnchoredPosition);
    }

    [Fact]
    public void Pending_lines_outlive_a_reload()
    {
        using var scene = new ShellScene();
        Lines(scene, "重启前的通知");
        scene.Stage.Step();

        // The line is still scrolling at this point. The window goes with the reload, while the
        // session's list keeps the line.
        scene.Stage.ClientSettings().ReLoad(false, 0);
        scene.Stage.Step(2);

        Assert.False(scene.Stage.Windows().IsAlive("notify"));
        Assert.Equal(["重启前的通知"], scene.Stage.Session().NoticeLines);
    }
}
