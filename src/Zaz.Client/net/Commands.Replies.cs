/*
 * Collects the constants by which replies, server messages and table talk are told apart. Replies
 * holds the handler names a requester passes along with its command, Messages holds the names for
 * what arrives without a requester, and Interactions numbers the kinds of table talk. A handler is
 * named by text, so a handler method and its constant must be renamed together.
 */
namespace Zaz.Client;

public static partial class Commands
{
    /// <summary>The handler names requesters give with a routed command; the reply goes there whatever its "function".</summary>
    public static class Replies
    {
        public const string Room = "Room";
        public const string GHZEnterRoom = "GHZEnterRoom";
        public const string OutCard = "OutCard";
        public const string ActionResult = "ActionResult";
        public const string ChiBack = "ChiBack";
        public const string SelectZephBreakBoard = "SelectZephBreakBoard";
        /// <summary>
        /// LocMgr.Dismiss sends its leave command with its Element and this name, so the reply
        /// reaches LocMgr.LeaveResult, which closes the window on success.
        /// </summary>
        public const string LeaveResult = "LeaveResult";
        public const string Send = "Send";
        public const string SendGift = "SendGift";
        public const string SendInteraction = "SendInteraction";
        public const string GetRooms = "GetRooms";
        public const string GetDetail = "GetDetail";
        public const string GetVideo = "GetVideo";
        public const string EnterShop = "EnterShop";
    }

    /// <summary>Messages addressed to no requester; each is also the name of the handler that receives it.</summary>
    public static class Messages
    {
        public const string AppInfo = "AppInfo";
        public const string UserLogin = "UserLogin";
        public const string WebTest = "WebTest";
        /// <summary>
        /// Same text as Replies.GHZEnterRoom, but this one stands for the message that comes
        /// addressed to no requester.
        /// </summary>
        public const string GHZEnterRoom = "GHZEnterRoom";
        public const string GHZPlayerIn = "GHZPlayerIn";
        public const string GHZPlayerOut = "GHZPlayerOut";
        public const string GHZReady = "GHZReady";
        public const string GHZStatus = "GHZStatus";
        public const string GHZSendCards = "GHZSendCards";
        public const string GHZSendCard = "GHZSendCard";
        public const string GHZOutHint = "GHZOutHint";
        public const string GHZOutCard = "GHZOutCard";
        public const string GHZSelectBoard = "GHZSelectBoard";
        public const string GHZSelect = "GHZSelect";
        public const string GHZChouCard = "GHZChouCard";
        public const string GHZNoHu = "GHZNoHu";
        public const string GHZBlack = "GHZBlack";
        public const string GHZResult = "GHZResult";
        public const string GHZBreakBoard = "GHZBreakBoard";
        public const string GHZInteraction = "GHZInteraction";
        public const string ChangeCard = "ChangeCard";
        public const string Lines = "Lines";

        /// <summary>Only inside a replay's actions.</summary>
        public const string GHZCancel = "GHZCancel";

    }

    /// <summary>The "type" of a "GHZInteraction".</summary>
    public static class Interactions
    {
        /// <summary>
        /// These numbers travel in the message, so a new kind takes a new number and the existing
        /// ones keep theirs.
        /// </summary>
        public const int Emoji = 0;
        public const int Chat = 1;
        public const int Phrase = 2;
        public const int Voice = 3;
        public const int Gift = 4;
    }
}
