namespace Zaz.Server;

/// <summary>
/// Every command and message name, and every envelope key, that the server reads or sends. Module code names
/// them only through here, so a spelling mistake is a compile error rather than a silent mismatch.
/// </summary>
public static class CommandCatalog
{
    // Envelope keys of every command and reply.
    public const string FunctionKey = "function";
    public const string FatherKey = "father";
    public const string SuccessKey = "success";
    public const string ReasonKey = "reason";
    public const string AppKey = "app";
    public const string GameKey = "game";

    /// <summary>"father" of a message that answers no routed request.</summary>
    public const int NoFather = -1;

    // Sign-in chain and keep-alive.
    public const string AppInfo = "AppInfo";
    public const string UserLogin = "UserLogin";
    public const string WebTest = "WebTest";

    // Room cards, shop and notices.
    public const string Shop = "Shop";
    public const string ChangeCard = "ChangeCard";
    public const string Lines = "Lines";

    // Table commands sent by the client.
    public const string CreateRoom = "GHZCreateRoom";
    public const string EnterRoom = "GHZEnterRoom";
    public const string OutCard = "GHZOutCard";
    public const string PengCard = "GHZPengCard";
    public const string ChiCard = "GHZChiCard";
    public const string Cancel = "GHZCancel";
    public const string BreakBoard = "GHZBreakBoard";
    public const string LeaveRoom = "GHZLeaveRoom";
    public const string Interaction = "GHZInteraction";
    public const string Status = "GHZStatus";
    public const string Record = "GHZRecord";
    public const string Detail = "GHZDetail";
    public const string Video = "GHZVideo";

    /// <summary>"GHZ" + action + "Card" commands: the action name with its first letter in upper case.</summary>
    public const string ActionCardPrefix = "GHZ";
    public const string ActionCardSuffix = "Card";

    // Table messages sent by the server.
    public const string PlayerIn = "GHZPlayerIn";
    public const string PlayerOut = "GHZPlayerOut";
    public const string Ready = "GHZReady";
    public const string SendCards = "GHZSendCards";
    public const string SendCard = "GHZSendCard";
    public const string OutHint = "GHZOutHint";
    public const string SelectBoard = "GHZSelectBoard";
    public const string Select = "GHZSelect";
    public const string ChouCard = "GHZChouCard";
    public const string NoHu = "GHZNoHu";
    public const string Black = "GHZBlack";
    public const string Result = "GHZResult";

    /// <summary>The command name for an offered action, e.g. "hu" → "GHZHuCard".</summary>
    public static string ActionCard(string action) =>
        action.Length == 0
            ? throw new ArgumentException("An action name is needed.", nameof(action))
            : ActionCardPrefix + char.ToUpperInvariant(action[0]) + action[1..] + ActionCardSuffix;

    /// <summary>Keys of the sign-in chain, the shop and the card messages.</summary>
    public static class Keys
    {
        // "AppInfo" reply.
        public const string Version = "version";
        public const string Apk = "apk";
        public const string Ipa = "ipa";
        public const string Close = "close";
        public const string Contacts = "contacts";
        public const string Pay = "pay";
        public const string Share = "share";
        public const string Voice = "voice";

        // "UserLogin" command and reply.
        public const string NickName = "nickname";
        public const string Sex = "sex";
        public const string UnionId = "unionid";
        public const string HeadImgUrl = "headimgurl";
        public const string Id = "id";
        public const string Card = "card";
        public const string Ip = "ip";
        public const string Game = "game";
        public const string Room = "room";

        // "Shop" reply.
        public const string Cards = "cards";
        public const string Prices = "prices";
        public const string Discounts = "discounts";

        // "ChangeCard" and "Lines".
        public const string Hint = "hint";
        public const string LinesKey = "lines";
    }

    /// <summary>Refusal texts the client shows verbatim.</summary>
    public static class Reasons
    {
        public const string UnknownCommand = "未知的命令";
        public const string ServerError = "服务器错误";
        public const string NotSignedIn = "请先登录";
        public const string MissingUnionId = "缺少用户标识";
        public const string BadUnionId = "用户标识无效";
        public const string OtherAccount = "此连接已登录其它账号";
        public const string SignedInElsewhere = "您的账号已在其它地方登录";
        public const string NotEnoughCards = "房卡不足";
        public const string UnknownUser = "用户不存在";
        public const string TooManyCards = "房卡数量超出上限";
    }
}
