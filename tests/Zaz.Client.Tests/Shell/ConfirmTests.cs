/*
 * Exercises the yes/no question window in a running scene. Each test opens "setting" as the asking
 * window through OpenAsker, hands a method of its Asker to ConfirmWindow.Ask as the callback, and
 * then presses a button or clears the windows. Step runs a frame after each action so that its
 * effects show before the asserts. The Answers list then tells whether the callback ran and with
 * which value.
 */
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

/// <summary>Stands for a window that asked a question and hears the answer.</summary>
public sealed class Asker : Behaviour
{
    public List<bool> Answers { get; } = [];
    public void QuitConfirm(bool yes) => Answers.Add(yes);
}

public sealed class ConfirmTests
{
    static (Element Window, Asker Asker) OpenAsker(ShellScene scene)
    {
        var window = scene.Stage.Windows().Window("setting")!;
        return (window, window.AddComponent<Asker>());
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    public void A_button_answers_the_asking_window_and_closes_the_question(string button, bool answer)
    {
        using var scene = new ShellScene();
        var (window, asker) = OpenAsker(scene);
        var confirm = ConfirmWindow.Ask("确定要退出游戏？", window, asker.QuitConfirm)!;
        scene.Stage.Step();

        Assert.Equal("确定要退出游戏？", confirm.words!.Content);
        scene.Stage.Click("Canvas/window/confirm/panel/" + button);
        scene.Stage.Step();

        // Comparing the whole list also catches a callback that runs twice for one click.
        Assert.Equal([answer], asker.Answers);
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        Assert.True(window.Alive);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("no")]
    public void A_question_whose_window_was_closed_closes_itself_and_calls_nothing(string button)
    {
        using var scene = new ShellScene();
        var (window, asker) = OpenAsker(scene);
        ConfirmWindow.Ask("确认要取消胡？", window, asker.QuitConfirm);
        // The question outlives its asker here and still holds the callback. The click must close
        // the question without running that callback or logging an error.
        window.Destroy();
        scene.Stage.Step();

        scene.Stage.Click("Canvas/window/confirm/panel/" + button);
        scene.Stage.Step();

        Assert.Empty(asker.Answers);
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_question_that_wants_no_answer_just_closes()
    {
        using var scene = new ShellScene();
        var (window, asker) = OpenAsker(scene);
        // With a null callback the button still has to close the window.
        ConfirmWindow.Ask("确定要退出游戏吗？", window, null);
        scene.Stage.Step();

        scene.Stage.Click("Canvas/window/confirm/panel/yes");
        scene.Stage.Step();

        Assert.Empty(asker.Answers);
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
    }

    [Fact]
    public void ClearOpen_takes_an_unanswered_question_away_without_an_answer()
    {
        using var scene = new ShellScene();
        var (window, asker) = OpenAsker(scene);
        ConfirmWindow.Ask("确定要退出游戏？", window, asker.QuitConfirm);

        // No frame passes between asking and clearing, so a question must be removable before its
        // first Step.
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Step();

        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        Assert.Empty(asker.Answers);
    }
}
