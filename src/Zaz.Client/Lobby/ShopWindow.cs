using System.Globalization;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Lobby;

/// <summary>
/// The room-card shop: the packs the server offers with their final prices, a purchase handed to the native
/// side's payment, and the customer-service contact that a tap copies. The client computes no price. Where
/// nothing can be paid (a desktop, or a server with no payment address) no pack is offered: the shop says how
/// this server gives room cards instead, with the operator's contact when the server names one; on a server
/// whose rooms cost nothing it says that.
/// </summary>
public sealed class ShopWindow : Behaviour
{
    public const string WindowName = "shop";
    public const string CopiedHint = "复制成功,可以粘贴至微信了";
    public const string FreeText = "本服务器开房免费，不需要房卡";
    public const string GrantedText = "本服务器不在线出售房卡，房卡由服务器管理员发放";

    /// <summary>One pack row: texts "count" and "price", the badge "discount" and a buy button.</summary>
    public Element? item;

    /// <summary>Shown when the server offers no pack.</summary>
    public Element? noitem;

    /// <summary>Shown when the server refuses the shop.</summary>
    public Element? test;

    /// <summary>The packs on sale, as the server listed them.</summary>
    public ShopPacks packs = new([], [], []);

    public Text? info;

    /// <summary>How this server gives room cards, shown instead of the packs where none can be bought.</summary>
    public Text? how;

    /// <summary>The sale's banner, taken down where nothing is sold.</summary>
    public Element? ribbon;

    readonly List<Element> rows = [];

    ApplicationInfo AppInfo => this.ClientSettings().AppInfo;

    protected override void Start()
    {
        var contact = AppInfo.contacts;
        if (info != null)
        {
            info.Content = (CanPay ? "客服微信:" : "管理员联系方式:") + contact + "(点击复制)";
            // The line is a button that copies the contact; with none there is nothing to show or copy.
            info.Element.Parent?.SetActive(contact.Length > 0 && !AppInfo.free);
        }
        if (!CanPay || AppInfo.free)
        {
            if (how != null)
            {
                how.Content = AppInfo.free ? FreeText : GrantedText;
                how.Element.SetActive(true);
            }
            ribbon?.SetActive(false);
            return;
        }
        this.Connection()?.SendRequest(GameCommands.Shop, Element, EnterShop);
    }

    /// <summary>A phone with a payment address from the server; a desktop pays nothing.</summary>
    bool CanPay => Stage?.Platform is RuntimePlatform.IPhone or RuntimePlatform.Android && AppInfo.pay.Length > 0;

    /// <summary>The customer-service line.</summary>
    public void Click()
    {
        // A server with no contact set: there is nothing to copy, and saying it was copied would be false.
        if (string.IsNullOrEmpty(AppInfo.contacts)) return;
        this.Live<Core>()?.CopyTxt(AppInfo.contacts);
        this.Windows().Hint(CopiedHint);
    }

    public void EnterShop(TypedObject resp)
    {
        if (!resp.GetBool(Keys.Success))
        {
            Log.Info("shop refused: " + resp.GetUtfString(Keys.Reason));
            test?.SetActive(true);
            return;
        }
        packs = ShopPacks.From(resp);
        var count = Packs;
        if (packs.Cards.Length != packs.Prices.Length || packs.Cards.Length != packs.Discounts.Length)
            Log.Warn($"shop lists {packs.Cards.Length} packs, {packs.Prices.Length} prices and {packs.Discounts.Length} discounts; only whole packs are shown");
        foreach (var old in rows) old.Destroy();
        rows.Clear();
        noitem?.SetActive(count == 0);
        if (item?.Parent == null) return;
        for (var i = 0; i < count; i++)
        {
            var row = item.Clone(item.Parent);
            SetText(row, "count", packs.Cards[i].ToString(CultureInfo.InvariantCulture) + " 张");
            SetText(row, "price", PriceInYuan(packs.Prices[i]) + " 元");
            row.Find("discount")?.SetActive(packs.Discounts[i] < 100);
            if (row.Find("pack")?.GetComponent<Image>() is { } pack) pack.Sprite = this.Sprites().Get("shop_pack" + Math.Min(i, 2));
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            rows.Add(row);
        }
    }

    /// <summary>Packs with a count, a price and a discount each.</summary>
    int Packs => Math.Min(packs.Cards.Length, Math.Min(packs.Prices.Length, packs.Discounts.Length));

    /// <summary>Fen as yuan in the shortest form: 600 is "6", 650 "6.5", 1 "0.01".</summary>
    public static string PriceInYuan(int fen) => (fen / 100m).ToString(CultureInfo.InvariantCulture);

    /// <summary>The title of a pack's payment: "优惠" marks a discounted pack.</summary>
    public static string Title(int cards, int discount) =>
        cards.ToString(CultureInfo.InvariantCulture) + "张房卡" + (discount <= 99 ? " 优惠" : "");

    /// <summary>A row's buy button, with the row.</summary>
    public void Buy(Element obj)
    {
        if (obj == null || !int.TryParse(obj.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= Packs) return;
        var user = this.ClientSettings().User;
        var url = AppInfo.pay;
        var account = user.id.ToString(CultureInfo.InvariantCulture);
        var price = packs.Prices[i].ToString(CultureInfo.InvariantCulture);
        var title = Title(packs.Cards[i], packs.Discounts[i]);
        switch (Stage?.Platform)
        {
            case RuntimePlatform.IPhone:
                new IosFunctions(this.Platform()).Pay(url, account, price, user.ip, title);
                break;
            case RuntimePlatform.Android:
                NativeReceiver.Pay(url, account, price, user.ip, title);
                break;
            default:
                // No pack is offered where nothing can be paid; a press that still gets here is told why.
                this.Windows().Hint(GrantedText);
                break;
        }
    }

    public void Close() => Element.Destroy();

    static void SetText(Element row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
