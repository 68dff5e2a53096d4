/*
 * Builds the element tree of the login window and wires it to the LoginScreen component on its
 * root. Build creates the root first, then its helpers add the parts and either store the widgets
 * in LoginScreen's fields or return them for Build to store. Buttons are bound to the root by
 * LoginScreen method name. The parts that depend on platform or server start hidden, and
 * LoginScreen shows them later; it finds some by element name or by parent, so names and nesting
 * here are part of the contract.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.SignIn.Templates;

/// <summary>
/// The login window: the felt, the game's title between two fans of cards, the big WeChat button, the test
/// identity field and the ID-and-password row (desktop), the update progress bar, the status line and the
/// maintenance panel.
/// </summary>
public static class LoginTemplate
{
    public const string Advice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";
    public const string TestIdPlaceholder = "测试账号（留空按回车自动生成）";

    static readonly Color Shade = new(0, 0, 0, 0.38f);
    static readonly Color Faint = new(1, 1, 1, 0.55f);

    public static Element Build()
    {
        var window = UiKit.Screen(LoginScreen.WindowName, "felt");
        // Added before the children, because Account and Nearby write their widgets into it.
        var login = window.AddComponent<LoginScreen>();

        // A soft dark band behind the status line and the advice.
        UiKit.Solid(UiKit.Node(window, "band", UiKit.Bottom, new(0, 0), new(960, 86), UiKit.Bottom), Shade);

        // The side argument, -1 or 1, mirrors the fan; the codes choose the "big" card sprites.
        Fan(window, "fanleft", new(-320, 70), -1, [12, 17, 20]);
        Fan(window, "fanright", new(320, 70), 1, [2, 7, 10]);

        var title = UiKit.Picture(window, "title", "login_title", UiKit.Center, new(0, 122), new(527, 212));
        title.PreserveAspect = true;
        title.RaycastTarget = false;

        var test = UiKit.Node(window, "TestID", UiKit.Center, new(0, -14), new(360, 46));
        UiKit.Paint(test, "field", new Color(1, 1, 1, 1));
        var field = test.AddComponent<InputField>();
        var placeholder = UiKit.Label(test, "placeholder", TestIdPlaceholder, 18, UiKit.Center, Vector2.Zero, new(336, 40), TextAnchor.MiddleCenter, Faint);
        var typed = UiKit.Label(test, "text", "", 22, UiKit.Center, Vector2.Zero, new(336, 40), TextAnchor.MiddleCenter, UiKit.Cream);
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        // Generated identities fit easily: the first on a device reads like "g311", and "g", one
        // digit and a ten-digit number make 12 characters.
        field.CharacterLimit = 24;
        // LoginScreen.Ready shows it off the phones. While hidden it also keeps Return from
        // starting a test sign-in, which requires the field to be active.
        test.SetActive(false);
        login.TestID = field;

        var button = UiKit.Node(window, "WXLoginBtn", UiKit.Center, new(0, -138), new(330, 88));
        var face = UiKit.Paint(button, "wxlogin");
        face.PreserveAspect = true;
        button.AddComponent<Button>().Bind(window, nameof(LoginScreen.Go));
        // Stays hidden until Ready finds no stored token to use or runs off the phones, or until a
        // refusal or the end of a maintenance notice brings it back.
        button.SetActive(false);
        login.WXLoginBtn = button;

        Account(window, login);

        login.process = Progress(window);

        // Starts empty; LoginScreen rewrites it from its Trace at each fixed step, so text put
        // here directly lasts only until then.
        login.txt = UiKit.Label(window, "txt", "", 22, UiKit.Bottom, new(0, 56), new(860, 30), TextAnchor.MiddleCenter, UiKit.Cream);
        UiKit.Label(window, "advice", Advice, 13, UiKit.Bottom, new(0, 20), new(900, 22), TextAnchor.MiddleCenter, Faint);
        login.version = UiKit.Label(window, "version", "", 14, UiKit.BottomRight, new(-14, 8), new(120, 20), TextAnchor.LowerRight, Faint);

        login.nearby = Nearby(window, login);
        login.notice = Maintenance(window);
        return window;
    }

    /// <summary>The servers found on the local network, at the top right: a title and one button a server.</summary>
    static Element Nearby(Element window, LoginScreen login)
    {
        // The height is only a starting value, 44 + 4 × 44 = 220. ListNearby sets it again from
        // the rows in use: two servers and the address field give 44 + 3 × 44 = 176.
        var panel = UiKit.Node(window, LoginScreen.NearbyPanel, UiKit.TopRight, new(-12, -12), new(330, LoginScreen.NearbyTitleHeight + LoginScreen.NearbyRows * LoginScreen.NearbyRowHeight), UiKit.TopRight);
        UiKit.Solid(panel, Shade);
        UiKit.Label(panel, "title", "服务器", 18, UiKit.Top, new(0, -6), new(300, 30), TextAnchor.MiddleCenter, Faint);
        for (var i = 0; i < LoginScreen.NearbyRows; i++)
        {
            // ListNearby looks rows up by the names "0" to "3", and the same i goes to PickServer
            // as the index into the listed servers, so name, argument and position must agree.
            // Rows step by 44 and are 40 high, leaving a gap of 4.
            var row = UiKit.TextButton(panel, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "btn_green",
                UiKit.Top, new(0, -LoginScreen.NearbyTitleHeight + 4 - i * LoginScreen.NearbyRowHeight), new(310, 40), window, nameof(LoginScreen.PickServer), i, LoginScreen.NearbyFontSize);
            row.Element.SetActive(false);
        }
        // Another server by its address, below the rows of those heard.
        var typed = UiKit.Node(panel, "address", UiKit.Top, new(0, -LoginScreen.NearbyTitleHeight + 4), new(310, 40), UiKit.Top);
        // The field has to be a direct child of "address": ListNearby moves the field's parent,
        // and the button must travel along.
        var field = SmallField(typed, "field", "地址，如 10.0.0.5:9933", new(-42, 0), 226, 80);
        UiKit.TextButton(typed, "use", "使用", "btn_gold", UiKit.Center, new(116, 0), new(78, 40), window, nameof(LoginScreen.UseAddress), null, 18);
        login.ServerField = field;
        // ListNearby shows the panel once a server may be chosen or one has been heard.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Signing in on another machine: the account's ID and the password set on its player card, and the button.
    /// Shown wherever the test field is.
    /// </summary>
    static void Account(Element window, LoginScreen login)
    {
        // Field, field and button share the 520 width: centred at -170, 0 and 185 with widths 150,
        // 170 and 130, they span -245 to 250.
        var row = UiKit.Node(window, "account", UiKit.Center, new(0, -68), new(520, 40));
        login.AccountId = SmallField(row, "id", "ID", new(-170, 0), 150, 12);
        // PasswordSignIn parses plain digits only, without sign or spaces. The limit of 12
        // characters also keeps the number well inside a long.
        login.AccountId.ContentType = ContentType.IntegerNumber;
        login.AccountPassword = SmallField(row, "password", "密码", new(0, 0), 170, 64);
        login.AccountPassword.Masked = true;
        UiKit.TextButton(row, "go", "账号登录", "btn_gold", UiKit.Center, new(185, 0), new(130, 40), window, nameof(LoginScreen.PasswordSignIn), null, 20);
        row.SetActive(false);
        login.AccountRow = row;
    }

    /// <summary>
    /// Makes a field 40 high with its labels 16 narrower than the box, so 150 leaves 134 for text.
    /// Content type and masking are left to the caller; limit counts characters.
    /// </summary>
    static InputField SmallField(Element row, string name, string placeholder, Vector2 at, float width, int limit)
    {
        var box = UiKit.Node(row, name, UiKit.Center, at, new(width, 40));
        UiKit.Paint(box, "field", new Color(1, 1, 1, 1));
        var field = box.AddComponent<InputField>();
        field.Placeholder = UiKit.Label(box, "placeholder", placeholder, 17, UiKit.Center, Vector2.Zero, new(width - 16, 34), TextAnchor.MiddleCenter, Faint);
        field.TextComponent = UiKit.Label(box, "text", "", 20, UiKit.Center, Vector2.Zero, new(width - 16, 34), TextAnchor.MiddleCenter, UiKit.Cream);
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>Three hand cards fanned out, leaning away from the title.</summary>
    static void Fan(Element window, string name, Vector2 at, int side, int[] codes)
    {
        var fan = UiKit.Node(window, name, UiKit.Center, at, new(200, 200));
        for (var i = 0; i < codes.Length; i++)
        {
            // i - 1 centres the fan on its middle card, so the layout fits exactly three codes.
            // The pivot at the bottom edge makes the cards turn about their foot.
            var card = UiKit.Picture(fan, "card" + i, "big" + codes[i], UiKit.Bottom, new((i - 1) * 30 * side, -60), new(72, 193), pivot: new(0.5f, 0f));
            card.RaycastTarget = false;
            // On the right the angles are 6, -6 and -18; on the left -6, 6 and 18. The extra 6
            // tilts the whole fan.
            card.Element.LocalRotation = (i - 1) * -12f * side - 6f * side;
        }
    }

    /// <summary>The download progress of a new version; hidden until an update starts.</summary>
    static Slider Progress(Element window)
    {
        // Overlaps the WeChat button's area; StartUpdate hides that button before it shows the
        // bar.
        var bar = UiKit.Node(window, "process", UiKit.Center, new(0, -110), new(520, 24));
        UiKit.Paint(bar, "progress_back");
        var area = UiKit.Fill(bar, "area", 3);
        var fill = UiKit.Fill(area, "fill");
        UiKit.Paint(fill, "progress_fill");
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill;
        // Only LoginScreen.Updating moves it, turning percent into a fraction: 45 becomes 0.45.
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0);
        bar.SetActive(false);
        return slider;
    }

    /// <summary>The maintenance panel over a dimmed screen; its button offers the sign-in again.</summary>
    static Text Maintenance(Element window)
    {
        // Must be a child of the window under this name, since ShowMaintenance and EnableWXLogin
        // find it that way to show and hide it.
        var panelWindow = UiKit.Fill(window, LoginScreen.MaintenancePanel);
        UiKit.Solid(panelWindow, UiKit.Backdrop);
        var panel = UiKit.Node(panelWindow, "panel", UiKit.Center, new(0, 0), new(560, 320));
        UiKit.Paint(panel, "panel");
        UiKit.Label(panel, "title", "停机维护", 30, UiKit.Top, new(0, -18), new(440, 44), TextAnchor.MiddleCenter, UiKit.Ink);
        // Returned so that LoginScreen.Notice can fill in the server's text.
        var notice = UiKit.Label(panel, "notice", "", 20, UiKit.Center, new(0, 12), new(480, 170), TextAnchor.UpperLeft, UiKit.Ink);
        // EnableWXLogin closes the panel, clears the status line and shows the WeChat button.
        UiKit.TextButton(panel, "ok", "知道了", "btn_gold", UiKit.Bottom, new(0, 46), new(180, 54), window, nameof(LoginScreen.EnableWXLogin));
        panelWindow.SetActive(false);
        return notice;
    }
}
