namespace Zaz.Protocol.Catalog;

/// <summary>
/// The name of every command the client sends and of every message the server sends, for both sides. A name
/// that travels both ways (a command answered or broadcast under its own name) is here once. Code names them
/// only through here, so a misspelt name is a compile error rather than a command nobody answers.
/// </summary>
public static class GameCommands
{
    // Sign-in chain and keep-alive: sent without reply routing, answered by a message of the same name.
    public const string AppInfo = "AppInfo";
    public const string UserLogin = "UserLogin";
    public const string WebTest = "WebTest";

    // Account: sent signed in, answered under the same name.
    /// <summary>Sets or changes the account's password, so it can sign in on another machine.</summary>
    public const string SetPassword = "SetPassword";
    /// <summary>Changes the name the other players see.</summary>
    public const string SetNickname = "SetNickname";

    /// <summary>A seated player's permit for one voice upload, which the voice server asks for.</summary>
    public const string VoiceTicket = "VoiceTicket";

    // Room cards, shop and notices.
    public const string Shop = "Shop";
    /// <summary>Server: the user's new room-card balance.</summary>
    public const string ChangeCard = "ChangeCard";
    /// <summary>Server: the notice lines after each sign-in.</summary>
    public const string Lines = "Lines";

    // Table commands sent by the client.
    public const string GHZCreateRoom = "GHZCreateRoom";
    /// <summary>Routed from the join and continue buttons, unrouted on return to the room; also the server's whole table.</summary>
    public const string GHZEnterRoom = "GHZEnterRoom";
    /// <summary>Also the server's message of a discard.</summary>
    public const string GHZOutCard = "GHZOutCard";
    public const string GHZPengCard = "GHZPengCard";
    public const string GHZChiCard = "GHZChiCard";
    /// <summary>Also an entry of a replay.</summary>
    public const string GHZCancel = "GHZCancel";
    /// <summary>Also the server's message of the dissolve vote as it stands.</summary>
    public const string GHZBreakBoard = "GHZBreakBoard";
    public const string GHZLeaveRoom = "GHZLeaveRoom";
    /// <summary>Also the server's message relaying it to the table.</summary>
    public const string GHZInteraction = "GHZInteraction";
    /// <summary>Sent unrouted when the app goes to the background; also the server's message of a seat away or back.</summary>
    public const string GHZStatus = "GHZStatus";
    /// <summary>The owner, before the first deal: a computer player takes the empty "seat" now.</summary>
    public const string GHZFillSeat = "GHZFillSeat";

    // Records and replays, sent by the client.
    public const string GHZRecord = "GHZRecord";
    public const string GHZDetail = "GHZDetail";
    public const string GHZVideo = "GHZVideo";

    // Table messages sent by the server; most are also entries of a replay.
    public const string GHZPlayerIn = "GHZPlayerIn";
    public const string GHZPlayerOut = "GHZPlayerOut";
    public const string GHZReady = "GHZReady";
    public const string GHZSendCards = "GHZSendCards";
    public const string GHZSendCard = "GHZSendCard";
    public const string GHZOutHint = "GHZOutHint";
    public const string GHZSelectBoard = "GHZSelectBoard";
    public const string GHZSelect = "GHZSelect";
    public const string GHZChouCard = "GHZChouCard";
    public const string GHZNoHu = "GHZNoHu";
    public const string GHZBlack = "GHZBlack";
    /// <summary>The cards a player's own hand waits on, to him alone; never part of a replay.</summary>
    public const string GHZTing = "GHZTing";
    public const string GHZResult = "GHZResult";

    /// <summary>
    /// The messages the server sends addressed to no requester ("father" -1), each dispatched to the client's
    /// handler of its name.
    /// </summary>
    public static IReadOnlyList<string> UnroutedMessages { get; } =
    [
        AppInfo, UserLogin, WebTest, GHZEnterRoom, GHZPlayerIn, GHZPlayerOut, GHZReady, GHZStatus, GHZSendCards,
        GHZSendCard, GHZOutHint, GHZOutCard, GHZSelectBoard, GHZSelect, GHZChouCard, GHZNoHu, GHZBlack, GHZTing, GHZResult,
        GHZBreakBoard, GHZInteraction, ChangeCard, Lines,
    ];

    /// <summary>Table commands and messages all carry this in their names.</summary>
    public const string TablePrefix = "GHZ";

    /// <summary>The end of the command of an offered action (<see cref="ActionCommand"/>).</summary>
    public const string ActionSuffix = "Card";

    /// <summary>
    /// The command of an offered action: the action name with its first letter in upper case, so "hu" gives
    /// "GHZHuCard", "qing" "GHZQingCard" and "peng" <see cref="GHZPengCard"/>. An empty name gives "GHZCard",
    /// which nobody answers.
    /// </summary>
    public static string ActionCommand(string action) =>
        action.Length == 0
            ? TablePrefix + ActionSuffix
            : TablePrefix + char.ToUpperInvariant(action[0]) + action[1..] + ActionSuffix;
}
