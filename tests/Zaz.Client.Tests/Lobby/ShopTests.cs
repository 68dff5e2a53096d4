/*
 * Drives the shop window from opening to payment. A test builds a scene for one platform, changes
 * the client's settings if it needs to, opens the window, plays the server's answer to the Shop
 * request, and then reads rows, texts, hints and payment calls. The order matters: settings are
 * put in place before the window opens, and the answer comes after the window has asked. Packs
 * builds that answer, while Rows and TextOf read back what the window made of it.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Lobby;

public sealed class ShopTests
{
    const string Window = "shop";

    /// <summary>Where the shop can take a payment.</summary>
    const RuntimePlatform Phone = RuntimePlatform.IPhone;

    /// <summary>
    /// Builds an accepted answer whose three lists are read side by side: index 1 of [10, 30],
    /// [600, 1650], [100, 99] is a pack of 30 cards for 1650 fen with a discount. Lengths are not
    /// checked here, which the test with uneven lists relies on.
    /// </summary>
    static TypedObject Packs(int[] cards, int[] prices, int[] discounts) => LobbyScene.Reply()
        .PutIntArray("cards", cards).PutIntArray("prices", prices).PutIntArray("discounts", discounts);

    /// <summary>
    /// Rows sit beside the template under the same parent, so the template is left out by identity,
    /// and elements already destroyed but still listed are filtered out.
    /// </summary>
    static Element[] Rows(ShopWindow controller) =>
        controller.item!.Parent!.Children.Where(c => !c.IsDestroyed && c != controller.item).ToArray();

    static string TextOf(Element row, string name) => row.Find(name)!.GetComponent<Text>()!.Content;

    [Fact]
    public void Opening_asks_for_the_packs_and_shows_the_contact_line()
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        var asked = Assert.Single(scene.Sent("Shop"));
        Assert.Equal(["father", "app", "game"], asked.Keys);
        Assert.Equal("客服微信:kf_zaz01(点击复制)", controller.info!.Content);
    }

    [Fact]
    public void An_empty_contact_line_is_not_shown_and_copies_nothing()
    {
        using var scene = new LobbyScene(Phone);
        scene.Stage.ClientSettings().AppInfo.contacts = "";
        scene.Open<ShopWindow>(Window);

        Assert.False(scene.Stage.Find("Canvas/window/shop/panel/contact").ActiveSelf);
        // The line is inactive and cannot be tapped, so the handler is called directly to show
        // that it also copies nothing by itself.
        scene.Stage.Windows().Find(Window)!.GetComponent<ShopWindow>()!.Click();
        Assert.DoesNotContain(scene.Payments.Calls, c => c.StartsWith("CopyTxt"));
        Assert.NotEqual(ShopWindow.CopiedHint, scene.HintText);
    }

    [Theory]
    // A desktop pays nothing: the shop says where cards come from, with the operator's contact to copy.
    [InlineData(RuntimePlatform.Desktop, "https://pay.invalid/zaz", false, "kf_zaz01", ShopWindow.GrantedText, "管理员联系方式:kf_zaz01(点击复制)")]
    // A server without a payment address and without a contact: only how cards are given.
    [InlineData(Phone, "", false, "", ShopWindow.GrantedText, null)]
    // Rooms cost nothing: nothing to buy, nothing to ask for.
    [InlineData(Phone, "https://pay.invalid/zaz", true, "kf_zaz01", ShopWindow.FreeText, null)]
    public void Where_nothing_can_be_bought_no_pack_is_offered_and_the_shop_says_how_cards_are_given(RuntimePlatform platform,
        string pay, bool free, string contacts, string how, string? contactLine)
    {
        using var scene = new LobbyScene(platform);
        scene.Stage.ClientSettings().AppInfo = new() { pay = pay, free = free, contacts = contacts };
        var controller = scene.Open<ShopWindow>(Window);

        Assert.Empty(scene.Sent("Shop"));
        Assert.Empty(Rows(controller));
        Assert.True(controller.how!.Element.ActiveInHierarchy);
        Assert.Equal(how, controller.how.Content);
        var line = scene.Stage.Find("Canvas/window/shop/panel/contact");
        // A null contactLine in the data means that the whole line must be hidden, not merely
        // empty.
        Assert.Equal(contactLine != null, line.ActiveSelf);
        if (contactLine != null) Assert.Equal(contactLine, controller.info!.Content);
    }

    [Fact]
    public void A_tap_on_the_contact_line_copies_the_account()
    {
        using var scene = new LobbyScene(Phone);
        scene.Open<ShopWindow>(Window);

        scene.Click(Window, "panel/contact");

        Assert.Contains("CopyTxt kf_zaz01", scene.Payments.Calls);
        Assert.Equal(ShopWindow.CopiedHint, scene.HintText);
    }

    /// <summary>
    /// The price is fen divided by 100 without trailing zeros: 650 gives 6.5, 600 gives 6 and 1
    /// gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(1, "0.01 元")]
    [InlineData(600, "6 元")]
    [InlineData(650, "6.5 元")]
    [InlineData(12345, "123.45 元")]
    public void A_price_in_fen_reads_as_yuan_in_the_shortest_form(int fen, string shown)
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        scene.Answer("Shop", Packs([10], [fen], [100]));

        var row = Assert.Single(Rows(controller));
        Assert.Equal(shown, TextOf(row, "price"));
        Assert.Equal("10 张", TextOf(row, "count"));
    }

    [Fact]
    public void The_rows_follow_the_packs_and_only_discounted_ones_carry_the_badge()
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        // A discount of 100 means full price and carries no badge; 99 is the nearest value below
        // it and already does.
        scene.Answer("Shop", Packs([10, 30, 60], [600, 1650, 3000], [100, 99, 83]));

        var rows = Rows(controller);
        // Rows are named by their pack's index, and the buy tests depend on this when they click
        // "panel/items/1/buy".
        Assert.Equal(["0", "1", "2"], rows.Select(r => r.Name));
        Assert.Equal([false, true, true], rows.Select(r => r.Find("discount")!.ActiveSelf));
        Assert.All(rows, r => Assert.True(r.ActiveInHierarchy));
        Assert.False(controller.noitem!.ActiveSelf);
        Assert.False(controller.item!.ActiveSelf);
    }

    /// <summary>
    /// The title is the count with a suffix when the discount is below 100, so pack 1 (30 cards,
    /// 99) gets the suffix and pack 0 (10 cards, 100) does not.
    /// </summary>
    [Theory]
    [InlineData(0, "10张房卡", "600")]
    [InlineData(1, "30张房卡 优惠", "1650")]
    [InlineData(2, "60张房卡 优惠", "3000")]
    public void Buying_on_an_iPhone_hands_the_pack_to_the_payment(int pack, string title, string price)
    {
        using var scene = new LobbyScene(RuntimePlatform.IPhone);
        var controller = scene.Open<ShopWindow>(Window);
        scene.Answer("Shop", Packs([10, 30, 60], [600, 1650, 3000], [100, 99, 83]));

        scene.Click(Window, "panel/items/" + pack + "/buy");

        // The payment receives the price as plain fen digits, "1650", and not in the yuan form
        // that the row displays.
        Assert.Equal([("https://pay.invalid/zaz", "100234", price, "10.0.0.8", title)], scene.Payments.Payments);
        Assert.True(scene.Stage.Windows().IsAlive(Window));
    }

    [Fact]
    public void On_Android_the_bridge_is_not_asked_to_pay()
    {
        using var scene = new LobbyScene(RuntimePlatform.Android);
        scene.Open<ShopWindow>(Window);
        scene.Answer("Shop", Packs([10], [600], [100]));

        scene.Click(Window, "panel/items/0/buy");

        Assert.Empty(scene.Payments.Payments);
        Assert.Null(scene.HintText);
    }

    [Fact]
    public void No_packs_shows_the_empty_mark_and_no_row()
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        scene.Answer("Shop", Packs([], [], []));

        Assert.Empty(Rows(controller));
        Assert.True(controller.noitem!.ActiveInHierarchy);
    }

    [Fact]
    public void Uneven_lists_show_only_whole_packs()
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        // The shortest list decides: three counts and three discounts but two prices leave two
        // whole packs.
        scene.Answer("Shop", Packs([10, 30, 60], [600, 1650], [100, 90, 80]));

        Assert.Equal(2, Rows(controller).Length);
        // The template stands for no pack, so buying through it must pass without an error in the
        // log.
        controller.Buy(controller.item!);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_refused_shop_shows_its_mark_and_logs_the_reason_without_a_hint()
    {
        using var scene = new LobbyScene(Phone);
        var controller = scene.Open<ShopWindow>(Window);

        scene.Answer("Shop", LobbyScene.Reply(false, "商城维护"));

        Assert.True(controller.test!.ActiveInHierarchy);
        Assert.Empty(Rows(controller));
        // The refusal is told by the mark in the window, so its reason goes to the log and no hint
        // floats over the lobby.
        Assert.Null(scene.HintText);
        Assert.Contains(scene.Log.Lines, l => l.Message.Contains("商城维护"));
    }
}
