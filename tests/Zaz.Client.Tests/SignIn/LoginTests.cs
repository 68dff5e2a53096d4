/*
 * Drives the login window through a SignInScene with keys, clicks, messages from the native side
 * and direct calls, then checks the status line, the stored settings, the user's identity and the
 * number of connects. The scene's debug flag decides whether test identities are offered, and its
 * platform decides how updates and sign-in behave. At each fixed step the status line is set from
 * the session's SignInTrace, so text written directly has to be checked before the next step.
 * Twenty steps make half a second, which is the delay that several tests count out.
 */
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.SignIn;

public sealed class LoginTests
{
    private const string LoginPath = "Canvas/main/login";

    [Fact]
    public void The_first_Return_numbers_the_device_and_signs_in_as_g_digit_11_half_a_second_later_the_next_as_12()
    {
        using var s = new SignInScene();
        s.Stage.Step();
        Assert.Equal(LoginScreen.TestReadyTrace, s.StatusLine);

        // With nothing stored, the key press saves the digit 3 and the number 11 at once. The name
        // is g followed by both, g311, and the unionid puts a u before it.
        s.Stage.PressKey(Key.Return);
        Assert.Equal((3, 11), (s.Settings.GetInt(LoginScreen.LoginRanKey), s.Settings.GetInt(LoginScreen.LoginIdKey)));
        Assert.Equal("g311", s.Login.TestID!.Text);
        // Nineteen steps are just short of half a second, so there is no connect yet; the
        // twentieth step causes it.
        s.Stage.Step(19);
        Assert.Equal(0, s.Connects);
        s.Stage.Step();
        Assert.Equal(1, s.Connects);
        Assert.Equal(("g311", "ug311"), (s.Stage.ClientSettings().User.name, s.Stage.ClientSettings().User.unionid));
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);

        // Opens the login window afresh. The stored digit stays 3 and the number goes up by one,
        // so the second identity is g312.
        s.Stage.Windows().ClearOpen(LoginScreen.WindowName);
        s.Stage.Step();
        s.Stage.PressKey(Key.Return);
        s.Stage.Step(20);
        Assert.Equal(2, s.Connects);
        Assert.Equal(("g312", "ug312"), (s.Stage.ClientSettings().User.name, s.Stage.ClientSettings().User.unionid));
    }

    [Fact]
    public void Without_test_identities_the_window_asks_for_the_ID_and_password_and_Return_says_so_again()
    {
        using var s = new SignInScene(debug: false);
        s.Stage.Step();
        Assert.Equal(LoginScreen.AccountReadyTrace, s.StatusLine);

        s.Stage.PressKey(Key.Return);
        // Forty steps are twice the delay of a test sign-in, so a connect that was merely late
        // would show up in the count.
        s.Stage.Step(40);

        Assert.Equal(LoginScreen.AccountMissingHint, s.Stage.HintText());
        Assert.Equal(0, s.Connects);
        Assert.Equal("", s.Login.TestID!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Return_while_the_test_field_holds_text_does_nothing(bool numbered)
    {
        using var s = new SignInScene(before: stage =>
        {
            // Runs once with a number already stored and once without, because typed text must
            // block Return in both cases.
            if (numbered) stage.Settings.SetInt(LoginScreen.LoginIdKey, 15);
        });
        s.Login.TestID!.Text = "someone";

        s.Stage.PressKey(Key.Return);
        s.Stage.Step(40);

        Assert.Equal(0, s.Connects);
        Assert.Equal("someone", s.Login.TestID.Text);
        // Shows that the key press stored nothing: either the number is still absent, or it is
        // still 15 and has not moved on to 16.
        Assert.Equal(numbered, s.Settings.HasKey(LoginScreen.LoginIdKey));
        if (numbered) Assert.Equal(15, s.Settings.GetInt(LoginScreen.LoginIdKey));
        Assert.False(s.Settings.HasKey(LoginScreen.LoginRanKey));
    }

    [Fact]
    public void The_WeChat_button_on_a_desktop_with_debug_signs_in_with_the_typed_or_the_next_test_identity()
    {
        using var s = new SignInScene();
        s.Stage.Step();

        // The connect is counted right after the click with no step between, unlike Return, which
        // waits half a second.
        s.Stage.Click(LoginPath + "/WXLoginBtn");
        Assert.Equal(1, s.Connects);
        Assert.Equal(("g311", "ug311"), (s.Stage.ClientSettings().User.name, s.Stage.ClientSettings().User.unionid));
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);

        s.Stage.Windows().ClearOpen(LoginScreen.WindowName);
        s.Stage.Step();
        // Typed text goes before the numbered identity and is used as it stands: tester as the
        // name and utester as the unionid.
        s.Login.TestID!.Text = "tester";
        s.Login.Go();
        Assert.Equal(2, s.Connects);
        Assert.Equal(("tester", "utester"), (s.Stage.ClientSettings().User.name, s.Stage.ClientSettings().User.unionid));
    }

    [Fact]
    public void Each_Escape_asks_whether_to_quit_and_no_leaves_the_screen_as_it_was()
    {
        using var s = new SignInScene();

        // The second round shows that answering no leaves Escape working and that a new question
        // can be opened.
        for (var i = 0; i < 2; i++)
        {
            s.Stage.PressKey(Key.Escape);
            var confirm = s.Stage.Windows().Find("confirm")?.GetComponent<ConfirmWindow>();
            Assert.NotNull(confirm);
            Assert.Equal(LoginScreen.QuitQuestion, confirm.words!.Content);
            s.Stage.Click("Canvas/window/confirm/panel/no");
            Assert.False(s.Stage.Windows().IsAlive("confirm"));
            Assert.True(s.Stage.Windows().IsAlive(LoginScreen.WindowName));
            Assert.False(s.Stage.IsQuitting);
        }

        s.Stage.PressKey(Key.Escape);
        s.Stage.Click("Canvas/window/confirm/panel/yes");
        Assert.True(s.Stage.IsQuitting);
    }

    [Fact]
    public void LoginFail_shows_the_button_again_with_a_hint()
    {
        using var s = new SignInScene(debug: false);
        // Go hides the button, which gives LoginFail something to bring back.
        s.Login.Go();
        s.Stage.Step(4);
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);

        // Sent by name to the window's element, so the method has to keep a signature that
        // SendMessage can call without an argument.
        s.Stage.Windows().Find(LoginScreen.WindowName)!.SendMessage(nameof(LoginScreen.LoginFail));

        Assert.True(s.Login.WXLoginBtn.ActiveSelf);
        Assert.Equal(LoginScreen.AuthoriseHint, s.Stage.HintText());
    }

    [Fact]
    public void Without_debug_the_launch_sequence_shows_one_more_dot_each_frame_and_WeChat_does_nothing_on_a_desktop()
    {
        using var s = new SignInScene(debug: false);

        s.Login.Go();
        // The first dot is there as soon as Go returns, and each step adds one until there are
        // three. Ten further steps leave the text at three dots.
        Assert.Equal("正在启动微信，请稍候.", s.Stage.Session().SignInTrace);
        s.Stage.Step();
        Assert.Equal("正在启动微信，请稍候..", s.Stage.Session().SignInTrace);
        s.Stage.Step();
        Assert.Equal("正在启动微信，请稍候...", s.Stage.Session().SignInTrace);
        s.Stage.Step(10);

        Assert.Equal("正在启动微信，请稍候...", s.StatusLine);
        Assert.DoesNotContain("WeChatLogin", s.Scene.Native.Calls);
        Assert.Equal(0, s.Connects);
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);
    }

    /// <summary>
    /// Three methods that write the status line themselves and leave SignInTrace alone; the name
    /// beside each only labels the case.
    /// </summary>
    public static TheoryData<string, Action<LoginScreen>> DirectWrites => new()
    {
        { "TXT", login => login.ShowStatus("direct") },
        { "ShowMaintenance", login => login.ShowMaintenance() },
        { "EnableWXLogin", login => login.EnableWXLogin() },
    };

    [Theory]
    [MemberData(nameof(DirectWrites))]
    public void A_direct_write_to_the_status_line_gives_way_to_Trace_at_the_next_fixed_step(string writer, Action<LoginScreen> write)
    {
        using var s = new SignInScene();
        // Sets a known trace by hand. The direct write has to differ from it at first, and the
        // step then has to bring exactly this text back.
        s.Stage.Session().SignInTrace = "连接成功..";

        write(s.Login);
        Assert.NotEqual("连接成功..", s.StatusLine);

        s.Stage.Step();
        Assert.Equal("连接成功..", s.StatusLine);
        Assert.NotNull(writer);
    }

    /// <summary>
    /// The text is a percentage and the slider runs from 0 to 1, so 12.5 becomes 0.125.
    /// </summary>
    [Theory]
    [InlineData("50", 0.5f)]
    [InlineData("100", 1f)]
    [InlineData("12.5", 0.125f)]
    public void Android_download_progress_in_percent_moves_the_slider(string progress, float value)
    {
        using var s = new SignInScene(RuntimePlatform.Android);

        // The first address is the Android package and the second the iPhone one. On Android the
        // call starts the download, shows the slider and hides the sign-in button.
        s.Stage.Live<Core>()!.VersionUpdate("http://pkg.invalid/zaz.apk", "http://pkg.invalid/zaz.ipa");
        s.Stage.Step();
        Assert.True(s.Login.process!.Element.ActiveSelf);
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);
        Assert.Contains("DownloadApk http://pkg.invalid/zaz.apk", s.Scene.Native.Calls);
        Assert.Equal(Core.NewVersionTrace, s.StatusLine);

        s.Scene.Native.Callbacks!.Send("DownloadUpdate", progress);
        s.Stage.Step();

        Assert.Equal(value, s.Login.process.Value, 4);
        Assert.Equal(0, s.Connects);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("")]
    public void Progress_that_is_not_a_number_leaves_the_slider(string progress)
    {
        using var s = new SignInScene(RuntimePlatform.Android);
        s.Stage.Live<Core>()!.VersionUpdate("http://pkg.invalid/zaz.apk", "");
        // Moves the slider to 0.4 first, so that a value left alone can be told from one reset to
        // 0.
        s.Scene.Native.Callbacks!.Send("DownloadUpdate", "40");
        s.Stage.Step();

        s.Scene.Native.Callbacks.Send("DownloadUpdate", progress);
        s.Stage.Step();

        Assert.Equal(0.4f, s.Login.process!.Value, 4);
    }

    [Fact]
    public void On_iPhone_the_browser_message_stays_only_until_the_next_fixed_step()
    {
        using var s = new SignInScene(RuntimePlatform.IPhone);

        s.Stage.Live<Core>()!.VersionUpdate("apk", "http://pkg.invalid/zaz.ipa");

        // Checked before any step, because the next one replaces the browser text with the version
        // trace held in the session.
        Assert.Contains("OpenSafari http://pkg.invalid/zaz.ipa", s.Scene.Native.Calls);
        Assert.Equal(LoginScreen.BrowserUpdateText, s.StatusLine);
        Assert.False(s.Login.process!.Element.ActiveSelf);
        s.Stage.Step();
        Assert.Equal(Core.NewVersionTrace, s.StatusLine);
    }

    [Fact]
    public void Maintenance_shows_the_notice_on_its_panel_and_its_button_offers_the_sign_in_again()
    {
        using var s = new SignInScene();

        s.Stage.Live<Core>()!.Maintain("维护到十点");
        s.Stage.Step();

        var panel = s.Stage.Find(LoginPath + "/" + LoginScreen.MaintenancePanel);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("维护到十点", s.Login.notice!.Content);
        Assert.Equal(Core.MaintenanceTrace, s.StatusLine);

        // The button closes only the panel; the same login window stays open and shows its sign-in
        // button again.
        s.Stage.Click(LoginPath + "/" + LoginScreen.MaintenancePanel + "/panel/ok");
        Assert.False(panel.ActiveSelf);
        Assert.True(s.Login.WXLoginBtn!.ActiveSelf);
    }

    [Fact]
    public void An_update_or_maintenance_that_opens_the_login_window_is_not_overwritten_by_its_start()
    {
        // Signed in today: each start of a login window on this phone would connect again by itself.
        using var s = new SignInScene(RuntimePlatform.Android, before: stage =>
        {
            SignInScene.StoreIdentity(stage.Settings, SignInScene.Today);
            stage.Settings.SetString(WeChatSignIn.RefreshTokenKey, "R");
        });
        // This one connect comes from the automatic sign-in at the start, and the count must not
        // grow after it.
        Assert.Equal(1, s.Connects);
        // Replaces the login window with the lobby, so that Maintain has to open a new one whose
        // start would sign in again.
        s.Stage.Windows().ClearOpen("lobby");
        s.Stage.Step();

        s.Stage.Live<Core>()!.Maintain("维护中，稍后再来");
        // Two steps give the new window's start time to run; if it took over, the trace would
        // change or a second connect would follow.
        s.Stage.Step(2);

        Assert.Equal(Core.MaintenanceTrace, s.Stage.Session().SignInTrace);
        Assert.Equal(Core.MaintenanceTrace, s.StatusLine);
        Assert.True(s.Stage.Find(LoginPath + "/" + LoginScreen.MaintenancePanel).ActiveSelf);
        Assert.Equal(1, s.Connects);
    }

    [Fact]
    public void The_desktop_offers_the_test_field_and_the_button_and_starts_nothing_by_itself()
    {
        // A stored refresh token is not used on the desktop: after forty steps the stub has had no
        // request and nothing has connected.
        using var s = new SignInScene(before: stage => stage.Settings.SetString(WeChatSignIn.RefreshTokenKey, "R"));
        s.Stage.Step(40);

        Assert.True(s.Login.TestID!.Element.ActiveSelf);
        Assert.True(s.Login.WXLoginBtn!.ActiveSelf);
        Assert.Equal(LoginScreen.TestReadyTrace, s.StatusLine);
        Assert.Empty(s.Stub.Requests);
        Assert.Equal(0, s.Connects);
    }
}
