using System.Globalization;
using System.Net;
using Zaz.Client.Net.Records;
using Zaz.Protocol.Catalog;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net;

/// <summary>
/// The client's side of the wire vocabulary: one builder per command giving its parameter pairs in wire order
/// (the <c>more</c> of <see cref="GameConnection.SendRequest"/> and <see cref="GameConnection.SendRequestNoBack"/>), the reply
/// handlers requesters name, and the kinds of table talk. The names of commands, messages and keys are the
/// shared <see cref="GameCommands"/> and <see cref="GameKeys"/>.
/// </summary>
public static partial class Commands
{
    public static object[] CreateRoom(int round, int mode, bool piao, int up, bool diao, float x, float y,
        bool dui0dui1, bool choupengnowei, bool wuxiping, bool fill = false, int botlevel = 1, bool learning = false) =>
    [
        Keys.Round, round, Keys.Mode, mode, Keys.Piao, piao, Keys.Up, up, Keys.Diao, diao, Keys.X, x, Keys.Y, y,
        Keys.Dui0Dui1, dui0dui1, Keys.Choupengnowei, choupengnowei, Keys.Wuxiping, wuxiping, Keys.Fill, fill,
        Keys.Botlevel, botlevel, Keys.Learning, learning,
    ];

    /// <summary>"GHZFillSeat": the owner's empty seat a computer player takes.</summary>
    public static object[] FillSeat(int seat) => [Keys.Seat, seat];

    /// <summary>"GHZEnterRoom", routed or not: the room number and the current location.</summary>
    public static object[] EnterRoom(int no, float x, float y) => [Keys.No, no, Keys.X, x, Keys.Y, y];

    /// <summary>"GHZOutCard", "GHZPengCard" and every <see cref="GameCommands.ActionCommand"/>.</summary>
    public static object[] CardOnly(int card) => [Keys.Card, card];

    public static object[] ChiCard(string chi, int card) => [Keys.Chi, chi, Keys.Card, card];

    public static object[] BreakBoard(bool choose) => [Keys.Choose, choose];

    public static object[] EmojiInteraction(int num) => Interaction(Interactions.Emoji, num, "");

    public static object[] ChatInteraction(string text) => Interaction(Interactions.Chat, 0, text);

    public static object[] PhraseInteraction(int num) => Interaction(Interactions.Phrase, num, "");

    /// <summary>The voice message lists its content before its number.</summary>
    public static object[] VoiceInteraction(string fileName) =>
        [Keys.Type, Interactions.Voice, Keys.Content, fileName, Keys.Num, 0];

    public static object[] GiftInteraction(int gift, int targetSeat) =>
        Interaction(Interactions.Gift, gift, targetSeat.ToString(CultureInfo.InvariantCulture));

    public static object[] Record(long id) => [Keys.Id, id];

    public static object[] Detail(int mili, int room, string time) => [Keys.Mili, mili, Keys.Room, room, Keys.Time, time];

    public static object[] Video(int mili, int room, string time, int round) =>
        [Keys.Mili, mili, Keys.Room, room, Keys.Time, time, Keys.Round, round];

    /// <summary>"UserLogin": the nickname travels URL-escaped as UTF-8.</summary>
    /// <summary>
    /// The account's own way in when there is one: the machine's credential, or user number and password typed
    /// on the login screen. Otherwise the identity, which a server that takes no test identities answers with a
    /// new account ("create").
    /// </summary>
    /// <param name="weChat">With a WeChat identity, the token and open id a checking server asks WeChat with.</param>
    public static object[] UserLoginParams(UserProfile user, float version, string? credential = null,
        (long Id, string Password)? password = null, (string Token, string OpenId)? weChat = null) =>
        credential is not null ? [Keys.Credential, credential, Keys.Version, version]
        : password is { } typed ? [Keys.Id, typed.Id, Keys.Password, typed.Password, Keys.Version, version]
        : [
            Keys.Nickname, WebUtility.UrlEncode(user.name), Keys.Sex, user.sex, Keys.Unionid, user.unionid,
            Keys.Version, version, Keys.Headimgurl, user.head, Keys.Create, true,
            .. weChat is { } w ? new object[] { Keys.AccessToken, w.Token, Keys.Openid, w.OpenId } : [],
        ];

    public static object[] SetPassword(string password) => [Keys.Password, password];

    public static object[] SetNickname(string name) => [Keys.Nickname, name];

    /// <summary>Commands that carry nothing after the fixed keys.</summary>
    public static object[] None => [];

    private static object[] Interaction(int type, int num, string content) =>
        [Keys.Type, type, Keys.Num, num, Keys.Content, content];
}
