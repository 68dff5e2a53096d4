/*
 * Checks the player card window: what it shows for the user's own card and for another player's,
 * sending gifts, signing out, and closing on a tap outside. Set fills a card that has no gift
 * seat, with its last argument deciding whether the quit button shows, while SetWithGift also
 * stores a seat and shows the gifts and the location text. Gift tests fill the card first, run a
 * frame, click a gift, and then answer the recorded GHZInteraction request where the outcome
 * matters.
 */
using System.Numerics;
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

public sealed class PlayerCardTests
{
    const string Window = "info";

    static Vector2 BoardSize(PlayerCardWindow card) => card.Element.FindChild("board")!.Size;

    /// <summary>
    /// 0 and 7 stand for values outside the usual 1 and 2; both fall back to 男.
    /// </summary>
    [Theory]
    [InlineData(0, "男")]
    [InlineData(1, "男")]
    [InlineData(2, "女")]
    [InlineData(7, "男")]
    public void Only_sex_2_reads_female(int sex, string shown)
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);

        card.Set("阿花", sex, "", "100777", "10.0.0.9", false);

        Assert.Equal(shown, card.SEX!.Content);
    }

    [Fact]
    public void The_three_uses_show_their_own_parts()
    {
        using var scene = new LobbyScene();
        var template = scene.Open<PlayerCardWindow>(Window);
        // Measured before the card is filled, since Set and SetWithGift can resize the board.
        var plain = BoardSize(template);

        template.Set("小明", 1, "", "100234", "10.0.0.8", true);
        scene.Stage.Step();
        Assert.Equal((true, false, false), (template.quitbtn!.ActiveSelf, template.gift!.ActiveSelf, template.Loc!.Element.ActiveSelf));
        Assert.Equal(PlayerCardWindow.OwnCardSize, BoardSize(template));
        Assert.Equal("小明", template.NAME!.nickname);

        // The same window name is opened again after the board was resized, and the board must be
        // back at its plain size, not the own-card size.
        var own = scene.Open<PlayerCardWindow>(Window);
        own.Set("小明", 1, "", "100234", "10.0.0.8", false);
        Assert.Equal((false, false, false), (own.quitbtn!.ActiveSelf, own.gift!.ActiveSelf, own.Loc!.Element.ActiveSelf));
        Assert.Equal(plain, BoardSize(own));
        // -1 marks a card with no seat to send a gift to.
        Assert.Equal(-1, own.giftSeat);

        var other = scene.Open<PlayerCardWindow>(Window);
        other.SetWithGift("阿花", 2, "", "100777", "10.0.0.9", 2, "与玩家‘小红’相距约120米\n");
        Assert.Equal((false, true, true), (other.quitbtn!.ActiveSelf, other.gift!.ActiveSelf, other.Loc!.Element.ActiveSelf));
        Assert.Equal("与玩家‘小红’相距约120米\n", other.Loc.Content);
        Assert.Equal(PlayerCardWindow.GiftCardSize, BoardSize(other));
        Assert.Equal((2, "100777", "10.0.0.9", "女"), (other.giftSeat, other.ID!.Content, other.IP!.Content, other.SEX!.Content));
    }

    [Fact]
    public void A_gift_goes_to_the_card_s_seat()
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);
        card.SetWithGift("阿花", 2, "", "100777", "10.0.0.9", 2, "");
        scene.Stage.Step();

        scene.Click(Window, "board/gift/gift3");

        var sent = Assert.Single(scene.Sent("GHZInteraction"));
        // The gift's number travels as an integer, 3 for gift3, but the target seat travels as
        // text in content, so seat 2 becomes "2".
        Assert.Equal((4, 3, "2"), (sent.GetInt("type"), sent.GetInt("num"), sent.GetUtfString("content")));
    }

    [Fact]
    public void A_refused_gift_leaves_the_card_open_with_the_reason()
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);
        card.SetWithGift("阿花", 2, "", "100777", "10.0.0.9", 1, "");
        scene.Stage.Step();
        scene.Click(Window, "board/gift/gift1");

        scene.Answer("GHZInteraction", LobbyScene.Reply(false, "操作太频繁"));

        Assert.Equal("操作太频繁", scene.HintText);
        Assert.True(scene.Stage.Windows().IsAlive(Window));
    }

    [Fact]
    public void A_thrown_gift_closes_the_card()
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);
        card.SetWithGift("阿花", 2, "", "100777", "10.0.0.9", 1, "");
        scene.Stage.Step();
        scene.Click(Window, "board/gift/gift2");

        // An accepted gift is answered with the request's own fields: type 4, gift 2 and content
        // "1", the target seat. Answer routes it back through the request's father value.
        scene.Answer("GHZInteraction", LobbyScene.Reply().PutInt("type", 4).PutInt("num", 2).PutUtfString("content", "1").PutInt("seat", 0));

        Assert.False(scene.Stage.Windows().IsAlive(Window));
    }

    [Fact]
    public void A_card_without_a_seat_sends_no_gift()
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);
        card.Set("小明", 1, "", "100234", "10.0.0.8", false);

        // Calls SendGift directly because Set leaves the gift buttons hidden; with giftSeat at -1
        // nothing may be sent.
        card.SendGift(1);

        Assert.Empty(scene.Sent("GHZInteraction"));
    }

    [Fact]
    public void Signing_out_erases_every_stored_setting_and_starts_again()
    {
        using var scene = new LobbyScene();
        scene.Settings.SetString("unionid", "U1");
        scene.Settings.SetInt("rule", 1);
        scene.OpenLobby();
        scene.Click("lobby", "top/player");
        scene.Stage.Step();

        scene.Click(Window, "board/quitbtn");
        // The click alone erases nothing yet. The settings go, the login window opens and the
        // connection is dropped once only after a short wait, which the 0.2 seconds cover.
        Assert.True(scene.Settings.HasKey("rule"));
        scene.Stage.Advance(0.2);

        Assert.False(scene.Settings.HasKey("unionid"));
        Assert.False(scene.Settings.HasKey("rule"));
        Assert.True(scene.Stage.Windows().IsAlive("login"));
        Assert.False(scene.Stage.Windows().IsAlive("lobby"));
        Assert.Equal(1, scene.Link.Disconnects);
    }

    [Fact]
    public void A_tap_beside_the_card_closes_it_and_a_tap_on_it_does_not()
    {
        using var scene = new LobbyScene();
        var card = scene.Open<PlayerCardWindow>(Window);
        card.Set("小明", 1, "", "100234", "10.0.0.8", false);

        // The tap on the board comes first because the one beside it, at (40, 40), ends the card.
        scene.Stage.Click(HeadlessStage.CentreOf(card.Element.FindChild("board")!));
        Assert.True(scene.Stage.Windows().IsAlive(Window));
        scene.Stage.Click(new Vector2(40, 40));

        Assert.False(scene.Stage.Windows().IsAlive(Window));
    }
}
