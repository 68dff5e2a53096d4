/*
 * Checks the room options window from the player's clicks to the command it sends and back to its
 * handling of the reply. Each test makes a LobbyScene, sets stored choices or a location where
 * needed, opens the window and clicks toggles by path. It then compares three things that must
 * agree: the window's fields, the toggle indexes in the settings, and the GHZCreateRoom command.
 * Later tests cover the wait for a location, a created or refused room, and a missing connection.
 */
using System.Numerics;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

/// <summary>
/// There is no shared scene: the tests declare their own with using, since many must change the
/// settings or the location before the window opens.
/// </summary>
public sealed class CreateRoomTests
{
    const string Window = "roomoption";

    /// <summary>
    /// The keys of the command in the order they must be sent. The comparison is by sequence, so
    /// moving a key fails just as a missing one does.
    /// </summary>
    static string[] WireOrder => ["father", "app", "game", "round", "mode", "piao", "up", "diao", "x", "y", "dui0dui1", "choupengnowei", "wuxiping", "fill", "botlevel", "learning"];

    static CreateRoomWindow Open(LobbyScene scene) => scene.Open<CreateRoomWindow>(Window);

    /// <summary>
    /// Insists on exactly one command so far, which also catches a press that sends twice. A test
    /// that creates a second time reads index 1 of the sent list instead.
    /// </summary>
    static TypedObject Created(LobbyScene scene)
    {
        var sent = scene.Sent("GHZCreateRoom");
        Assert.Single(sent);
        return sent[0];
    }

    /// <summary>
    /// The settings start without stored choices, so these are the built-in defaults. Index 0 does
    /// not mean the same in every list: for piaos and wxps it is yes, so their default of no is
    /// index 1, while for diaos index 0 is no.
    /// </summary>
    [Fact]
    public void A_first_use_offers_eight_hands_of_five_hard_xi_capped_at_100_with_renpeng_and_duihu()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);

        Assert.Equal((8, 5, 100), (options.round, options.rule, options.top));
        Assert.Equal((false, false, true, true, false), (options.piao, options.diao, options.renpeng, options.duihu, options.wxp));
        Assert.True(options.rounds[0].IsOn && options.rules[0].IsOn && options.tops[0].IsOn);
        Assert.True(options.piaos[1].IsOn && options.diaos[0].IsOn && options.weis[0].IsOn && options.duis[0].IsOn && options.wxps[1].IsOn);
        // Empty seats wait for friends.
        Assert.True(options.fills[0].IsOn && !options.fill);
        Assert.True(options.fiveHardMode!.ActiveInHierarchy);
        Assert.False(options.eightSoftMode!.ActiveInHierarchy);

        scene.Click(Window, "panel/create");
        var sent = Created(scene);

        Assert.Equal(WireOrder, sent.Keys);
        Assert.Equal((8, 5, false, 100, false), (sent.GetInt("round"), sent.GetInt("mode"), sent.GetBool("piao"), sent.GetInt("up"), sent.GetBool("diao")));
        Assert.Equal((true, true, false, false), (sent.GetBool("dui0dui1"), sent.GetBool("choupengnowei"), sent.GetBool("wuxiping"), sent.GetBool("fill")));
        Assert.Equal((1, false), (sent.GetInt("botlevel"), sent.GetBool("learning")));
        Assert.False(options.learningToggle!.IsOn);
        Assert.Equal((28201.5f, 112899.25f), (sent.GetFloat("x"), sent.GetFloat("y")));
        // The button is disabled while the command is unanswered, which keeps a second press from
        // asking for another room.
        Assert.False(options.CreateButton!.Interactable);
    }

    /// <summary>
    /// The cap of 1000 is put into the command only. The chosen cap stays at 100, so going back to
    /// rule set 5 sends 100 again without another choice.
    /// </summary>
    [Fact]
    public void Rule_set_8_sends_a_cap_of_1000_and_leaves_the_chosen_cap_for_a_later_five_point_room()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);

        scene.Click(Window, "panel/rules/8");
        Assert.False(options.fiveHardMode!.ActiveInHierarchy);
        Assert.True(options.eightSoftMode!.ActiveInHierarchy);
        scene.Click(Window, "panel/create");
        Assert.Equal((8, 1000), (Created(scene).GetInt("mode"), Created(scene).GetInt("up")));

        // The refusal is needed to go on: it enables the create button again for the second press.
        scene.Answer("GHZCreateRoom", LobbyScene.Reply(false, "房卡不足"));
        scene.Click(Window, "panel/rules/5");
        scene.Click(Window, "panel/create");

        var again = scene.Sent("GHZCreateRoom")[1];
        Assert.Equal((5, 100), (again.GetInt("mode"), again.GetInt("up")));
    }

    /// <summary>
    /// What is stored is the toggle's position and not its value: 16 rounds is stored as 1 and a
    /// cap of 200 also as 1. Reading with a default of -1 tells a stored 0 from a key that was
    /// never written.
    /// </summary>
    [Theory]
    [InlineData("rules/8", "rule", 1)]
    [InlineData("rounds/16", "round", 1)]
    [InlineData("mode5/tops/200", "top", 1)]
    [InlineData("mode5/piaos/yes", "piao", 0)]
    [InlineData("mode5/wxps/you", "wxp", 0)]
    [InlineData("fills/bots", "fill", 1)]
    [InlineData("botlevels/0", "botlevel", 0)]
    [InlineData("botlevels/2", "botlevel", 2)]
    public void Choosing_an_option_stores_the_index_of_its_toggle(string toggle, string key, int stored)
    {
        using var scene = new LobbyScene();
        Open(scene);

        scene.Click(Window, "panel/" + toggle);

        Assert.Equal(stored, scene.Settings.GetInt(key, -1));
    }

    /// <summary>
    /// For diao, yes is 1 and no is 0, the reverse of piao, where yes is 0. Code that treats the
    /// yes and no lists alike would swap one of them.
    /// </summary>
    [Theory]
    [InlineData("diaos/yes", "diao", 1)]
    [InlineData("diaos/no", "diao", 0)]
    [InlineData("weis/bkw", "renpeng", 1)]
    [InlineData("duis/n", "duihu", 1)]
    public void The_eight_point_options_store_their_indexes_too_diao_reversed(string toggle, string key, int stored)
    {
        using var scene = new LobbyScene();
        Open(scene);
        scene.Click(Window, "panel/rules/8");
        // No is already on at first, so yes is clicked before it; the click on no is then a real
        // change that has to overwrite a stored 1.
        if (toggle == "diaos/no") scene.Click(Window, "panel/mode8/diaos/yes");

        scene.Click(Window, "panel/mode8/" + toggle);

        Assert.Equal(stored, scene.Settings.GetInt(key, -1));
    }

    public static TheoryData<string, int, string> StoredChoices => new()
    {
        // key, stored index, the field it gives as "name=value"
        { "round", 1, "round=16" },
        { "top", 1, "top=200" },
        { "rule", 1, "rule=8" },
        { "piao", 0, "piao=True" },
        { "diao", 1, "diao=True" },
        { "diao", 0, "diao=False" },
        { "renpeng", 1, "renpeng=False" },
        { "duihu", 1, "duihu=False" },
        { "wxp", 0, "wxp=True" },
        { "fill", 1, "fill=True" },
        { "fill", 0, "fill=False" },
        { "botlevel", 2, "botlevel=2" },
    };

    /// <summary>
    /// Checks the field and the toggles apart, since one could be restored without the other.
    /// Fields are found by name through reflection, so renaming a public field of the window means
    /// changing the table too.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredChoices))]
    public void A_stored_choice_turns_on_its_toggle_when_the_window_opens(string key, int index, string field)
    {
        using var scene = new LobbyScene();
        scene.Settings.SetInt(key, index);
        // The eight-point toggles are shown only with that rule set.
        if (key is "diao" or "renpeng" or "duihu") scene.Settings.SetInt("rule", 1);

        var options = Open(scene);

        var (name, value) = (field.Split('=')[0], field.Split('=')[1]);
        // Compares as text so that one table can hold numbers and booleans; a true boolean prints
        // as "True", hence the capital in the rows.
        Assert.Equal(value, typeof(CreateRoomWindow).GetField(name)!.GetValue(options)!.ToString());
        var list = (List<Toggle>)typeof(CreateRoomWindow).GetField(ListOf(key))!.GetValue(options)!;
        Assert.True(list[index].IsOn);
        Assert.All(list.Where((_, i) => i != index), other => Assert.False(other.IsOn));
    }

    /// <summary>
    /// The names do not follow one rule, as renpeng maps to weis. An unlisted key falls through to
    /// wxps, so a new key needs its own entry or it would be checked against the wrong list.
    /// </summary>
    static string ListOf(string key) => key switch
    {
        "round" => "rounds", "top" => "tops", "rule" => "rules", "piao" => "piaos", "diao" => "diaos",
        "renpeng" => "weis", "duihu" => "duis", "fill" => "fills", "botlevel" => "botlevels", _ => "wxps",
    };

    /// <summary>
    /// The rule set is left at its default of 5, so the diao and renpeng toggles are hidden while
    /// they are restored. Stored 1 gives diao true but renpeng false, and stored 0 gives piao true.
    /// </summary>
    [Fact]
    public void Options_of_the_hidden_rule_set_are_restored_from_the_stored_number_without_showing_them()
    {
        using var scene = new LobbyScene();
        scene.Settings.SetInt("diao", 1);
        scene.Settings.SetInt("renpeng", 1);
        scene.Settings.SetInt("piao", 0);

        var options = Open(scene);

        Assert.False(options.eightSoftMode!.ActiveInHierarchy);
        Assert.True(options.diao);
        Assert.False(options.renpeng);
        Assert.True(options.piao);
        Assert.True(options.diaos[1].IsOn && !options.diaos[0].IsOn);
        Assert.True(options.weis[1].IsOn && !options.weis[0].IsOn);

        // Shown later, they read as restored, and the command carries them whichever set is chosen.
        scene.Click(Window, "panel/rules/8");
        Assert.True(options.diaos[1].IsOn);
        scene.Click(Window, "panel/create");
        var sent = Created(scene);
        // The piao choice is sent as true although rule set 8 does not show it: hidden options
        // travel with the command too.
        Assert.Equal((true, false, true), (sent.GetBool("diao"), sent.GetBool("choupengnowei"), sent.GetBool("piao")));
    }

    /// <summary>
    /// One index lies past the end of its list and the other below 0. Both must be ignored without
    /// an error in the log, leaving 8 rounds and no piao.
    /// </summary>
    [Theory]
    [InlineData("round", 5)]
    [InlineData("piao", -1)]
    public void A_stored_index_with_no_toggle_leaves_the_default(string key, int index)
    {
        using var scene = new LobbyScene();
        scene.Settings.SetInt(key, index);

        var options = Open(scene);

        Assert.Equal((8, false), (options.round, options.piao));
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>
    /// The first window is closed without creating a room, so the choices must have been stored at
    /// the clicks and not when the command was sent.
    /// </summary>
    [Fact]
    public void The_last_choice_comes_back_in_the_next_window()
    {
        using var scene = new LobbyScene();
        Open(scene);
        foreach (var toggle in new[] { "rounds/16", "mode5/tops/200", "mode5/piaos/yes", "mode5/wxps/you", "fills/bots" }) scene.Click(Window, "panel/" + toggle);
        scene.Click(Window, "panel/close");

        var again = Open(scene);

        Assert.Equal((16, 200, true, true, true), (again.round, again.top, again.piao, again.wxp, again.fill));
        Assert.True(again.rounds[1].IsOn && again.tops[1].IsOn && again.piaos[0].IsOn && again.wxps[0].IsOn && again.fills[1].IsOn);
        scene.Click(Window, "panel/create");
        Assert.True(Created(scene).GetBool("fill"));
    }

    /// <summary>
    /// The friends choice is stored as 0 first. The forced choice then sends fill as true but must
    /// not overwrite that 0, so the player's own choice is kept for a server that offers both.
    /// </summary>
    [Fact]
    public void On_a_server_that_seats_computers_at_once_only_computers_fill_is_offered_and_the_stored_choice_stays()
    {
        using var scene = new LobbyScene();
        Open(scene);
        scene.Click(Window, "panel/fills/friends");
        scene.Click(Window, "panel/close");
        // Set between the two windows, so the second one opens with the flag already in place.
        scene.Stage.ClientSettings().AppInfo.fillsAtOnce = true;

        var options = Open(scene);
        scene.Click(Window, "panel/create");

        Assert.True(options.fills[1].IsOn && options.fills[1].Element.ActiveInHierarchy);
        Assert.False(options.fills[0].Element.ActiveInHierarchy);
        // The remaining toggle takes the place of the hidden one, so no gap is left at the start
        // of the row.
        Assert.Equal(options.fills[0].Element.AnchoredPosition, options.fills[1].Element.AnchoredPosition);
        Assert.True(Created(scene).GetBool("fill"));
        Assert.Equal(0, scene.Stage.Settings.GetInt(CreateRoomWindow.FillKey));
    }

    /// <summary>
    /// The check shares its container with the bot levels, so a click on it could easily switch the
    /// level off. It is turned on and then off, with a command after each turn, to show that both
    /// directions are stored and sent.
    /// </summary>
    [Fact]
    public void The_learning_check_turns_on_and_off_by_itself_and_each_turn_is_sent_and_stored()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);

        scene.Click(Window, "panel/botlevels/learning");
        Assert.Equal(1, scene.Settings.GetInt("learning", -1));
        // It stands apart from the levels: the chosen level stays chosen.
        Assert.True(options.botlevels[1].IsOn);
        scene.Click(Window, "panel/create");
        Assert.True(Created(scene).GetBool("learning"));

        scene.Answer("GHZCreateRoom", LobbyScene.Reply(false, "房卡不足"));
        scene.Click(Window, "panel/botlevels/learning");
        Assert.Equal(0, scene.Settings.GetInt("learning", -1));
        scene.Click(Window, "panel/create");
        Assert.False(scene.Sent("GHZCreateRoom")[1].GetBool("learning"));
    }

    /// <summary>
    /// Only 1 turns it on; the stray 7 is read as off and not as true for being nonzero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void A_stored_learning_choice_comes_back_and_a_stray_number_leaves_it_off(int stored, bool on)
    {
        using var scene = new LobbyScene();
        scene.Settings.SetInt("learning", stored);

        var options = Open(scene);

        Assert.Equal((on, on), (options.learning, options.learningToggle!.IsOn));
        Assert.Empty(scene.Log.Errors);
        scene.Click(Window, "panel/create");
        Assert.Equal(on, Created(scene).GetBool("learning"));
    }

    // ---- the wait for a first location fix ----

    [Theory]
    [InlineData(0.0, false, 3.0)]
    [InlineData(1.0, false, 2.0)]
    [InlineData(3.2, false, 0.0)]
    [InlineData(0.0, true, 0.0)]
    public void Creating_waits_out_the_first_three_seconds_for_a_fix(double pressedAfter, bool located, double waited)
    {
        // The three seconds count from the opening of the window and not from the press: pressing
        // after 1.0 leaves 2.0 to wait, and pressing after 3.2 leaves none. With a fix there is no
        // wait at all.
        using var scene = new LobbyScene();
        scene.Shell.Location.Loca = located ? new Vector2(28200f, 112900f) : Rooms.NoFix;
        Open(scene);
        scene.Stage.Advance(pressedAfter);

        scene.Click(Window, "panel/create");
        if (waited == 0)
        {
            Assert.Single(scene.Sent("GHZCreateRoom"));
            return;
        }
        Assert.Equal(CreateRoomWindow.AllocatingHint, scene.HintText);
        // Looks just before and just after the deadline: for a wait of 2.0, nothing is sent at
        // 1.85 and the command is out at 2.05. The margins leave room for the length of a frame.
        scene.Stage.Advance(waited - 0.15);
        Assert.Empty(scene.Sent("GHZCreateRoom"));
        scene.Stage.Advance(0.2);
        var sent = Created(scene);
        // Without a fix the room is still created once the wait is over, with 0, 0 for the
        // location.
        Assert.Equal((0f, 0f), (sent.GetFloat("x"), sent.GetFloat("y")));
    }

    /// <summary>
    /// The press comes before the fix, yet the command carries it, so the location has to be read
    /// when the command is sent and not when the button is pressed.
    /// </summary>
    [Fact]
    public void A_fix_that_arrives_during_the_wait_goes_with_the_command()
    {
        using var scene = new LobbyScene();
        scene.Shell.Location.Loca = Rooms.NoFix;
        Open(scene);

        scene.Click(Window, "panel/create");
        scene.Stage.Advance(1);
        scene.Shell.Location.Loca = new Vector2(28300f, 112800f);
        // Brings the time since opening to 3.1 seconds, just past the wait.
        scene.Stage.Advance(2.1);

        Assert.Equal(28300f, Created(scene).GetFloat("x"));
    }

    [Fact]
    public void The_window_shows_the_location_status_every_frame()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);

        // The status changes after the window has opened and a single frame follows, so a label
        // filled once at opening would fail.
        scene.Stage.Services.Find<Location>()!.placeText = Location.Obtained;
        scene.Stage.Step();

        Assert.Equal(Location.Obtained, options.loc!.Content);
    }

    // ---- the reply ----

    [Fact]
    public void A_created_room_opens_its_table_in_place_of_every_window()
    {
        using var scene = new LobbyScene();
        // The lobby is opened as well, so that its closing can be seen along with that of the
        // options window.
        scene.OpenLobby();
        Open(scene);
        scene.Click(Window, "panel/create");

        var room = new TypedObject().PutInt("no", 345678).PutInt("mode", 5).PutInt("up", 100).PutInt("allround", 8)
            .PutObjectArray("players", [new TypedObject().PutLong("id", 100234).PutInt("seat", 0).PutUtfString("nickname", "小明")]);
        scene.Answer("GHZCreateRoom", LobbyScene.Reply().PutObject("room", room).PutInt("seat", 0)
            .PutIntArray("handcards", [1, 2, 3]).PutObject("selectboard", new TypedObject()));

        // The number and the round count come from the room object, whereas the seat and the hand
        // stand beside it in the reply. The reply has no blocked cards, and the list is then
        // expected to be empty rather than null.
        var made = scene.Stage.TableState().Room!;
        Assert.Equal((345678, 0, 8), (made.id, made.myseat, made.allround));
        Assert.Equal([1, 2, 3], made.mycards);
        Assert.Empty(made.blockedCards);
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));
        Assert.False(scene.Stage.Windows().IsAlive("lobby"));
        Assert.False(scene.Stage.Windows().IsAlive(Window));
    }

    /// <summary>
    /// The window stays open with its button enabled, so the player can change something and try
    /// again. No room may be left in the table state after a refusal.
    /// </summary>
    [Fact]
    public void A_refused_creation_shows_the_reason_and_gives_the_button_back()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);
        scene.Click(Window, "panel/create");
        Assert.False(options.CreateButton!.Interactable);

        scene.Answer("GHZCreateRoom", LobbyScene.Reply(false, "房卡不足"));

        Assert.Equal("房卡不足", scene.HintText);
        Assert.True(options.CreateButton.Interactable);
        Assert.True(scene.Stage.Windows().IsAlive(Window));
        Assert.Null(scene.Stage.TableState().Room);
    }

    /// <summary>
    /// With no link there will be no reply to enable the button again, so it must not stay disabled
    /// after the press.
    /// </summary>
    [Fact]
    public void Without_a_connection_the_button_says_so_and_stays_usable()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);
        scene.Stage.Connection()!.Link = null;

        scene.Click(Window, "panel/create");

        Assert.Equal(Core.NotConnectedHint, scene.HintText);
        Assert.True(options.CreateButton!.Interactable);
    }

    /// <summary>
    /// The captions are read from the toggles themselves and searched for in the help text inside
    /// Chinese quotation marks. Changing a caption without changing the help therefore fails here.
    /// </summary>
    [Fact]
    public void The_help_explains_each_choice_the_window_offers_for_empty_seats()
    {
        using var scene = new LobbyScene();
        var options = Open(scene);

        var captions = options.fills.Select(t => t.Element.FindChild("label")!.GetComponent<Text>()!.Content).ToArray();

        Assert.Equal(2, captions.Length);
        Assert.All(captions, caption => Assert.Contains("“" + caption + "”", Zaz.Client.Lobby.Templates.HelpTemplates.HowText));
    }
}
