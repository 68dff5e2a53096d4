/*
 * Names the fields of the JSON-like command and message bodies as compile-time constants, so that
 * reading and writing code share one spelling. The strings are the contract with the client: a
 * constant can be renamed freely, but changing its text breaks the exchange unless the client
 * changes too. A string need only be unique within its own object, so the same text may serve two
 * groups. The one computed key numbers a replay's dealt hands by seat.
 */
namespace Zaz.Server.Rooms.Wire;

/// <summary>The keys of the table commands and messages, as the client reads and sends them.</summary>
public static class WireKeys
{
    // Commands.
    public const string Round = "round";
    /// <summary>
    /// RoomOptions.FromCreate accepts only 5 or 8, and the mode decides which of the other rule
    /// flags have any effect.
    /// </summary>
    public const string Mode = "mode";
    /// <summary>
    /// Matters in mode 5 only, since PiaoAllowed is true in mode 8 whatever is sent.
    /// </summary>
    public const string Piao = "piao";
    /// <summary>
    /// The xi cap: mode 5 must send 100 or 200, while for mode 8 the value is ignored and 1000 is
    /// stored.
    /// </summary>
    public const string Up = "up";
    /// <summary>
    /// Takes effect only in mode 8, through JiuDuiBan.
    /// </summary>
    public const string Diao = "diao";
    public const string DuiHu = "dui0dui1";
    /// <summary>
    /// True permits a wei after a passed peng; false forbids it, and only in mode 8.
    /// </summary>
    public const string RenPeng = "choupengnowei";
    /// <summary>
    /// Takes effect only in mode 5, through WuXiPing.
    /// </summary>
    public const string Wxp = "wuxiping";
    public const string No = "no";
    public const string X = "x";
    public const string Y = "y";
    public const string Card = "card";
    public const string Chi = "chi";
    public const string Choose = "choose";
    public const string Type = "type";
    public const string Num = "num";
    public const string Content = "content";

    // Messages.
    public const string Seat = "seat";
    public const string HandCards = "handcards";
    public const string SelectBoard = "selectboard";
    public const string Blacks = "blacks";
    public const string Room = "room";
    public const string Order = "order";
    public const string Hua = "hua";
    public const string Status = "status";
    public const string Hint = "hint";
    public const string BreakBoard = "breakboard";

    // Player.
    public const string Id = "id";
    public const string NickName = "nickname";
    public const string HeadImgUrl = "headimgurl";
    public const string Sex = "sex";
    public const string Ready = "ready";
    public const string State = "state";
    public const string Score = "score";
    public const string BadCards = "badcards";
    public const string DownHuas = "downhuas";
    public const string Ip = "ip";
    public const string NoHu = "nohu";

    // Meld.
    public const string Xi = "xi";
    public const string Cards = "cards";
    public const string Yong = "yong";

    // Room.
    public const string Owner = "owner";
    public const string AllRound = "allround";
    public const string CurrentRound = "currentround";
    public const string AllStart = "allstart";
    public const string CurrentStart = "currentstart";
    public const string Left = "left";
    public const string Players = "players";
    public const string LastSeat = "lastseat";
    public const string LastCard = "lastcard";
    public const string LastMo = "lastmo";

    // Choice board.
    public const string Actions = "actions";
    public const string Chis = "chis";

    // Dissolve vote.
    public const string Chooses = "chooses";
    public const string Selects = "selects";
    public const string Words = "words";

    // Result.
    public const string Small = "small";
    public const string Big = "big";
    public const string BreakSeat = "breakseat";
    public const string Fen = "fen";
    public const string Names = "names";
    public const string Nums = "nums";
    public const string TotalNames = "totalnames";
    public const string TotalNums = "totalnums";
    public const string Times = "times";
    public const string Huas = "huas";

    // Replay.
    public const string Function = "function";
    /// <summary>
    /// Same text as Actions, so the two cannot both be case labels of one switch or keys of one
    /// object.
    /// </summary>
    public const string ReplayActions = "actions";

    /// <summary>"cards0", "cards1", "cards2": a seat's dealt hand in a replay.</summary>
    public static string DealtHand(int seat) => "cards" + seat;
}
