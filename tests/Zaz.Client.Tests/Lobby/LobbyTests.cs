/*
 * Checks the lobby screen and what is reached from it: its buttons, the quit question, the
 * settings, keyboard handling, location fixes and the room card balance. Tests drive a LobbyScene
 * through clicks, key presses and pushed messages, then look at which windows are alive and what
 * their labels say. Time is the stage's manual clock, which also feeds the client's local time, so
 * Advance alone decides how old a location fix is. State such as the display service or the
 * free-rooms flag is set before the lobby opens.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

public sealed class LobbyTests
{
    [Fact]
    public void The_lobby_shows_the_user_and_starts_one_location_fix()
    {
        using var scene = new LobbyScene();

        var lobby = scene.OpenLobby();
        // OpenLobby has already run the first frame; the extra three show that the fix is not
        // started again frame by frame.
        scene.Stage.Step(3);

        Assert.Equal("ID: 100234", lobby.ID!.Content);
        Assert.Equal("12张", lobby.roomcard!.Content);
        Assert.Equal("小明", lobby.nickname!.nickname);
        Assert.True(lobby.nickname.Element.ActiveInHierarchy);
        Assert.Equal(1, scene.LocationFixes);
        // The local time is Start plus the manual clock, so a stamp taken in these first frames
        // falls within the first second.
        Assert.InRange(scene.Stage.Session().LastLocationAsk, LobbyScene.Start, LobbyScene.Start.AddSeconds(1));
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>
    /// Two of the buttons, shop and top/cards/add, lead to the same window. The lobby has to stay
    /// alive underneath in every case.
    /// </summary>
    [Theory]
    [InlineData("top/player", "info")]
    [InlineData("create", "roomoption")]
    [InlineData("join", "InputPassWord")]
    [InlineData("battle", "battle")]
    [InlineData("shop", "shop")]
    [InlineData("top/cards/add", "shop")]
    [InlineData("top/how", "how")]
    [InlineData("top/feedback", "feedback")]
    [InlineData("top/quit", "confirm")]
    public void Each_lobby_button_opens_its_window(string button, string window)
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Click("lobby", button);

        Assert.True(scene.Stage.Windows().IsAlive(window));
        Assert.True(scene.Stage.Windows().IsAlive("lobby"));
    }

    [Fact]
    public void The_user_s_own_card_from_the_lobby_can_sign_out()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Click("lobby", "top/player");
        scene.Stage.Step();

        var card = scene.Stage.Windows().Find("info")!.GetComponent<PlayerCardWindow>()!;
        Assert.Equal(("100234", "10.0.0.8", "男"), (card.ID!.Content, card.IP!.Content, card.SEX!.Content));
        Assert.True(card.quitbtn!.ActiveInHierarchy);
        Assert.False(card.gift!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_quit_question_quits_only_on_yes(bool answer, bool quits)
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Click("lobby", "top/quit");
        Assert.Equal(LobbyScreen.QuitQuestion, scene.Stage.Windows().Find("confirm")!.GetComponent<ConfirmWindow>()!.words!.Content);
        scene.Click("confirm", answer ? "panel/yes" : "panel/no");

        Assert.Equal(quits, scene.Stage.IsQuitting);
    }

    [Fact]
    public void The_settings_open_from_the_lobby_with_the_volumes_and_no_room_to_leave()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Click("lobby", "top/setting");

        var settings = scene.Stage.Windows().Find(SettingsWindow.WindowName)!.GetComponent<SettingsWindow>()!;
        Assert.True(settings.front!.Element.ActiveInHierarchy);
        Assert.True(settings.back!.Element.ActiveInHierarchy);
        // ActiveSelf reads the element's own flag, so the three board entries must be switched off
        // themselves and not merely sit under a hidden parent.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(settings.Element.Find("board/" + i)!.ActiveSelf));
    }

    /// <summary>
    /// Counts the requests to toggle without changing FullScreen, so a test has to set the
    /// resulting mode by hand.
    /// </summary>
    sealed class ScriptedDisplay : IDisplayMode
    {
        public bool FullScreen { get; set; }
        public int Toggles { get; private set; }
        public void ToggleFullScreen() => Toggles++;
    }

    [Fact]
    public void From_the_lobby_the_settings_switch_to_full_screen_and_back_as_F11_does()
    {
        using var scene = new LobbyScene();
        var display = new ScriptedDisplay();
        // The display service is registered before the settings window opens; the test without one
        // finds the panel/screen row inactive.
        scene.Stage.Services.Set<IDisplayMode>(display);
        scene.OpenLobby();
        scene.Click("lobby", "top/setting");
        scene.Stage.Step();
        var settings = scene.Stage.Windows().Find(SettingsWindow.WindowName)!.GetComponent<SettingsWindow>()!;

        Assert.True(settings.Element.Find("panel/screen")!.ActiveSelf);
        // The second toggle is on because FullScreen starts out false, so index 1 is the windowed
        // choice and index 0 the full-screen one.
        Assert.Equal([false, true], settings.screens.Select(t => t.IsOn));
        scene.Click(SettingsWindow.WindowName, "panel/screen/" + SettingsWindow.ScreenFull);
        Assert.Equal(1, display.Toggles);
        // Already a window: choosing it again asks for nothing.
        display.FullScreen = false;
        settings.ChangeScreen(settings.screens[1]);
        Assert.Equal(1, display.Toggles);
    }

    [Fact]
    public void Without_a_window_to_switch_the_settings_offer_no_full_screen()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();
        scene.Click("lobby", "top/setting");
        scene.Stage.Step();

        Assert.False(scene.Stage.Windows().Find(SettingsWindow.WindowName)!.Find("panel/screen")!.ActiveSelf);
    }

    // ---- the back key ----

    [Fact]
    public void Escape_asks_once_with_the_question_and_a_second_Escape_answers_no()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Stage.PressKey(Key.Escape);
        Assert.Equal(LobbyScreen.QuitQuestion, scene.Stage.Windows().Find("confirm")!.GetComponent<ConfirmWindow>()!.words!.Content);
        scene.Stage.PressKey(Key.Escape);
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        // Three seconds pass so that a quit carried out with a delay would still be caught.
        scene.Stage.Advance(3);
        Assert.False(scene.Stage.IsQuitting);

        // Having answered no must not use up the question: the next Escape asks again, and yes
        // then quits.
        scene.Stage.PressKey(Key.Escape);
        scene.Click("confirm", "panel/yes");
        Assert.True(scene.Stage.IsQuitting);
    }

    [Fact]
    public void Escape_closes_an_open_window_before_it_asks_and_is_no_back_press_while_typing()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();
        var form = scene.Open<FeedbackWindow>("feedback");
        // With the input field active, Escape belongs to the typing, so neither the form closes
        // nor the question opens. Once the field is released, one press closes the form and only
        // the next one asks.
        form.Content!.ActivateInputField();

        scene.Stage.PressKey(Key.Escape);
        Assert.True(scene.Stage.Windows().IsAlive("feedback"));
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));

        form.Content.DeactivateInputField();
        scene.Stage.PressKey(Key.Escape);
        Assert.False(scene.Stage.Windows().IsAlive("feedback"));
        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        Assert.True(scene.Stage.Windows().IsAlive("lobby"));
        scene.Stage.PressKey(Key.Escape);
        Assert.True(scene.Stage.Windows().IsAlive("confirm"));
    }

    [Fact]
    public void Tab_frames_the_front_window_s_buttons_in_turn_and_Return_presses_the_framed_one()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();
        scene.Click("lobby", "top/quit");
        var focus = scene.Stage.Services.Find<KeyboardFocus>()!;

        scene.Stage.PressKey(Key.Tab);
        Assert.Equal("yes", focus.Focused!.Element.Name);
        scene.Stage.PressKey(Key.Tab);
        Assert.Equal("no", focus.Focused!.Element.Name);
        // Past the last button it comes round to the first; Shift+Tab goes back.
        scene.Stage.PressKey(Key.Tab);
        Assert.Equal("yes", focus.Focused!.Element.Name);
        // Shift is held by hand around the Tab press and released straight after, so that it is no
        // longer down when Return is pressed.
        scene.Stage.Input.SetKey(Key.LeftShift, true);
        scene.Stage.PressKey(Key.Tab);
        scene.Stage.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("no", focus.Focused!.Element.Name);
        Assert.True(scene.Stage.Find("Canvas/" + KeyboardFocus.FrameName).ActiveSelf);

        // The frame is on the no button, so Return closes the question without quitting. The step
        // after it gives the focus a frame in which to drop the button that went away with its
        // window.
        scene.Stage.PressKey(Key.Return);
        scene.Stage.Step();

        Assert.False(scene.Stage.Windows().IsAlive("confirm"));
        Assert.False(scene.Stage.IsQuitting);
        // The window it framed in is gone, and so is the frame.
        Assert.Null(focus.Focused);
        Assert.False(scene.Stage.Find("Canvas/" + KeyboardFocus.FrameName).ActiveSelf);
    }

    // ---- the location fix ----

    [Theory]
    [InlineData(4.0, 1)]
    [InlineData(9.9, 1)]
    [InlineData(10.5, 2)]
    [InlineData(30.0, 2)]
    public void Coming_back_starts_a_fix_only_when_the_last_one_is_more_than_ten_seconds_old(double later, int fixes)
    {
        // Opening the lobby starts the first fix, so an expected count of 1 means the return added
        // none. At 9.9 seconds the fix is still too fresh; at 10.5 it is old enough for a second.
        using var scene = new LobbyScene();
        scene.OpenLobby();

        scene.Stage.Advance(later);
        scene.Stage.SetPaused(true);
        scene.Stage.SetPaused(false);
        scene.Stage.Step();

        Assert.Equal(fixes, scene.LocationFixes);
    }

    [Fact]
    public void Two_returns_within_ten_seconds_start_one_fix_and_a_new_lobby_keeps_the_spacing()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();
        scene.Stage.Advance(11);

        // The first return finds a fix 11 seconds old and starts the second one. The next return
        // comes 3 seconds later and starts nothing, which leaves the total at 2.
        for (var i = 0; i < 2; i++)
        {
            scene.Stage.SetPaused(true);
            scene.Stage.SetPaused(false);
            scene.Stage.Advance(3);
        }
        Assert.Equal(2, scene.LocationFixes);

        // The last fix is 6 s old: a lobby opened now (after a table, say) starts none.
        scene.OpenLobby();
        Assert.Equal(2, scene.LocationFixes);
        scene.Stage.Advance(5);
        // Five more seconds make the last fix about 11 seconds old, past the ten-second limit, so
        // this opening starts the third.
        scene.OpenLobby();
        Assert.Equal(3, scene.LocationFixes);
    }

    // ---- room cards ----

    [Fact]
    public void On_a_server_whose_rooms_are_free_the_lobby_says_so_instead_of_a_count()
    {
        using var scene = new LobbyScene();
        // The flag is set before the lobby opens, and the label has to keep the free text even
        // after a new balance of 20 is pushed.
        scene.Stage.ClientSettings().AppInfo.free = true;
        var lobby = scene.OpenLobby();

        Assert.Equal("免费", lobby.roomcard!.Content);
        scene.Push("ChangeCard", new TypedObject().PutInt("card", 20));
        Assert.Equal("免费", lobby.roomcard.Content);
    }

    /// <summary>
    /// The signed-in user starts with 12 cards, so 15 is a rise of 3, 9 is a fall and 12 is no
    /// change. The label follows the balance in all three cases.
    /// </summary>
    [Theory]
    [InlineData(15, "+3张")]
    [InlineData(9, null)]
    [InlineData(12, null)]
    public void A_new_balance_refreshes_the_lobby_and_only_a_rise_opens_the_notice(int balance, string? notice)
    {
        using var scene = new LobbyScene();
        var lobby = scene.OpenLobby();

        scene.Push("ChangeCard", new TypedObject().PutInt("card", balance));

        Assert.Equal(balance + "张", lobby.roomcard!.Content);
        var window = scene.Stage.Windows().Find("charge");
        if (notice == null)
        {
            Assert.Null(window);
            return;
        }
        Assert.Equal(notice, window!.GetChild(RoomCardNotice.TextChild)!.GetComponent<Text>()!.Content);
        // The notice closes by itself: it is still alive after 1.8 seconds and gone after a
        // further 0.3, about 2.1 in total.
        scene.Stage.Advance(1.8);
        Assert.True(scene.Stage.Windows().IsAlive("charge"));
        scene.Stage.Advance(0.3);
        Assert.False(scene.Stage.Windows().IsAlive("charge"));
    }

    [Theory]
    [InlineData(5, "+5张")]
    [InlineData(-2, "-2张")]
    public void The_notice_writes_the_change_with_its_sign(int change, string shown)
    {
        using var scene = new LobbyScene();
        var notice = scene.Open<RoomCardNotice>("charge");

        // SetNum is called directly because a falling balance opens no notice, so the negative
        // form could not be reached through a ChangeCard message.
        notice.SetNum(change);

        Assert.Equal(shown, notice.Element.GetChild(RoomCardNotice.TextChild)!.GetComponent<Text>()!.Content);
    }
}
