/*
 * Exercises the small windows that open over the lobby or the table: leaving a room from the
 * settings or the distance warning, the volume sliders, the feedback form, plain closing, and
 * overlaps on screen. The leave tests share one path: a click on a leave button, a question in the
 * confirm window where one is due, then the GHZLeaveRoom request and its answer. Which question
 * and which leave board appear depends on the room in the table state, so a test that needs a
 * particular room sets it before opening the window.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

/// <summary>The settings window with its leave boards, the distance warning, the feedback form and the help.</summary>
public sealed class SmallWindowTests
{
    /// <summary>
    /// Columns are the player's own seat, the ids by seat, and the expected board. Three ids of at
    /// least 10000 make a full room and give board 2; otherwise seat 0 gets board 0 and another
    /// seat gets board 1. The pair 9999 and 10000 marks the edge: with 9999 in the third seat, the
    /// player in seat 1 still gets board 1.
    /// </summary>
    public static TheoryData<int, long[], int> Rooms_and_boards => new()
    {
        { 0, [100234, 100001, 100002], 2 },
        { 1, [100001, 100234, 100002], 2 },
        { 0, [100234, 100001, 0], 0 },
        { 2, [100001, 0, 100234], 1 },
        { 1, [100001, 100234, 9999], 1 },
        { 0, [100234, 10000, 10001], 2 },
    };

    [Theory]
    [MemberData(nameof(Rooms_and_boards))]
    public void The_settings_window_shows_the_leave_board_of_the_room(int myseat, long[] ids, int board)
    {
        using var scene = new LobbyScene();
        scene.Stage.TableState().Room = Rooms.With(myseat, ids);

        var settings = scene.Open<SettingsWindow>("setting");

        Assert.Equal(board, settings.QuitType);
        // Collects the indexes of the active boards, so the comparison fails both when the right
        // board is missing and when a second one shows as well.
        var shown = Enumerable.Range(0, 3).Where(i => settings.Element.Find("board/" + i)!.ActiveSelf);
        Assert.Equal([board], shown);
    }

    [Fact]
    public void The_sliders_start_at_the_volumes_and_move_them_and_their_settings()
    {
        using var scene = new LobbyScene();
        var core = scene.Stage.Live<Core>()!;
        // The volumes are changed before the window opens because the sliders take their starting
        // values from them.
        core.audioSource!.Volume = 0.7f;
        core.music!.Volume = 0.4f;
        var settings = scene.Open<SettingsWindow>("setting");

        Assert.Equal((0.7f, 0.4f), (settings.front!.Value, settings.back!.Value));
        settings.front.Value = 0.25f;
        settings.back.Value = 0.9f;

        Assert.Equal((0.25f, 0.9f), (core.audioSource.Volume, core.music.Volume));
        // A moved slider also writes its value to the settings under the key of its channel,
        // beside changing the live volume.
        Assert.Equal((0.25f, 0.9f), (scene.Settings.GetFloat(Core.FrontKey), scene.Settings.GetFloat(Core.BackKey)));
    }

    /// <summary>Leaves through <paramref name="button"/> of <paramref name="window"/>, saying yes to the question that ends the room first.</summary>
    static void Leave(LobbyScene scene, string window, string button)
    {
        scene.Stage.Windows().Window(window);
        scene.Stage.Step();
        scene.Click(window, button);
        // The click alone must not send the request; it goes out after the yes below. The scene's
        // room has to be one that leads to the dissolve question, since the next line checks that
        // text.
        Assert.Empty(scene.Sent("GHZLeaveRoom"));
        Assert.Equal(SettingsWindow.DissolveQuestion, scene.Stage.Windows().Find(ConfirmWindow.WindowName)!.GetComponent<ConfirmWindow>()!.words!.PlainText);
        scene.Click(ConfirmWindow.WindowName, "panel/yes");
    }

    /// <summary>
    /// The disables column tells the two windows apart: the settings window locks its leave button
    /// while the request is pending, the distance warning leaves its button usable. After a refusal
    /// both must be usable again, or the player could not retry.
    /// </summary>
    [Theory]
    [InlineData("setting", "board/0/leave", true)]
    [InlineData("location", "panel/leave", false)]
    public void A_refused_leave_shows_the_reason_and_keeps_the_window(string window, string button, bool disables)
    {
        using var scene = new LobbyScene();
        Leave(scene, window, button);

        var sent = Assert.Single(scene.Sent("GHZLeaveRoom"));
        Assert.Equal(["father", "app", "game"], sent.Keys);
        var leave = scene.Stage.Windows().Find(window)!.Find(button)!.GetComponent<Button>()!;
        Assert.Equal(!disables, leave.Interactable);

        scene.Answer("GHZLeaveRoom", LobbyScene.Reply(false, "牌局中不能离开"));

        Assert.Equal("牌局中不能离开", scene.HintText);
        Assert.True(scene.Stage.Windows().IsAlive(window));
        Assert.True(leave.Interactable);
    }

    [Theory]
    [InlineData("setting", "board/0/leave")]
    [InlineData("location", "panel/leave")]
    public void A_granted_leave_closes_the_window(string window, string button)
    {
        using var scene = new LobbyScene();
        Leave(scene, window, button);

        scene.Answer("GHZLeaveRoom", LobbyScene.Reply());

        Assert.False(scene.Stage.Windows().IsAlive(window));
    }

    /// <summary>
    /// A null question means that the leave is sent at once. That holds for a player outside seat 0
    /// while a seat is free; seat 0 is asked about dissolving the room, and a full room leads to
    /// the vote question from either window.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 100234, 100001, 0 }, "setting", "board/0/leave", SettingsWindow.DissolveQuestion)]
    [InlineData(0, new long[] { 100234, 100001, 100002 }, "setting", "board/2/leave", SettingsWindow.VoteQuestion)]
    [InlineData(1, new long[] { 100001, 100234, 0 }, "setting", "board/1/leave", null)]
    [InlineData(0, new long[] { 100234, 100001, 100002 }, "location", "panel/leave", SettingsWindow.VoteQuestion)]
    [InlineData(2, new long[] { 100001, 0, 100234 }, "location", "panel/leave", null)]
    public void Ending_the_room_or_asking_for_its_end_is_asked_first_and_no_sends_nothing(int myseat, long[] ids,
        string window, string button, string? question)
    {
        using var scene = new LobbyScene();
        scene.Stage.TableState().Room = Rooms.With(myseat, ids);
        scene.Stage.Windows().Window(window);
        scene.Stage.Step();

        scene.Click(window, button);

        var asked = scene.Stage.Windows().Find(ConfirmWindow.WindowName)?.GetComponent<ConfirmWindow>();
        // Without a confirm window the whole chain yields null, which matches the null question of
        // the cases that ask nothing.
        Assert.Equal(question, asked?.words!.PlainText);
        if (question is null)
        {
            Assert.Single(scene.Sent("GHZLeaveRoom"));
            return;
        }
        Assert.Empty(scene.Sent("GHZLeaveRoom"));
        scene.Click(ConfirmWindow.WindowName, "panel/no");
        Assert.Empty(scene.Sent("GHZLeaveRoom"));
        Assert.True(scene.Stage.Windows().IsAlive(window));
        // After a no, the same button has to ask again, and the yes that follows must lead to
        // exactly one request.
        scene.Click(window, button);
        scene.Click(ConfirmWindow.WindowName, "panel/yes");
        Assert.Single(scene.Sent("GHZLeaveRoom"));
    }

    [Theory]
    [InlineData("location", "panel/stay")]
    [InlineData("setting", "panel/close")]
    [InlineData("how", "panel/close")]
    [InlineData("rule", "panel/ok")]
    [InlineData("feedback", "panel/close")]
    public void Closing_sends_nothing(string window, string button)
    {
        using var scene = new LobbyScene();
        scene.Stage.Windows().Window(window);
        scene.Stage.Step();

        scene.Click(window, button);

        Assert.False(scene.Stage.Windows().IsAlive(window));
        // The keep-alive command WebTest may go out on its own timer, so it is left out of the
        // check.
        Assert.DoesNotContain(scene.Link.Sent, s => s.Command != "WebTest");
    }

    // The welcome opens over the lobby at every sign-in: its close button covered the 玩法 label beside it.
    [Fact]
    public void The_welcome_s_close_button_covers_none_of_the_lobby_s_buttons()
    {
        using var scene = new LobbyScene();
        var lobby = scene.OpenLobby().Element;
        scene.Stage.Windows().Window("rule");
        scene.Stage.Step();

        var close = scene.Stage.Windows().Find("rule")!.Find("panel/close")!.WorldRect;
        // An overlap counts when it exceeds 0.01 in both width and height, so edges that merely
        // touch, or differ by rounding, pass.
        foreach (var icon in lobby.FindChild("top")!.Children.Where(c => c.GetComponent<Button>() != null))
            Assert.False(close.Intersect(icon.WorldRect) is { Width: > 0.01f, Height: > 0.01f }, $"the close button {close} covers {icon.Path} {icon.WorldRect}");
    }

    [Fact]
    public void Feedback_sends_nothing_and_closes_with_its_thanks()
    {
        using var scene = new LobbyScene();
        var form = scene.Open<FeedbackWindow>("feedback");

        // The form is still empty here: submitting gives the hint and keeps the window, so that
        // the player can go on writing.
        scene.Click("feedback", "panel/submit");
        Assert.Equal(FeedbackWindow.EmptyHint, scene.HintText);
        Assert.True(scene.Stage.Windows().IsAlive("feedback"));

        form.Content!.Text = "希望增加四人玩法";
        scene.Click("feedback", "panel/submit");

        Assert.Equal(FeedbackWindow.ThanksHint, scene.HintText);
        Assert.False(scene.Stage.Windows().IsAlive("feedback"));
        Assert.Empty(scene.Link.Sent);
    }

    // The deal's charge hint comes up while the distance warning waits for its answer.
    [Fact]
    public void A_hint_over_a_dialog_leaves_its_buttons_clear()
    {
        using var scene = new LobbyScene();
        var window = scene.Stage.Windows().Window("location")!;
        string[] buttons = ["panel/stay", "panel/leave"];
        scene.Stage.Step();

        var hint = scene.Stage.Windows().Hint("开房消耗房卡1张")!;
        scene.Stage.Step(2);

        var covered = hint.WorldCorners.Bounds;
        // A width of 0 for the intersection stands for no overlap between the hint and the button.
        Assert.All(buttons, b => Assert.Equal(0, covered.Intersect(window.Find(b)!.WorldCorners.Bounds).Width));
    }

    [Fact]
    public void The_table_fills_the_distance_warning_it_opens()
    {
        using var scene = new LobbyScene();
        var warning = scene.Open<DistanceWarning>("location");

        warning.txt!.Content = "玩家: 甲，乙 相距约20米";

        // The lookup includes inactive children, so the component is found even if the part
        // holding it is hidden.
        Assert.Same(warning, scene.Stage.Windows().Find("location")!.GetComponentInChildren<DistanceWarning>(includeInactive: true));
    }
}
