using System.Numerics;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Lobby;

/// <summary>
/// The player card: one player's name, sex, picture, id and address. From the lobby it is the user's own card
/// with the sign-out button; at the table the local player's own card, or another player's with his distances
/// and the gifts that can be thrown at him.
/// </summary>
public sealed class PlayerCardWindow : Behaviour
{
    public const string WindowName = "info";
    public const string Female = "女";
    public const string Male = "男";
    public const float SignOutDelay = 0.1f;
    public static readonly Vector2 OwnCardSize = new(360, 380);
    public const string PasswordNote = "设置密码后可在其他电脑用ID和密码登录";
    public const string NicknameSaved = "昵称已修改";
    public const string PasswordSaved = "密码已设置";
    public static readonly Vector2 GiftCardSize = new(370, 350);

    public HeadPicture? head;
    public ScrollingName? NAME;
    public Text? SEX;
    public Text? ID;
    public Text? IP;
    public Text? Loc;
    public Element? quitbtn;
    public Element? account;
    public InputField? NickField;
    public InputField? PasswordField;
    public Element? gift;

    /// <summary>The seat gifts go to; -1 until a card with gifts is set.</summary>
    public int giftSeat = -1;

    /// <summary>Only 2 is female.</summary>
    public static string SexText(int sex) => sex == 2 ? Female : Male;

    /// <summary>An own card: no gifts; the sign-out button and the larger frame for the lobby's use.</summary>
    public void Set(string Name, int sex, string headurl, string id, string ip, bool enablequitbtn)
    {
        gift?.SetActive(false);
        Fill(Name, sex, headurl, id, ip);
        if (!enablequitbtn) return;
        quitbtn?.SetActive(true);
        account?.SetActive(true);
        NickField?.SetTextWithoutNotify(Name?.Trim() ?? "");
        SetBoardSize(OwnCardSize);
    }

    /// <summary>Another player's card, with the distance lines and the gifts aimed at his seat.</summary>
    public void SetWithGift(string Name, int sex, string headurl, string id, string ip, int tseat, string location)
    {
        giftSeat = tseat;
        Fill(Name, sex, headurl, id, ip);
        gift?.SetActive(true);
        if (Loc != null)
        {
            Loc.Content = location ?? "";
            Loc.Element.SetActive(true);
        }
        SetBoardSize(GiftCardSize);
    }

    void Fill(string name, int sex, string headurl, string id, string ip)
    {
        if (NAME != null)
        {
            // The name widget takes its text when it is shown.
            NAME.nickname = name ?? "";
            NAME.Element.SetActive(false);
            NAME.Element.SetActive(true);
        }
        if (SEX != null) SEX.Content = SexText(sex);
        if (ID != null) ID.Content = id ?? "";
        if (IP != null) IP.Content = ip ?? "";
        head?.Init(headurl ?? "");
    }

    void SetBoardSize(Vector2 size)
    {
        var board = Element.FindChild("board");
        if (board != null) board.Size = size;
    }

    /// <summary>A gift button with its gift number.</summary>
    public void SendGift(int num)
    {
        if (giftSeat < 0) return;
        this.Connection()?.SendRequest(GameCommands.GHZInteraction, Element, SendGift, Commands.GiftInteraction(num, giftSeat));
    }

    /// <summary>The gift reply: thrown on the table and the card closes, or the reason with the card left open.</summary>
    public void SendGift(TypedObject resp)
    {
        if (!this.Succeeded(resp)) return;
        this.Live<MessageHandlers>()?.GHZInteraction(resp);
        Element.Destroy();
    }

    /// <summary>"修改": the nickname in the field becomes the name the others see.</summary>
    public void SaveNickname()
    {
        var name = NickField?.Text.Trim() ?? "";
        if (name.Length == 0) return;
        this.Connection()?.SendRequest(GameCommands.SetNickname, Element, NicknameAnswered, Commands.SetNickname(name));
    }

    void NicknameAnswered(TypedObject resp)
    {
        if (!this.Succeeded(resp)) return;
        var name = resp.GetUtfString(GameKeys.Nickname);
        this.ClientSettings().User.name = name;
        Fill(name, this.ClientSettings().User.sex, this.ClientSettings().User.head, ID?.Content ?? "", IP?.Content ?? "");
        this.Windows().Hint(NicknameSaved);
    }

    /// <summary>"设置": the account's password, for signing in on another machine; the field is emptied either way.</summary>
    public void SavePassword()
    {
        var password = PasswordField?.Text ?? "";
        if (password.Length == 0) return;
        PasswordField?.SetTextWithoutNotify("");
        this.Connection()?.SendRequest(GameCommands.SetPassword, Element, PasswordAnswered, Commands.SetPassword(password));
    }

    void PasswordAnswered(TypedObject resp)
    {
        if (this.Succeeded(resp)) this.Windows().Hint(PasswordSaved);
    }

    /// <summary>Signs out: the connection closes and every stored setting is erased before the app starts again.</summary>
    public void Disconnect() => this.ClientSettings().ReLoad(true, SignOutDelay);

    public void Close() => Element.Destroy();
}
