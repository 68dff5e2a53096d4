using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// The shop: the packs in a row of cards (each a copy of the hidden pack template), the empty and closed marks,
/// the line saying how this server gives room cards where none can be bought, and the contact line at the bottom.
/// </summary>
public static class ShopTemplate
{
    public const string NoItemText = "暂时没有可购买的房卡";
    public const string ClosedText = "商城暂未开放，请联系客服";

    public static Element Build()
    {
        var window = UiKit.Dialog(ShopWindow.WindowName, "商城", new(760, 450), out var panel);
        var controller = window.AddComponent<ShopWindow>();
        UiKit.CloseButton(panel, window, nameof(ShopWindow.Close));
        var ribbon = UiKit.Picture(panel, "ribbon", "shop_ribbon", UiKit.Top, new(0, -54), new(420, 34));
        ribbon.RaycastTarget = false;
        controller.ribbon = ribbon.Element;

        var items = UiKit.Node(panel, "items", UiKit.Center, new(0, -8), new(700, 270));
        var layout = items.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        controller.item = Pack(items);

        var none = UiKit.Label(panel, "noitem", NoItemText, 22, UiKit.Center, new(0, 4), new(600, 60), TextAnchor.MiddleCenter, LobbyKit.Muted);
        none.Element.SetActive(false);
        controller.noitem = none.Element;
        var closed = UiKit.Label(panel, "test", ClosedText, 22, UiKit.Center, new(0, 4), new(600, 60), TextAnchor.MiddleCenter, LobbyKit.Price);
        closed.Element.SetActive(false);
        controller.test = closed.Element;
        var how = UiKit.Label(panel, "how", "", 24, UiKit.Center, new(0, 4), new(640, 120), TextAnchor.MiddleCenter, UiKit.Ink);
        how.Element.SetActive(false);
        controller.how = how;

        var contact = UiKit.Node(panel, "contact", UiKit.Bottom, new(0, 22), new(460, 40));
        UiKit.Paint(contact, "field_light");
        contact.AddComponent<Button>().Bind(window, nameof(ShopWindow.Click));
        UiKit.Picture(contact, "icon", "wxicon", UiKit.Left, new(10, 0), new(28, 28)).RaycastTarget = false;
        controller.info = UiKit.Label(contact, "info", "", 19, UiKit.Center, new(16, 0), new(400, 34), TextAnchor.MiddleCenter, UiKit.Ink);
        return window;
    }

    /// <summary>One pack: its picture, the card count, the price, the discount badge and the buy button.</summary>
    static Element Pack(Element items)
    {
        var row = UiKit.Node(items, "item", UiKit.Left, Vector2.Zero, new(210, 260));
        UiKit.Paint(row, "shop_card");
        row.AddComponent<PackRow>();
        var pack = UiKit.Picture(row, "pack", "shop_pack0", UiKit.Top, new(0, -10), new(170, 110));
        pack.PreserveAspect = true;
        pack.RaycastTarget = false;
        UiKit.Label(row, "count", "", 28, UiKit.Top, new(0, -122), new(190, 36), TextAnchor.MiddleCenter, UiKit.Ink);
        UiKit.Label(row, "price", "", 24, UiKit.Top, new(0, -158), new(190, 30), TextAnchor.MiddleCenter, LobbyKit.Price);
        UiKit.TextButton(row, "buy", "购买", "btn_green", UiKit.Bottom, new(0, 14), new(150, 48), row, nameof(PackRow.Buy), null, 24);
        var badge = UiKit.Picture(row, "discount", "shop_discount", UiKit.TopRight, new(10, 10), new(74, 74));
        badge.RaycastTarget = false;
        badge.Element.SetActive(false);
        row.SetActive(false);
        return row;
    }
}

/// <summary>
/// A pack row passes its buy press on to the shop with the row itself. The button aims at its own row, so a
/// copied row's button reaches the copy.
/// </summary>
public sealed class PackRow : Behaviour
{
    public void Buy() => Element.Parent?.GetComponentInParent<ShopWindow>()?.Buy(Element);
}
