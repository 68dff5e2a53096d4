/*
 * Drives the client by clicking element paths and pressing keys, then checks its windows, its room
 * state and what the server answers. Every test starts with SignedIn, which starts the server and
 * builds the scene; before that both fields are null, so nothing can be clicked or stepped.
 * Waiting goes through StepUntil, because the stage only moves when it is stepped. The delay given
 * to SignedIn shapes the test: 100 milliseconds lets computer players fill the seats, ten minutes
 * keeps the seats free for a second client that speaks the protocol through TableClient.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.EndToEnd.Lobby;

/// <summary>
/// A headless client signed in with the desktop's test identity against a real game server on loopback: it
/// creates a room through the creation window and joins rooms through the keypad, while other clients on the
/// same machine speak the protocol directly. The stage's clock is manual; only the network runs on its own.
/// </summary>
public sealed class LobbyEndToEndTests : IAsyncLifetime
{
    private Loopback? _server;
    private HeadlessStage _stage = null!;

    private RecordingLog Log => _stage.RecordingLog;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Both fields can still be null if the start in SignedIn failed. The client quits first,
        // while its server is still there.
        _stage?.Quit();
        if (_server != null) await _server.DisposeAsync();
    }

    /// <summary>A server (computer players after <paramref name="botDelay"/>) and a client signed in up to its lobby.</summary>
    private async Task SignedIn(TimeSpan botDelay)
    {
        _server = (await Loopback.StartAsync("lobby", o => o with { BotDelay = botDelay })).WithTestIdentity(4);

        _stage = new HeadlessStage();
        // StepUntil on the server takes no stage, so the server has to be told here which one it
        // works with.
        _server.Follow(_stage);
        var config = ClientConfigLoader.Load([], Path.Combine(Repository.Root, "assets", "config", "zaz-client.json")).Config;
        // The shipped configuration is kept except for the address, so the client dials the server
        // on this machine.
        config.IP = ["127.0.0.1"];
        config.debug = true;
        ClientScene.Build(_stage, config, new ClientPlatform { Links = _server.Links, PersistentDataPath = _server.ClientFolder, TestDigits = _server.TestDigits,
            KeepAliveTimeout = Loopback.KeepAliveSeconds });
        _stage.Step();
        _server.SignIn();
        // Signing in leaves the rules window open as well as the lobby; it is closed so that each
        // test starts from the lobby alone.
        _stage.Windows().Close("rule");
        _stage.Step();
    }

    private void StepUntil(Func<bool> condition, string what) => _server!.StepUntil(condition, what);

    private void Click(string path) => _stage.Click("Canvas/" + path);

    /// <summary>
    /// Throws while the table window is not there, so conditions ask IsAlive("Gho") first and rely
    /// on &amp;&amp; to stop.
    /// </summary>
    private string RulesText => _stage.Windows().Find("Gho")!.Find("desk/info/rule")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Null while no hint is up, which lets a waiting condition compare it on every step without
    /// failing.
    /// </summary>
    private string? HintText => _stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content;

    /// <summary>
    /// An empty seat has an id that is not above MinUserId. The player himself counts, so a full
    /// table gives 3 and a table with one guest gives 2.
    /// </summary>
    private static int Seated(Room room) => room.players.Count(p => p.id > Player.MinUserId);

    /// <summary>
    /// Follows one room through its whole life: chosen options, remembered choices, filled seats,
    /// the deal, leaving, and the number going dead on the server.
    /// </summary>
    [Fact]
    public async Task A_room_created_with_chosen_options_opens_its_table_computer_players_fill_it_and_the_player_can_leave()
    {
        await SignedIn(TimeSpan.FromMilliseconds(100));
        // Noted before the room exists, to be compared once it has ended.
        var cards = _stage.ClientSettings().User.card;

        Click("main/lobby/create");
        foreach (var option in new[] { "rules/8", "rounds/16", "mode8/diaos/yes", "mode8/weis/bkw", "botlevels/2", "botlevels/learning" })
            Click("window/roomoption/panel/" + option);
        Click("window/roomoption/panel/create");
        // The window can be up before its rules are written, so both are waited for.
        StepUntil(() => _stage.Windows().IsAlive("Gho") && RulesText.Length > 0, "the table");

        var room = _stage.TableState().Room!;
        // Mode, rounds, diao and renpengwei follow the clicks above, "bkw" giving false. No click
        // names duihu or top: their values are what the window sends when they are left alone.
        Assert.Equal((8, 16, true, false, true), (room.mode, room.allround, room.diao, room.renpengwei, room.duihu));
        Assert.Equal((1000, 2, true), (room.top, room.botlevel, room.learning));
        Assert.Equal(0, room.myseat);
        // Six digits, the length at which the keypad sends a number off by itself.
        Assert.InRange(room.id, 100000, 999999);
        Assert.Equal("八软息 九对半钓字\n忍碰后不可偎\n有一对胡和无对胡", RulesText);
        Assert.Equal(room.id.ToString(), _stage.Windows().Find("Gho")!.Find("desk/info/id")!.GetComponent<Text>()!.Content);
        Assert.False(_stage.Windows().IsAlive("lobby"));
        // The choices are remembered for the next room.
        Assert.Equal((1, 1, 1, 1), (_stage.Settings.GetInt("rule"), _stage.Settings.GetInt("round"), _stage.Settings.GetInt("diao"), _stage.Settings.GetInt("renpeng")));
        // Settings hold whole numbers, so the learning switch is kept as 1 for on.
        Assert.Equal(1, _stage.Settings.GetInt("learning"));

        StepUntil(() => Seated(_stage.TableState().Room!) == 3, "computer players in the other seats");
        // They play at the chosen level, which their plates show after their names.
        Assert.All(_stage.TableState().Room!.players.Skip(1), p => Assert.EndsWith("·困难", p.nickname));
        // The deal opens no distance warning: no one here has a position, and no two share an address.
        StepUntil(() => _stage.TableState().Room!.mycards.Count > 0, "the deal");
        Assert.False(_stage.Windows().IsAlive("location"));

        Click("main/Gho/setting");
        _stage.Step();
        var settings = _stage.Windows().Find("setting")!.GetComponent<SettingsWindow>()!;
        // The same number names the board in the path of the leave button clicked next, so a
        // different quit type would make that click miss.
        Assert.Equal(2, settings.QuitType);
        Click("window/setting/board/2/leave");
        Click("window/confirm/panel/yes");
        // The room may end in the lobby or at the totals; either one shows that the player has
        // left.
        StepUntil(() => _stage.Windows().IsAlive("lobby") || _stage.Windows().IsAlive("GhoTotal"), "the end of the room");
        // The room is gone on the server: its number no longer lets anyone in.
        using var late = new TableClient("late-for-g4");
        await late.SignIn(_server!.Server.GamePort);
        late.Send("GHZEnterRoom", new TypedObject().PutInt("no", room.id).PutFloat("x", 0f).PutFloat("y", 0f));
        Assert.Equal("房间号错误", (await late.Next("GHZEnterRoom")).GetUtfString("reason"));
        // A room can cost cards, so the count may stay or fall, but leaving must not raise it.
        Assert.True(_stage.ClientSettings().User.card <= cards);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The short delay fills the table so that a hand is dealt before the server goes away; room
    /// number and hand must both survive the restart.
    /// </summary>
    [Fact]
    public async Task A_player_whose_server_was_away_for_a_while_is_back_at_his_table_when_it_returns()
    {
        await SignedIn(TimeSpan.FromMilliseconds(100));
        Click("main/lobby/create");
        Click("window/roomoption/panel/create");
        StepUntil(() => _stage.Windows().IsAlive("Gho") && _stage.TableState().Room!.mycards.Count > 0, "the deal");
        var room = _stage.TableState().Room!.id;
        int Failures() => Log.Lines.Count(l => l.Message.StartsWith("connectfail", StringComparison.Ordinal));

        // The stop condition keeps the server away until three attempts to connect have failed, so
        // the client really goes through its retries.
        await _server!.RestartServerAsync(stopped: () => Failures() >= 3);
        Assert.False(_stage.Windows().IsAlive("Gho"));

        // Room may be null while the client signs in again; the pattern then simply fails and the
        // wait goes on. The id comparison rules out a new room.
        StepUntil(() => _stage.Windows().IsAlive("Gho") && _stage.TableState().Room is { mycards.Count: > 0 } back && back.id == room,
            "the same table with the hand dealt before");
    }

    [Fact]
    public async Task Another_client_joins_a_room_made_in_the_creation_window_by_its_number()
    {
        await SignedIn(TimeSpan.FromMinutes(10));
        Click("main/lobby/create");
        Click("window/roomoption/panel/create");
        StepUntil(() => _stage.Windows().IsAlive("Gho") && RulesText.Length > 0, "the table");
        var number = _stage.TableState().Room!.id;
        // Nothing was chosen in the creation window, so this is the text of its untouched options.
        Assert.Equal("五硬息玩法\n100息封顶 不可飘\n没有无息平", RulesText);
        Assert.False(_stage.TableState().Room!.learning);

        using var friend = new TableClient("friend-of-g4");
        await friend.SignIn(_server!.Server.GamePort);
        friend.Send("GHZEnterRoom", new TypedObject().PutInt("no", number).PutFloat("x", 28200.5f).PutFloat("y", 112900.5f));
        // The friend's answer comes without stepping the stage, since server and network run on
        // their own. The owner's client learns of the friend only in the steps below.
        var entered = await friend.Next("GHZEnterRoom");

        Assert.True(entered.GetBool("success"), entered.GetUtfString("reason"));
        Assert.Equal(1, entered.GetInt("seat"));
        StepUntil(() => _stage.TableState().Room!.players[1].id == friend.UserId, "the friend at the table");
        // The owner and the friend; the ten-minute delay keeps a computer player out of the third
        // seat.
        Assert.Equal(2, Seated(_stage.TableState().Room!));
    }

    [Fact]
    public async Task The_keypad_joins_another_client_s_room_by_its_number()
    {
        await SignedIn(TimeSpan.FromMinutes(10));
        using var host = new TableClient("host-for-g4");
        await host.SignIn(_server!.Server.GamePort);
        // Three of these choices can be read back in the rules text checked below: up 200 as the
        // 200 limit, piao as 可飘 and wuxiping as 有无息平. An untouched creation window gives the
        // opposite wording and a limit of 100.
        host.Send("GHZCreateRoom", new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", true).PutInt("up", 200).PutBool("diao", false)
            .PutFloat("x", 28200f).PutFloat("y", 112900f).PutBool("dui0dui1", true).PutBool("choupengnowei", true).PutBool("wuxiping", true));
        var created = await host.Next("GHZCreateRoom");
        var number = created.GetObject("room")!.GetInt("no");

        Click("main/lobby/join");
        // Five of the six digits go in by keyboard: '7' becomes Alpha0 + 7. No table may open yet.
        foreach (var digit in number.ToString()[..5]) _stage.PressKey(Key.Alpha0 + (digit - '0'));
        Assert.False(_stage.Windows().IsAlive("Gho"));
        // The sixth digit is clicked instead, which shows that keys and buttons fill the same
        // number and that the last digit joins without a confirm button.
        Click("window/InputPassWord/panel/keys/key" + number.ToString()[5]);
        StepUntil(() => _stage.Windows().IsAlive("Gho") && RulesText.Length > 0, "the table");

        Assert.Equal((number, 1), (_stage.TableState().Room!.id, _stage.TableState().Room!.myseat));
        Assert.Equal("五硬息玩法\n200息封顶 可飘\n有无息平", RulesText);
        Assert.False(_stage.Windows().IsAlive("InputPassWord"));
        // The host hears of the newcomer from the server, under the id the client was given at
        // sign-in.
        var joined = await host.Next("GHZPlayerIn");
        Assert.Equal(_stage.ClientSettings().User.id, joined.GetLong("id"));
    }

    [Fact]
    public async Task A_number_that_names_no_room_is_refused_in_words_and_the_digits_clear()
    {
        await SignedIn(TimeSpan.FromMinutes(10));

        Click("main/lobby/join");
        // Six digits are needed to send the request. This server was started for this test and no
        // room was made on it, so the number cannot match one.
        foreach (var digit in "123456") Click("window/InputPassWord/panel/keys/key" + digit);
        StepUntil(() => HintText == JoinRoomWindow.NoSuchRoomHint, "the refusal");

        var keypad = _stage.Windows().Find("InputPassWord")!.GetComponent<JoinRoomWindow>()!;
        // Both the digit count and the shown text must be reset, or the next try would start with
        // old digits.
        Assert.Equal((0, ""), (keypad.Count, keypad.InputNumber!.Content));
        Assert.True(_stage.Windows().IsAlive("lobby"));
        Assert.False(_stage.Windows().IsAlive("Gho"));
    }

    [Fact]
    public async Task The_shop_of_a_server_without_payment_on_a_desktop_says_how_room_cards_are_given()
    {
        await SignedIn(TimeSpan.FromMinutes(10));

        Click("main/lobby/shop");
        _stage.Step(3);
        var shop = _stage.Windows().Find("shop")!.GetComponent<ShopWindow>()!;

        // Nothing can be paid here: no pack and no buy, the way this server gives cards, and no empty contact.
        Assert.Equal(ShopWindow.GrantedText, shop.how!.Content);
        // The text could be set on a hidden element, so its visibility is checked separately.
        Assert.True(shop.how.Element.ActiveInHierarchy);
        // Looks at the siblings of item and leaves item itself out of the check.
        Assert.DoesNotContain(shop.item!.Parent!.Children, c => c != shop.item && c.ActiveSelf);
        Assert.False(shop.info!.Element.ActiveInHierarchy);
        Assert.Empty(Log.Errors);
    }
}
