/*
 * Builds the lobby screen and connects it to the LobbyScreen component on its root. TopBar fills
 * the component's fields for the picture, name, id and card count with placeholders, to be
 * replaced once the user's data is there. Nearly all buttons end in the same OpenWindow handler
 * and differ only in the window name they pass; the user's card and quit have handlers of their
 * own. Decorative pictures are closed to the pointer so that they don't take presses meant for
 * buttons.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// The lobby: a dusk backdrop, the top bar with the user's picture, name, id and room cards, tool icons, the
/// notice strip, the game's banner on the left and the four big buttons on the right.
/// </summary>
public static class LobbyTemplate
{
    public const string Slogan = "好友约局 · 文明游戏 · 拒绝赌博";
    public const string Advice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    public static Element Build()
    {
        var window = UiKit.Screen(LobbyScreen.WindowName, "dusk");
        var lobby = window.AddComponent<LobbyScreen>();

        TopBar(window, lobby);

        // Anchored at 80% of the screen's height and not to an edge, so its distance from the top
        // bar changes with the height of the screen.
        var strip = UiKit.Node(window, "noticebar", new(0.5f, 0.8f), Vector2.Zero, new(640, 40));
        UiKit.Paint(strip, "panel_dark", new Color(1, 1, 1, 0.55f)).RaycastTarget = false;
        UiKit.Picture(strip, "horn", "icon_horn", UiKit.Left, new(12, 0), new(30, 30)).RaycastTarget = false;
        UiKit.Label(strip, "slogan", Slogan, 18, UiKit.Center, new(14, 0), new(560, 32), TextAnchor.MiddleCenter, LobbyKit.Faint);

        var banner = UiKit.Picture(window, "banner", "lobby_banner", UiKit.BottomLeft, new(26, 58), new(384, 340));
        banner.PreserveAspect = true;
        banner.RaycastTarget = false;

        // The last argument is the name of the window to open, which can differ from the tile's
        // own name, as with "create" and "roomoption". Positions count from the bottom left: the
        // columns start at 430 and 690, which leaves 14 between tiles 246 wide.
        Tile(window, "create", "lobby_create", new(430, 190), new(246, 210), "roomoption");
        Tile(window, "join", "lobby_join", new(690, 190), new(246, 210), "InputPassWord");
        Tile(window, "battle", "lobby_battle", new(430, 92), new(246, 86), "battle");
        Tile(window, "shop", "lobby_shop", new(690, 92), new(246, 86), "shop");

        var bottom = UiKit.Node(window, "bottom", UiKit.Bottom, Vector2.Zero, new(960, 40));
        UiKit.Solid(bottom, LobbyKit.Shade).RaycastTarget = false;
        UiKit.Label(bottom, "advice", Advice, 13, UiKit.Center, Vector2.Zero, new(920, 24), TextAnchor.MiddleCenter, LobbyKit.Faint);
        return window;
    }

    static void TopBar(Element window, LobbyScreen lobby)
    {
        var top = UiKit.Node(window, "top", UiKit.Top, Vector2.Zero, new(960, 86));
        UiKit.Paint(top, "lobby_topbar").RaycastTarget = false;

        // The picture, name and id open the user's own card.
        var player = UiKit.Node(top, "player", UiKit.TopLeft, new(14, -8), new(270, 70));
        // The transparent fill makes the whole 270 by 70 area clickable, including the gaps
        // between picture, name and id.
        UiKit.Solid(player, Color.Clear);
        player.AddComponent<Button>().Bind(window, nameof(LobbyScreen.MyInfo));
        // Starts with the blank picture; the HeadPicture component added to the same element is
        // what the lobby gets. The frame comes after it and so lies on top, 70 wide around a
        // picture of 60 set in by 5.
        var picture = UiKit.Picture(player, "head", HeadPicture.BlankSprite, UiKit.Left, new(5, 0), new(60, 60));
        picture.RaycastTarget = false;
        lobby.head = picture.Element.AddComponent<HeadPicture>();
        UiKit.Picture(player, "frame", "lobby_headframe", UiKit.Left, new(0, 0), new(70, 70)).RaycastTarget = false;

        var name = UiKit.Node(player, "nickname", UiKit.TopLeft, new(82, -6), new(180, 30));
        var nameText = UiKit.Label(name, "txt", "", 22, UiKit.Left, Vector2.Zero, new(180, 30), TextAnchor.MiddleLeft, UiKit.Cream);
        // Without wrapping a long name stays on one line, which the ScrollingName on the parent
        // node needs in order to scroll it.
        nameText.Wrap = false;
        lobby.nickname = name.AddComponent<ScrollingName>();
        // Shown once the lobby has given it the name.
        name.SetActive(false);
        lobby.ID = UiKit.Label(player, "ID", "ID: ", 17, UiKit.TopLeft, new(82, -40), new(180, 24), TextAnchor.MiddleLeft, UiKit.Gold);

        var cards = UiKit.Node(top, "cards", UiKit.TopLeft, new(300, -20), new(186, 44));
        UiKit.Paint(cards, "lobby_capsule").RaycastTarget = false;
        UiKit.Picture(cards, "icon", "lobby_cardicon", UiKit.Left, new(-8, 2), new(52, 52)).RaycastTarget = false;
        lobby.roomcard = UiKit.Label(cards, "roomcard", "0张", 23, UiKit.Left, new(50, 0), new(92, 36), TextAnchor.MiddleLeft, UiKit.Gold);
        // Opens the same shop window as the big tile; the name has to equal ShopWindow.WindowName.
        LobbyKit.PictureKey(cards, "add", "lobby_plus", UiKit.Right, new(-5, 0), new(34, 34), window, nameof(LobbyScreen.OpenWindow), "shop");

        // The icons are 64 wide and placed 80 apart from the right edge, which leaves 16 between
        // them. A further icon on the left would start at -336.
        LobbyKit.Icon(top, "setting", "icon_setting", "设置", UiKit.TopRight, new(-256, -6), window, nameof(LobbyScreen.OpenWindow), "setting");
        LobbyKit.Icon(top, "how", "icon_how", "玩法", UiKit.TopRight, new(-176, -6), window, nameof(LobbyScreen.OpenWindow), "how");
        LobbyKit.Icon(top, "feedback", "icon_feedback", "反馈", UiKit.TopRight, new(-96, -6), window, nameof(LobbyScreen.OpenWindow), "feedback");
        // Quit takes no argument, as it opens no window by name.
        LobbyKit.Icon(top, "quit", "icon_quit", "退出", UiKit.TopRight, new(-16, -6), window, nameof(LobbyScreen.Quit));
    }

    /// <summary>A big picture button that opens a window.</summary>
    static void Tile(Element window, string name, string sprite, Vector2 at, Vector2 size, string opens)
    {
        // PictureKey paints the sprite on the key's own element, so the Image is there to be
        // found. Keeping its aspect means the picture may not fill the whole size given.
        var tile = LobbyKit.PictureKey(window, name, sprite, UiKit.BottomLeft, at, size, window, nameof(LobbyScreen.OpenWindow), opens);
        tile.Element.GetComponent<Image>()!.PreserveAspect = true;
    }
}
