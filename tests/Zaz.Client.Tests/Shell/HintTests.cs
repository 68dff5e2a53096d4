/*
 * Checks how long hints live, what closes them and where they are placed. Show turns a Kind into
 * the matching call on the window factory, so one theory can run over several sorts of hint. The
 * factory keeps the current hint in HintWindow, and a new hint destroys the one before it. Several
 * tests therefore look at both the hint element and HintWindow, because an old hint's end must not
 * clear a newer one. Time moves only through Advance and Step.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

public sealed class HintTests
{
    /// <summary>
    /// Plain, Timed and TimedClosable end by themselves after 4, 2 and 0.8 seconds. Force and
    /// Connection have no lifetime and stay until dismissed or replaced.
    /// </summary>
    public enum Kind { Plain, Timed, TimedClosable, Force, Connection }

    /// <summary>
    /// The last arm catches everything not listed, so a new Kind needs its own arm or it will be
    /// shown as a connection hint.
    /// </summary>
    static Element? Show(ShellScene scene, Kind kind, string text) => kind switch
    {
        Kind.Plain => scene.Stage.Windows().Hint(text),
        Kind.Timed => scene.Stage.Windows().Hint(text, 2, false),
        Kind.TimedClosable => scene.Stage.Windows().Hint(text, 0.8f, true),
        Kind.Force => scene.Stage.Windows().PersistentHint(text),
        _ => scene.Stage.Windows().ConnectionHint(text),
    };

    [Theory]
    [InlineData(Kind.Plain, 4.0)]
    [InlineData(Kind.Timed, 2.0)]
    [InlineData(Kind.TimedClosable, 0.8)]
    public void A_hint_lives_exactly_its_lifetime(Kind kind, double seconds)
    {
        using var scene = new ShellScene();
        var hint = Show(scene, kind, "未连接")!;

        // Both sides of the limit are tested: a Plain hint must be alive at 3.95 seconds and
        // destroyed at 4.0.
        scene.Stage.Advance(seconds - 0.05);
        Assert.True(hint.Alive);
        Assert.Same(hint, scene.Stage.Windows().HintWindow);

        scene.Stage.Advance(0.05);
        Assert.True(hint.IsDestroyed);
        // The hint is marked destroyed at once, but the factory's reference and the layer's
        // children are checked only after a further frame.
        scene.Stage.Step();
        Assert.Null(scene.Stage.Windows().HintWindow);
        Assert.Empty(scene.Layer(WindowFactory.HintLayer).Children);
    }

    [Theory]
    [InlineData(Kind.Plain, true)]
    [InlineData(Kind.TimedClosable, true)]
    [InlineData(Kind.Timed, false)]
    [InlineData(Kind.Force, false)]
    [InlineData(Kind.Connection, false)]
    public void A_press_anywhere_closes_only_a_closable_hint(Kind kind, bool closes)
    {
        using var scene = new ShellScene();
        var hint = Show(scene, kind, "正在重新连接")!;
        scene.Stage.Step();

        // Far from the hint, on nothing in particular.
        scene.Stage.PointerDown(new Vector2(30, 510));
        // Press and release each get their own frame, so the hint sees them as separate input.
        scene.Stage.Step();
        scene.Stage.PointerUp(new Vector2(30, 510));
        scene.Stage.Step();

        Assert.Equal(closes, hint.IsDestroyed);
    }

    [Fact]
    public void The_hint_shows_its_text_under_the_hint_layer()
    {
        using var scene = new ShellScene();

        var hint = scene.Stage.Windows().Hint("房卡不足")!;

        Assert.Same(scene.Layer(WindowFactory.HintLayer), hint.Parent);
        Assert.Equal("房卡不足", hint.GetComponent<FloatingHint>()!.content!.Content);
        Assert.True(hint.GetComponent<FloatingHint>()!.ClickToDestroy);
    }

    [Fact]
    public void A_hint_up_before_a_dialog_opens_moves_off_the_dialog_to_where_its_hints_go()
    {
        using var scene = new ShellScene();
        // The first hint is raised over an open dialog only to learn where such hints go. The
        // second is raised without a dialog and must move to that same rectangle once the dialog
        // opens.
        scene.Stage.Windows().Window(ConfirmWindow.WindowName);
        var placed = scene.Stage.Windows().Hint("开房消耗房卡1张")!;
        scene.Stage.Step();
        var overDialog = placed.WorldRect;
        scene.Stage.Windows().Close(ConfirmWindow.WindowName);

        var hint = scene.Stage.Windows().Hint("开房消耗房卡1张")!;
        scene.Stage.Step();
        var beforeDialog = hint.WorldRect;
        scene.Stage.Windows().Window(ConfirmWindow.WindowName);
        scene.Stage.Step();

        // Without this check the next one would pass even if the dialog had no influence on the
        // position.
        Assert.NotEqual(overDialog, beforeDialog);
        Assert.Equal(overDialog, hint.WorldRect);
    }

    [Theory]
    [InlineData("未连接")]
    [InlineData("您在其它游戏还有未结束的房间，暂时不能创建房间")]
    [InlineData("截图已保存：/home/someone/.local/share/zaz/data/screenshot.jpg，已复制路径，可以直接粘贴发送给好友查看，也可以在文件夹里找到它")]
    public void A_hint_of_any_length_keeps_its_text_inside_its_panel_on_the_screen(string text)
    {
        using var scene = new ShellScene();

        var hint = scene.Stage.Windows().Hint(text)!;
        scene.Stage.Step();

        var content = hint.GetComponent<FloatingHint>()!.content!;
        var panel = hint.WorldRect;
        Assert.InRange(panel.XMin, 0, Zaz.Engine.Stage.CanvasWidth);
        Assert.InRange(panel.XMax, 0, Zaz.Engine.Stage.CanvasWidth);
        // Half a unit of slack absorbs rounding in the text measurement.
        Assert.All(content.Lines, line => Assert.True(line.Width <= content.Element.Width + 0.5f, $"a line of {line.Width} in {content.Element.Width}"));
        Assert.True(content.PreferredHeight <= content.Element.Height + 0.5f, $"{content.Lines.Count} lines in {content.Element.Height}");
        // Joining the wrapped lines must give back the whole text, so a hint cannot fit its panel
        // by cutting words off.
        Assert.Equal(text, string.Concat(content.Lines.Select(l => l.PlainText)));
    }

    [Theory]
    [InlineData(Kind.Force)]
    [InlineData(Kind.Connection)]
    public void A_persistent_hint_is_named_force_and_stays_until_replaced_or_dismissed(Kind kind)
    {
        using var scene = new ShellScene();
        var hint = Show(scene, kind, "正在连接服务器")!;

        Assert.Equal(WindowFactory.PersistentHintName, hint.Name);
        // A minute is far beyond the timed lifetimes, and ClearOpen changes the screen below.
        // Neither may remove a persistent hint.
        scene.Stage.Advance(60);
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Step();
        Assert.True(hint.Alive);

        scene.Stage.Windows().DismissHint();
        Assert.True(hint.IsDestroyed);
        Assert.Null(scene.Stage.Windows().HintWindow);

        // The first hint was dismissed, so a second one is needed to test the other way out, which
        // is being replaced by an ordinary hint.
        var next = Show(scene, kind, "again")!;
        var replacement = scene.Stage.Windows().Hint("连接成功")!;
        Assert.True(next.IsDestroyed);
        Assert.Same(replacement, scene.Stage.Windows().HintWindow);
    }

    [Fact]
    public void Two_hints_in_one_frame_leave_only_the_second()
    {
        using var scene = new ShellScene();

        // No Step separates the two calls, so the first hint must be replaced before it has lived
        // through a frame.
        var first = scene.Stage.Windows().Hint("一");
        var second = scene.Stage.Windows().Hint("二");
        scene.Stage.Step();

        Assert.True(first!.IsDestroyed);
        Assert.Same(second, scene.Stage.Windows().HintWindow);
        Assert.Single(scene.Layer(WindowFactory.HintLayer).Children);
    }

    [Fact]
    public void A_replaced_hint_does_not_take_its_successor_with_it()
    {
        using var scene = new ShellScene();
        scene.Stage.Windows().Hint("一", 1, false);
        scene.Stage.Advance(0.5);

        // The first hint would end at 1.0 second and is replaced at 0.5. The next Advance stops at
        // 1.5, past that end but well before the second hint's own at 3.5, so a leftover timer
        // would show here.
        var second = scene.Stage.Windows().Hint("二", 3, false)!;
        scene.Stage.Advance(1);

        Assert.True(second.Alive);
        Assert.Same(second, scene.Stage.Windows().HintWindow);
    }

    [Fact]
    public void Dismissing_with_no_hint_does_nothing()
    {
        using var scene = new ShellScene();

        scene.Stage.Windows().DismissHint();
        scene.Stage.Step();

        Assert.Null(scene.Stage.Windows().HintWindow);
        Assert.Empty(scene.Log.Errors);
    }
}
