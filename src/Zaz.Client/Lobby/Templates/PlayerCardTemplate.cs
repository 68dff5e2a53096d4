using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// The player card: a frame ("board") whose size the card sets per use, the picture and the four lines at its
/// top, the distance lines, the gift row and the sign-out button (the last three hidden until a use shows them).
/// </summary>
public static class PlayerCardTemplate
{
    /// <summary>Gift numbers and their pictures, in the row's order.</summary>
    public static readonly IReadOnlyList<(int Num, string Sprite, string Caption)> Gifts =
        [(1, "gift1", "鲜花"), (2, "gift2", "鸡蛋"), (3, "gift3", "干杯"), (4, "gift4", "炸弹")];

    public static Element Build()
    {
        var window = UiKit.Fill(null, PlayerCardWindow.WindowName);
        UiKit.Solid(window, UiKit.Backdrop);
        // A tap beside the card closes it.
        window.AddComponent<Button>().Bind(window, nameof(PlayerCardWindow.Close));
        var card = window.AddComponent<PlayerCardWindow>();

        var board = UiKit.Node(window, "board", UiKit.Center, Vector2.Zero, new(327, 176));
        UiKit.Paint(board, "panel");
        // The frame takes its own taps, so only a tap outside it closes the card.
        board.AddComponent<Button>().PressedColor = Color.White;

        var picture = UiKit.Picture(board, "head", HeadPicture.BlankSprite, UiKit.TopLeft, new(24, -26), new(88, 88));
        picture.RaycastTarget = false;
        card.head = picture.Element.AddComponent<HeadPicture>();
        UiKit.Picture(board, "frame", "lobby_headframe", UiKit.TopLeft, new(19, -21), new(98, 98)).RaycastTarget = false;

        var name = UiKit.Node(board, "NAME", UiKit.TopLeft, new(130, -24), new(176, 32));
        var nameText = UiKit.Label(name, "txt", "", 24, UiKit.Left, Vector2.Zero, new(176, 32), TextAnchor.MiddleLeft, UiKit.Ink);
        nameText.Wrap = false;
        card.NAME = name.AddComponent<ScrollingName>();

        card.SEX = Line(board, "SEX", "性别", -62);
        card.ID = Line(board, "ID", "ID", -92);
        card.IP = Line(board, "IP", "IP", -122);

        var loc = UiKit.Label(board, "Loc", "", 18, UiKit.TopLeft, new(24, -156), new(322, 96), TextAnchor.UpperLeft, LobbyKit.Muted);
        loc.Element.SetActive(false);
        card.Loc = loc;

        var gifts = UiKit.Node(board, "gift", UiKit.Bottom, new(0, 18), new(320, 82));
        for (var i = 0; i < Gifts.Count; i++)
        {
            var (num, sprite, caption) = Gifts[i];
            var button = LobbyKit.Icon(gifts, "gift" + num, sprite, caption, UiKit.Left, new(8 + i * 80, 0), window, nameof(PlayerCardWindow.SendGift), num);
            button.Element.Find("caption")!.GetComponent<Text>()!.Color = UiKit.Ink;
        }
        gifts.SetActive(false);
        card.gift = gifts;

        card.account = Account(board, window, card);

        var quit = UiKit.TextButton(board, "quitbtn", "退出登录", "btn_red", UiKit.Bottom, new(0, 24), new(170, 50), window, nameof(PlayerCardWindow.Disconnect), null, 22);
        quit.Element.SetActive(false);
        card.quitbtn = quit.Element;

        UiKit.CloseButton(board, window, nameof(PlayerCardWindow.Close), 4);
        return window;
    }

    /// <summary>
    /// The own card's account rows: the nickname to change, the password to set (for signing in on another
    /// machine with ID and password) and a line saying so. Hidden unless the card is the user's own.
    /// </summary>
    static Element Account(Element board, Element window, PlayerCardWindow card)
    {
        var account = UiKit.Node(board, "account", UiKit.Top, new(0, -152), new(320, 150), UiKit.Top);
        UiKit.Label(account, "nickcaption", "昵称:", 18, UiKit.TopLeft, new(0, -4), new(56, 40), TextAnchor.MiddleLeft, LobbyKit.Muted);
        card.NickField = LobbyKit.Field(account, "nickname", "新昵称", UiKit.TopLeft, new(56, 0), new(170, 44), 16);
        UiKit.TextButton(account, "savenick", "修改", "btn_gold", UiKit.TopRight, new(0, -2), new(84, 40), window, nameof(PlayerCardWindow.SaveNickname), null, 20);
        UiKit.Label(account, "passcaption", "密码:", 18, UiKit.TopLeft, new(0, -56), new(56, 40), TextAnchor.MiddleLeft, LobbyKit.Muted);
        card.PasswordField = LobbyKit.Field(account, "password", "至少6位", UiKit.TopLeft, new(56, -52), new(170, 44), 64);
        card.PasswordField.Masked = true;
        UiKit.TextButton(account, "savepass", "设置", "btn_gold", UiKit.TopRight, new(0, -54), new(84, 40), window, nameof(PlayerCardWindow.SavePassword), null, 20);
        UiKit.Label(account, "passnote", PlayerCardWindow.PasswordNote, 15, UiKit.TopLeft, new(0, -104), new(320, 40), TextAnchor.UpperLeft, LobbyKit.Muted);
        account.SetActive(false);
        return account;
    }

    /// <summary>A caption and its value, right of the picture.</summary>
    static Text Line(Element board, string name, string caption, float y)
    {
        UiKit.Label(board, name + "caption", caption + ":", 18, UiKit.TopLeft, new(130, y), new(50, 26), TextAnchor.MiddleLeft, LobbyKit.Muted);
        return UiKit.Label(board, name, "", 18, UiKit.TopLeft, new(178, y), new(140, 26), TextAnchor.MiddleLeft, UiKit.Ink);
    }
}
