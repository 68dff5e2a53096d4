/*
 * Checks the room-number keypad, from typed digits to the GHZEnterRoom request and the handling of
 * its reply. A test opens the keypad in a LobbyScene, enters digits by click or keyboard, and
 * reads the requests recorded on the scripted connection. Where the reply matters, scene.Answer
 * delivers it to the last request sent, so the sixth digit has to be entered before Answer is
 * called.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

public sealed class JoinRoomTests
{
    const string Window = "InputPassWord";

    static void Key(LobbyScene scene, int digit) => scene.Click(Window, "panel/keys/key" + digit);

    /// <summary>
    /// Each character is turned into its value, '7' - '0' = 7, to name the key to click, so the
    /// string may hold only the digits 0 to 9.
    /// </summary>
    static void Keys(LobbyScene scene, string digits)
    {
        foreach (var c in digits) Key(scene, c - '0');
    }

    /// <summary>
    /// Reads the number out of every recorded request, so comparing with a one-element array proves
    /// both the value and that it was sent just once.
    /// </summary>
    static int[] Numbers(LobbyScene scene) => scene.Sent("GHZEnterRoom").Select(s => s.GetInt("no")).ToArray();

    [Fact]
    public void The_sixth_digit_sends_the_number_once_and_a_seventh_is_ignored()
    {
        using var scene = new LobbyScene();
        var keypad = scene.Open<JoinRoomWindow>(Window);

        Keys(scene, "12345");
        Assert.Empty(Numbers(scene));
        Key(scene, 6);
        Key(scene, 7);

        Assert.Equal([123456], Numbers(scene));
        Assert.Equal(6, keypad.Count);
        Assert.Equal("123456", keypad.InputNumber!.Content);
        var sent = scene.Sent("GHZEnterRoom")[0];
        Assert.Equal(["father", "app", "game", "no", "x", "y"], sent.Keys);
        Assert.Equal(28201.5f, sent.GetFloat("x"));
    }

    [Fact]
    public void Each_entered_digit_shows_its_picture()
    {
        using var scene = new LobbyScene();
        // A 2 by 2 picture at four bytes a pixel needs the 16 bytes given here. The sprites are
        // registered under their names before the window opens, and are later compared with what
        // the keypad shows.
        var sprites = Enumerable.Range(0, 10).Select(d => Sprite.FromPixels("pwd_num" + d, 2, 2, new byte[16])).ToArray();
        foreach (var sprite in sprites) scene.Stage.Sprites().Set(sprite.Name, sprite);
        var keypad = scene.Open<JoinRoomWindow>(Window);

        Keys(scene, "907");

        var shown = keypad.lines!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Image>()!.Sprite).ToArray();
        Assert.Equal([sprites[9], sprites[0], sprites[7]], shown);
        Assert.All(keypad.lines.Children, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void Digits_typed_on_the_keyboard_count_and_leading_zeros_drop_out()
    {
        using var scene = new LobbyScene();
        scene.Open<JoinRoomWindow>(Window);

        // Engine.Key is qualified because the Key method of this class hides the enum's name.
        // Adding the digit's value to Alpha0 gives its key, so '3' becomes Alpha0 + 3.
        foreach (var c in "012345") scene.Stage.PressKey(Engine.Key.Alpha0 + (c - '0'));

        // The request goes out after six typed digits, not six significant ones: 012345 counts as
        // six and is sent as the integer 12345.
        Assert.Equal([12345], Numbers(scene));
    }

    [Fact]
    public void Delete_with_no_digits_does_nothing_and_backspace_deletes()
    {
        using var scene = new LobbyScene();
        var keypad = scene.Open<JoinRoomWindow>(Window);

        scene.Click(Window, "panel/keys/del");
        Assert.Equal((0, ""), (keypad.Count, keypad.InputNumber!.Content));

        // Backspace takes the 8 off 58, and the five digits that follow complete 512345.
        Keys(scene, "58");
        scene.Stage.PressKey(Engine.Key.Backspace);
        Keys(scene, "12345");

        Assert.Equal([512345], Numbers(scene));
    }

    /// <summary>
    /// The first reason is shown in other words, the second is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData("房间号错误", "房间不存在")]
    [InlineData("房间已满", "房间已满")]
    public void After_a_refusal_the_reason_shows_and_the_digits_clear_for_the_next_number(string reason, string hint)
    {
        using var scene = new LobbyScene();
        var keypad = scene.Open<JoinRoomWindow>(Window);
        Keys(scene, "999999");

        scene.Answer("GHZEnterRoom", LobbyScene.Reply(false, reason));

        Assert.Equal(hint, scene.HintText);
        Assert.Equal((0, ""), (keypad.Count, keypad.InputNumber!.Content));
        Assert.True(scene.Stage.Windows().IsAlive(Window));
        // A second request can go out only if the count restarted from zero, since digits after
        // the sixth are ignored.
        Keys(scene, "123456");
        Assert.Equal([999999, 123456], Numbers(scene));
    }

    [Fact]
    public void An_accepted_number_seats_the_player_at_the_table()
    {
        using var scene = new LobbyScene();
        scene.OpenLobby();
        scene.Open<JoinRoomWindow>(Window);
        Keys(scene, "345678");

        // Seat 1 holds id 100234, the user the scene is signed in as, and the reply's own seat
        // field agrees with it.
        var room = new TypedObject().PutInt("no", 345678).PutInt("mode", 8).PutInt("up", 1000)
            .PutObjectArray("players", [new TypedObject().PutLong("id", 100001).PutInt("seat", 0), new TypedObject().PutLong("id", 100234).PutInt("seat", 1)]);
        scene.Answer("GHZEnterRoom", LobbyScene.Reply().PutObject("room", room).PutInt("seat", 1)
            .PutIntArray("handcards", []).PutObject("selectboard", new TypedObject()).PutIntArray("blacks", [7]));

        Assert.Equal((345678, 1), (scene.Stage.TableState().Room!.id, scene.Stage.TableState().Room!.myseat));
        Assert.Equal([7], scene.Stage.TableState().Room!.blockedCards);
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));
        Assert.False(scene.Stage.Windows().IsAlive(Window));
    }

    [Fact]
    public void The_keypad_shows_the_location_status()
    {
        using var scene = new LobbyScene();
        var keypad = scene.Open<JoinRoomWindow>(Window);

        scene.Stage.Services.Find<Location>()!.placeText = Location.Locating;
        scene.Stage.Step();

        Assert.Equal(Location.Locating, keypad.loc!.Content);
    }
}
