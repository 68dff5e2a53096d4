using System.Globalization;
using System.Net;
using Zaz.Client.Net.Records;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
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
        Pairs(new CreateRoomRequest(round, mode, piao, up, diao, x, y, dui0dui1, choupengnowei, wuxiping, fill, botlevel, learning).ToObject());

    /// <summary>"GHZFillSeat": the owner's empty seat a computer player takes.</summary>
    public static object[] FillSeat(int seat) => Pairs(new SeatOnly(seat).ToObject());

    /// <summary>"GHZEnterRoom", routed or not: the room number and the current location.</summary>
    public static object[] EnterRoom(int no, float x, float y) => Pairs(new EnterRoomRequest(no, x, y).ToObject());

    /// <summary>"GHZOutCard", "GHZPengCard" and every <see cref="GameCommands.ActionCommand"/>.</summary>
    public static object[] CardOnly(int card) => Pairs(new CardPlay(card).ToObject());

    public static object[] ChiCard(string chi, int card) => Pairs(new ChiPlay(chi, card).ToObject());

    public static object[] BreakBoard(bool choose) => Pairs(new DissolveAnswer(choose).ToObject());

    public static object[] EmojiInteraction(int num) => Interaction(Interactions.Emoji, num, "");

    public static object[] ChatInteraction(string text) => Interaction(Interactions.Chat, 0, text);

    public static object[] PhraseInteraction(int num) => Interaction(Interactions.Phrase, num, "");

    public static object[] VoiceInteraction(string fileName) => Interaction(Interactions.Voice, 0, fileName);

    public static object[] GiftInteraction(int gift, int targetSeat) =>
        Interaction(Interactions.Gift, gift, targetSeat.ToString(CultureInfo.InvariantCulture));

    public static object[] Record(long id) => Pairs(new RoomsQuery(id).ToObject());

    public static object[] Detail(int mili, int room, string time) => Pairs(new RoundsQuery(mili, room, time).ToObject());

    public static object[] Video(int mili, int room, string time, int round) => Pairs(new ReplayQuery(mili, room, time, round).ToObject());

    /// <summary>"UserLogin": the nickname travels URL-escaped as UTF-8.</summary>
    /// <summary>
    /// The account's own way in when there is one: the machine's credential, or user number and password typed
    /// on the login screen. Otherwise the identity, which a server that takes no test identities answers with a
    /// new account ("create").
    /// </summary>
    /// <param name="weChat">With a WeChat identity, the token and open id a checking server asks WeChat with.</param>
    public static object[] UserLoginParams(UserProfile user, float version, string? credential = null,
        (long Id, string Password)? password = null, (string Token, string OpenId)? weChat = null) =>
        Pairs((credential is not null ? new SignInRequest(version) { Credential = credential }
            : password is { } typed ? new SignInRequest(version) { Id = typed.Id, Password = typed.Password }
            : new SignInRequest(version)
            {
                Nickname = WebUtility.UrlEncode(user.name), Sex = user.sex, UnionId = user.unionid, HeadUrl = user.head, Create = true,
                AccessToken = weChat?.Token, OpenId = weChat?.OpenId ?? "",
            }).ToObject());

    public static object[] SetPassword(string password) => Pairs(new PasswordChange(password).ToObject());

    public static object[] SetNickname(string name) => Pairs(new NicknameChange(name).ToObject());

    /// <summary>Commands that carry nothing after the fixed keys.</summary>
    public static object[] None => [];

    private static object[] Interaction(int type, int num, string content) => Pairs(new TalkRequest(type, num, content).ToObject());

    /// <summary>A command's record as the key, value list the connection sends, in the record's order.</summary>
    private static object[] Pairs(TypedObject body)
    {
        var pairs = new List<object>(2 * body.Count);
        foreach (var key in body.Keys)
        {
            pairs.Add(key);
            pairs.Add(body.KindOf(key) switch
            {
                TypedKind.Int => body.GetInt(key),
                TypedKind.Long => body.GetLong(key),
                TypedKind.Float => body.GetFloat(key),
                TypedKind.Bool => body.GetBool(key),
                TypedKind.UtfString => body.GetUtfString(key),
                var other => throw new ArgumentException("a command key of kind " + other + " has no pair", nameof(body)),
            });
        }
        return [.. pairs];
    }
}
