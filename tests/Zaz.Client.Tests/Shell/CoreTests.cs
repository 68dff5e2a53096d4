/*
 * Drives the Core component of a ShellScene from outside and checks what it does with screen size,
 * stored volumes, pauses, the Space key, reloads and server notices. A test seeds settings through
 * the before callback when Core must find them at start, calls Connect when it needs a link, and
 * then acts through Stage. Results are read from link.Sent, the open windows, the settings and the
 * session. The pause tests share one value, ReEnterGho: a pause stores the table's room number
 * there and a successful return uses it up.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Shell;

public sealed class CoreTests
{
    [Theory]
    [InlineData(1920, 1080, 960f / 1920)] // exactly 16:9 fits the width
    [InlineData(1280, 720, 960f / 1280)]
    [InlineData(2160, 1080, 540f / 1080)] // 2:1 fits the height
    [InlineData(1440, 720, 540f / 720)]
    [InlineData(1024, 768, 960f / 1024)] // narrower than 16:9
    [InlineData(1921, 1080, 540f / 1080)] // a pixel wider than 16:9
    public void The_scale_factor_fits_the_height_only_when_wider_than_16_to_9(int width, int height, float expected)
    {
        // The last row separates the two rules narrowly: 1921/1080 is about 1.7787, just over
        // 16/9, so the height gives 540/1080 = 0.5, while the width would give 960/1921 = 0.49974.
        // Six decimals are enough to tell them apart.
        Assert.Equal(expected, Core.ScaleFactorFor(width, height), 6);

        using var scene = new ShellScene(width, height);
        Assert.Equal(expected, scene.Core.scaleFactor, 6);
    }

    [Fact]
    public void The_scale_factor_follows_a_resized_window()
    {
        using var scene = new ShellScene(1920, 1080);

        scene.Stage.ScreenWidth = 2160;
        scene.Stage.Step();

        Assert.Equal(0.5f, scene.Core.scaleFactor, 6);
    }

    [Fact]
    public void The_first_run_stores_the_present_volumes_instead_of_changing_them()
    {
        using var scene = new ShellScene();

        // The default of -1 comes back only when the key is missing, so reading 1 proves that the
        // start wrote the value.
        Assert.Equal(1f, scene.Stage.Settings.GetFloat(Core.FrontKey, -1));
        Assert.Equal(1f, scene.Stage.Settings.GetFloat(Core.BackKey, -1));
        Assert.Equal(1f, scene.Core.audioSource!.Volume);
        Assert.Equal(1f, scene.Core.music!.Volume);
    }

    [Fact]
    public void A_later_run_gives_the_players_their_stored_volumes_and_Mute_silences_and_restores_them()
    {
        // The settings are filled before the scene starts because Core takes the stored volumes at
        // start. The two values differ so that swapped players would be noticed.
        using var scene = new ShellScene(before: stage =>
        {
            stage.Settings.SetFloat(Core.FrontKey, 0.25f);
            stage.Settings.SetFloat(Core.BackKey, 0.5f);
        });
        Assert.Equal(0.25f, scene.Core.audioSource!.Volume);
        Assert.Equal(0.5f, scene.Core.music!.Volume);

        scene.Stage.Live<Core>()!.Mute(true);
        Assert.Equal(0f, scene.Core.audioSource.Volume);
        Assert.Equal(0f, scene.Core.music.Volume);

        // Unmuting must bring back 0.25 and 0.5 rather than full volume, so the stored values have
        // to survive the muting.
        scene.Stage.Live<Core>()!.Mute(false);
        Assert.Equal(0.25f, scene.Core.audioSource.Volume);
        Assert.Equal(0.5f, scene.Core.music.Volume);
    }

    [Fact]
    public void PlayOneShot_plays_the_clip_at_the_path_on_the_effects_player()
    {
        using var scene = new ShellScene();
        var clip = new AudioClip("3", new float[400], 1, 8000);
        scene.Resources.Add("Voice/1/3", clip);

        scene.Stage.Live<Core>()!.PlayOneShot("Voice/1/3");
        // Nothing is registered under this path. The call must end in a warning that names the
        // path, not in an exception.
        scene.Stage.Live<Core>()!.PlayOneShot("Voice/1/404");
        scene.Stage.Step();

        Assert.Contains(scene.Stage.RecordingAudio.Played, p => p.Clip == clip);
        Assert.Contains(scene.Log.Warnings, line => line.Contains("Voice/1/404"));
    }

    /// <summary>
    /// The hand decides whether the table is recorded: an empty one leaves Recorded at 0, three
    /// cards raise it to 1. The message, the remembered room and the closed table are the same in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 3, 13, 13 }, 1)]
    public void A_pause_with_the_table_open_sends_the_status_remembers_the_room_and_closes_the_table(int[] hand, int recorded)
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        // The room is set before the table window opens, so the pause finds both an open table and
        // a room number to remember.
        scene.Table.Room = FakeTable.RoomWith(123456, hand);
        scene.Stage.Windows().ClearOpen("Gho");
        scene.Stage.Step();

        scene.Stage.SetPaused(true);
        scene.Stage.Step();

        // Assert.Single fails unless exactly one message was sent, and returns it for unpacking.
        var (command, data) = Assert.Single(link.Sent);
        Assert.Equal(GameCommands.GHZStatus, command);
        Assert.Equal(-1, data.GetInt("father"));
        // Sorting the keys makes their insertion order irrelevant, while a missing or additional
        // key still fails.
        Assert.Equal(["app", "father", "game"], data.Keys.Order());
        Assert.Equal(123456, scene.Core.ReEnterGho);
        Assert.False(scene.Stage.Windows().IsAlive("Gho"));
        Assert.Equal(recorded, scene.Table.Recorded);
    }

    [Fact]
    public void A_pause_without_the_table_sends_nothing_and_remembers_no_room()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        // A leftover number is planted so that the final 0 proves the pause cleared it, and is not
        // just the starting value.
        scene.Core.ReEnterGho = 77;

        scene.Stage.SetPaused(true);

        Assert.Empty(link.Sent);
        Assert.Equal(0, scene.Core.ReEnterGho);
    }

    [Fact]
    public void Coming_back_with_a_connection_opens_ing_and_asks_for_the_room_again()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        scene.Table.Room = FakeTable.RoomWith(654321);
        scene.Stage.Windows().ClearOpen("Gho");
        scene.Stage.SetPaused(true);
        scene.Stage.Step();
        // The pause has already sent its status message. Clearing the list leaves the re-entry
        // request as the only entry that Assert.Single can find.
        link.Sent.Clear();

        scene.Stage.SetPaused(false);
        scene.Stage.Step();

        var (command, data) = Assert.Single(link.Sent);
        Assert.Equal(GameCommands.GHZEnterRoom, command);
        Assert.Equal(654321, data.GetInt("no"));
        Assert.Equal(scene.Location.Loca.X, data.GetFloat("x"));
        Assert.Equal(scene.Location.Loca.Y, data.GetFloat("y"));
        Assert.True(scene.Stage.Windows().IsAlive("ing"));
        // The remembered room is reset once it has been asked for, so another return without a new
        // table has nothing to re-enter.
        Assert.Equal(0, scene.Core.ReEnterGho);
    }

    [Fact]
    public void Coming_back_before_any_connection_exists_does_nothing()
    {
        // Connect is not called, so the pause can remember the room but the return has nobody to
        // ask. The number must stay in ReEnterGho instead of being used up.
        using var scene = new ShellScene();
        scene.Table.Room = FakeTable.RoomWith(654321);
        scene.Stage.Windows().ClearOpen("Gho");
        scene.Stage.SetPaused(true);
        scene.Stage.Step();

        scene.Stage.SetPaused(false);
        scene.Stage.Step();

        Assert.False(scene.Stage.Windows().IsAlive("ing"));
        Assert.Equal(654321, scene.Core.ReEnterGho);
    }

    [Fact]
    public void Coming_back_with_no_room_to_re_enter_does_nothing()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        // The table was not opened, so this pause leaves no room number and the return finds 0
        // despite the working connection.
        scene.Stage.SetPaused(true);

        scene.Stage.SetPaused(false);
        scene.Stage.Step();

        Assert.Empty(link.Sent);
        Assert.False(scene.Stage.Windows().IsAlive("ing"));
    }

    [Fact]
    public void Space_without_a_connection_says_so()
    {
        using var scene = new ShellScene();
        scene.Stage.Windows().ClearOpen(LobbyScreen.WindowName);

        scene.Stage.PressKey(Key.Space);

        // The null-conditional chain turns a missing hint into null, which fails the comparison
        // with a readable message instead of throwing.
        Assert.Equal(Core.NotConnectedHint, scene.Stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content);
    }

    [Fact]
    public void Space_asks_to_re_enter_the_stored_room()
    {
        // This room number comes from the settings, not from ReEnterGho, so the shortcut also
        // works for a room stored before the program started.
        using var scene = new ShellScene(before: stage => stage.Settings.SetInt(Core.RoomKey, 246810));
        var link = scene.Connect();
        scene.Stage.Windows().ClearOpen(LobbyScreen.WindowName);

        scene.Stage.PressKey(Key.Space);

        var (command, data) = Assert.Single(link.Sent);
        Assert.Equal(GameCommands.GHZEnterRoom, command);
        Assert.Equal(-1, data.GetInt("father"));
        Assert.Equal(246810, data.GetInt("no"));
        Assert.Equal(scene.Location.Loca.X, data.GetFloat("x"));
    }

    [Fact]
    public void Space_typed_into_a_text_field_is_text_not_the_shortcut()
    {
        using var scene = new ShellScene(before: stage => stage.Settings.SetInt(Core.RoomKey, 246810));
        var link = scene.Connect();
        var lobby = scene.Stage.Windows().ClearOpen(LobbyScreen.WindowName)!;
        var field = lobby.AddComponent<InputField>();
        field.TextComponent = lobby.AddComponent<Text>();
        // The field has to be the active one when the key arrives, since that is what turns Space
        // into text. A stored room, a connection and the lobby are all present, so nothing else
        // holds the request back.
        field.ActivateInputField();
        scene.Stage.Step();

        scene.Stage.PressKey(Key.Space);

        Assert.Empty(link.Sent);
        // The same key is pressed again without the focus. The request that now goes out shows
        // that only the active field had stopped it.
        field.DeactivateInputField();
        scene.Stage.PressKey(Key.Space);
        Assert.Single(link.Sent);
    }

    [Fact]
    public void Once_the_room_is_over_Space_in_the_lobby_says_there_is_none_instead_of_asking_for_it()
    {
        using var scene = new ShellScene(before: stage => stage.Settings.SetInt(Core.RoomKey, 246810));
        var link = scene.Connect();
        // This result marks the room as over while its number was stored at the start. Space must
        // then answer with NoRoomHint, even though the connection works.
        scene.Stage.Services.Find<MessageHandlers>()!.GHZResult(new TypedObject().PutBool("big", true));
        scene.Stage.Windows().ClearOpen(LobbyScreen.WindowName);
        scene.Stage.Step();

        scene.Stage.PressKey(Key.Space);

        // Only the re-entry command is ruled out, so other messages sent along the way do not
        // disturb the test.
        Assert.DoesNotContain(link.Sent, sent => sent.Command == GameCommands.GHZEnterRoom);
        Assert.Equal(Core.NoRoomHint, scene.Stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content);
    }

    /// <summary>
    /// Each row has a stored room and a connection, so the screen alone must block the shortcut.
    /// The "setting" row shows that the lobby counts only while no other window lies over it.
    /// </summary>
    [Theory]
    [InlineData(RoundResultWindow.WindowName, null)]
    [InlineData(FinalTotalsWindow.WindowName, null)]
    [InlineData(LobbyScreen.WindowName, "setting")]
    [InlineData(LoginScreen.WindowName, null)]
    public void Space_anywhere_but_the_bare_lobby_re_enters_nothing(string screen, string? window)
    {
        using var scene = new ShellScene(before: stage => stage.Settings.SetInt(Core.RoomKey, 246810));
        var link = scene.Connect();
        scene.Stage.Windows().ClearOpen(screen);
        if (window != null) scene.Stage.Windows().Window(window);
        scene.Stage.Step();

        // Over the last round's result the ended room's re-entry would go to the lobby and skip the totals.
        scene.Stage.PressKey(Key.Space);

        Assert.DoesNotContain(link.Sent, sent => sent.Command == GameCommands.GHZEnterRoom);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reload_waits_its_delay_disconnects_for_good_and_rebuilds_the_scene(bool clear)
    {
        using var scene = new ShellScene(before: stage =>
        {
            stage.Settings.SetString("unionid", "u42");
            stage.Settings.SetFloat(Core.FrontKey, 0.3f);
        });
        var link = scene.Connect();
        var oldCore = scene.Core;
        scene.Stage.Windows().ClearOpen("lobby");
        var hint = scene.Stage.Windows().Hint("登录失败", 2, false);
        scene.Stage.Session().NoticeLines.Add("保留的通知");

        // The delay is 2 seconds and applies to the rebuild alone. After 1.95 seconds the old Core
        // still lives, but the link has been disconnected and isQuit is set; the remaining 0.05
        // seconds bring the new scene.
        scene.Stage.ClientSettings().ReLoad(clear, 2);
        scene.Stage.Advance(1.95);
        Assert.Same(oldCore, scene.Stage.Live<Core>());
        Assert.Equal(1, link.Disconnects);
        Assert.True(scene.Stage.Connection()!.isQuit);

        scene.Stage.Advance(0.05);
        scene.Stage.Step();

        Assert.NotSame(oldCore, scene.Stage.Live<Core>());
        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
        // With clear set the sign-in id is gone and the volume reads 1, the value a first run
        // stores. Without it both seeded values survive the reload.
        Assert.Equal(clear ? "" : "u42", scene.Stage.Settings.GetString("unionid"));
        Assert.Equal(clear ? 1f : 0.3f, scene.Stage.Settings.GetFloat(Core.FrontKey));
        // The link object and the notice lines belong to what outlives the scene, while the old
        // hint must go with it.
        Assert.Same(link, scene.Stage.Connection()!.Link);
        Assert.Equal(["保留的通知"], scene.Stage.Session().NoticeLines);
        Assert.True(hint!.IsDestroyed);
        // The count must match the configured names, so no window entry of the old scene may be
        // left beside the new ones.
        Assert.Equal(scene.Config.windowNames.Length, scene.Stage.Windows().Windows.Count);
    }

    [Fact]
    public void A_version_update_disconnects_for_good_and_shows_the_login_screen()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        scene.Stage.Windows().ClearOpen("lobby");

        // No Step follows, so the disconnect, the change of screen and the trace must all be done
        // when the call returns.
        scene.Stage.Live<Core>()!.VersionUpdate("http://example.invalid/zaz.apk", "http://example.invalid/zaz");

        Assert.Equal(1, link.Disconnects);
        Assert.True(scene.Stage.Windows().IsAlive("login"));
        Assert.False(scene.Stage.Windows().IsAlive("lobby"));
        Assert.Equal(Core.NewVersionTrace, scene.Stage.Session().SignInTrace);
    }

    [Fact]
    public void Maintenance_shows_the_login_screen_and_keeps_the_connection()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        // A fresh scene already shows the login window. Keeping the instance lets the test prove
        // that Maintain leaves it in place instead of opening a second one, and unlike a version
        // update it must not disconnect.
        var login = scene.Stage.Windows().Find("login");

        scene.Stage.Live<Core>()!.Maintain("今晚十点维护");

        Assert.Equal(0, link.Disconnects);
        Assert.Same(login, scene.Stage.Windows().Find("login"));
        Assert.Equal(Core.MaintenanceTrace, scene.Stage.Session().SignInTrace);
    }
}
