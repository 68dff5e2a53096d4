namespace Zaz.Client.Net;

public static partial class Commands
{
    /// <summary>
    /// The handler names requesters give with a routed command; the reply goes there whatever its "function". They
    /// stay on this side: only the "father" travels.
    /// </summary>
    public static class Replies
    {
        public const string Room = "Room";
        public const string GHZEnterRoom = "GHZEnterRoom";
        public const string OutCard = "OutCard";
        public const string ActionResult = "ActionResult";
        public const string ChiBack = "ChiBack";
        public const string SelectZephBreakBoard = "SelectZephBreakBoard";
        public const string LeaveResult = "LeaveResult";
        public const string Send = "Send";
        public const string SendGift = "SendGift";
        public const string SendInteraction = "SendInteraction";
        public const string GetRooms = "GetRooms";
        public const string GetDetail = "GetDetail";
        public const string GetVideo = "GetVideo";
        public const string EnterShop = "EnterShop";
    }

    /// <summary>The "type" of a "GHZInteraction".</summary>
    public static class Interactions
    {
        public const int Emoji = 0;
        public const int Chat = 1;
        public const int Phrase = 2;
        public const int Voice = 3;
        public const int Gift = 4;
    }
}
