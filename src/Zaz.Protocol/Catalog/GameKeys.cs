namespace Zaz.Protocol.Catalog;

/// <summary>
/// Every key of the commands and messages between the client and the server, and of the objects inside them,
/// for both sides. A key that several commands or objects use is here once.
/// </summary>
public static class GameKeys
{
    // Envelope of every command and message.
    public const string Father = "father";
    public const string App = "app";
    public const string Game = "game";
    public const string Function = "function";
    public const string Params = "params";
    public const string Success = "success";
    public const string Reason = "reason";

    /// <summary>The "father" of a message addressed to no requester, and of a command sent without reply routing.</summary>
    public const int NoFather = -1;

    // Sign-in ("UserLogin" both ways) and application info (the "AppInfo" reply).
    public const string Nickname = "nickname";
    public const string Sex = "sex";
    public const string Unionid = "unionid";
    public const string Version = "version";
    public const string Headimgurl = "headimgurl";
    /// <summary>
    /// The secret the server gives a machine at its first sign-in ("UserLogin" reply) and the machine signs in
    /// with afterwards.
    /// </summary>
    public const string Credential = "credential";
    /// <summary>
    /// Sent with a test identity by a machine that holds no credential yet: where test identities are not taken,
    /// make it an account of its own instead.
    /// </summary>
    public const string Create = "create";
    /// <summary>With "id", a sign-in on another machine; alone, the new password of "SetPassword".</summary>
    public const string Password = "password";
    /// <summary>WeChat's access token and open id, for a server that checks a WeChat identity with WeChat.</summary>
    public const string AccessToken = "access_token";
    public const string Openid = "openid";
    /// <summary>The "VoiceTicket" reply's permit, sent again with the upload.</summary>
    public const string Ticket = "ticket";
    public const string Apk = "apk";
    public const string Ipa = "ipa";
    public const string Close = "close";
    public const string Contacts = "contacts";
    public const string Pay = "pay";
    public const string Share = "share";
    public const string Voice = "voice";
    /// <summary>
    /// The "AppInfo" reply's name of the server, the same whatever its address or port; a machine files the
    /// credential this server gave it under that name.
    /// </summary>
    public const string ServerId = "serverid";
    /// <summary>In "AppInfo": every room on this server costs no room card.</summary>
    public const string Free = "free";
    /// <summary>In "AppInfo": computer players take every empty seat at once, whatever a room asks.</summary>
    public const string FillsAtOnce = "fillnow";
    public const string Id = "id";
    /// <summary>A card code on the table; the room-card balance in "UserLogin" and "ChangeCard".</summary>
    public const string Card = "card";
    public const string Ip = "ip";
    public const string Room = "room";
    public const string Hint = "hint";
    public const string Lines = "lines";

    // Rooms: the room commands and the room object.
    public const string No = "no";
    public const string X = "x";
    public const string Y = "y";
    public const string Round = "round";
    public const string Mode = "mode";
    public const string Piao = "piao";
    public const string Up = "up";
    public const string Diao = "diao";
    public const string Dui0Dui1 = "dui0dui1";
    public const string Choupengnowei = "choupengnowei";
    public const string Wuxiping = "wuxiping";
    /// <summary>In "GHZCreateRoom": true when computer players take the empty seats, false when they wait for friends.</summary>
    public const string Fill = "fill";
    /// <summary>How well the room's computer players play: 0 easy, 1 normal (when absent), 2 hard.</summary>
    public const string Botlevel = "botlevel";
    /// <summary>A room for learning: the table shows every person the cards his hand waits on.</summary>
    public const string Learning = "learning";
    public const string Owner = "owner";
    /// <summary>The seat that deals the round (under way, or next when none is).</summary>
    public const string Dealer = "dealer";
    public const string Allround = "allround";
    public const string Currentround = "currentround";
    public const string Allstart = "allstart";
    public const string Currentstart = "currentstart";
    public const string Left = "left";
    public const string Players = "players";
    public const string Lastseat = "lastseat";
    public const string Lastcard = "lastcard";
    public const string Lastmo = "lastmo";
    public const string Order = "order";
    public const string Breakboard = "breakboard";
    public const string Selectboard = "selectboard";
    public const string Seat = "seat";
    public const string Handcards = "handcards";
    public const string Blacks = "blacks";
    public const string Status = "status";

    // Players and melds.
    public const string Ready = "ready";
    public const string State = "state";
    public const string Score = "score";
    public const string Badcards = "badcards";
    public const string Downhuas = "downhuas";
    public const string Nohu = "nohu";
    public const string Type = "type";
    public const string Xi = "xi";
    public const string Cards = "cards";
    public const string Yong = "yong";
    public const string Hua = "hua";

    // Choice boards and votes.
    /// <summary>The actions a choice board offers; in a replay, its recorded messages.</summary>
    public const string Actions = "actions";
    public const string Chis = "chis";
    public const string Chi = "chi";
    public const string Choose = "choose";
    public const string Chooses = "chooses";
    public const string Selects = "selects";
    public const string Words = "words";

    // Results.
    public const string Small = "small";
    public const string Big = "big";
    public const string Breakseat = "breakseat";
    /// <summary>In "GHZResult": the seat whose discard the winner took; absent for a win on any other card.</summary>
    public const string Dianpao = "dianpao";
    public const string Fen = "fen";
    public const string Names = "names";
    public const string Nums = "nums";
    public const string Totalnames = "totalnames";
    public const string Totalnums = "totalnums";
    public const string Times = "times";
    public const string Huas = "huas";

    // Talk.
    public const string Num = "num";
    public const string Content = "content";

    // Records and replays.
    public const string Mili = "mili";
    public const string Time = "time";
    public const string Rooms = "rooms";
    public const string Milis = "milis";
    public const string Rounds = "rounds";
    public const string Nicknames = "nicknames";
    public const string Scores = "scores";
    public const string Xis = "xis";
    public const string Video = "video";
    /// <summary>A replay's dealt hands, one per seat.</summary>
    public const string Cards0 = "cards0";
    public const string Cards1 = "cards1";
    public const string Cards2 = "cards2";

    // Shop.
    public const string Prices = "prices";
    public const string Discounts = "discounts";
}
