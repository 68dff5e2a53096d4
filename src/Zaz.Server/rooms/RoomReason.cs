namespace Zaz.Server.Rooms;

/// <summary>Refusals of the room commands; the client shows them as they stand.</summary>
public static class RoomReason
{
    /// <summary>The client takes this exact text to mean the room no longer exists.</summary>
    public const string RoomGone = "房间号错误";
    public const string RoomFull = "房间已满";
    public const string NotSeated = "您不在这个房间中";
    public const string InOtherRoom = "您还有未结束的房间";
    public const string NoRound = "牌局还没有开始";
    /// <summary>A move that reaches the room after its round ended (a win or the wall's end came first).</summary>
    public const string RoundOver = "本局已经结束";
    public const string VoteRunning = "正在申请解散房间";
    public const string NoVote = "没有正在进行的解散申请";
    public const string VoteAnswered = "您已经选择过了";
    public const string BadTalk = "消息不正确";
    public const string TalkTooFast = "发言太快，请稍后再说";
    public const string NotEnoughCards = "房卡不足";
    public const string BadRounds = "局数不正确";
    public const string OwnerDissolved = "房主已解散房间";
    public const string Dissolved = "房间已解散";
    public const string OwnerOnly = "只有房主可以安排电脑玩家";
    public const string AlreadyStarted = "牌局已经开始";
    public const string NoComputers = "这个服务器没有电脑玩家";
    public const string BadSeat = "座位不正确";
    public const string SeatTaken = "这个座位已经有人了";
    public const string BadFill = "空位选项不正确";
    public const string BadLearning = "练习房选项不正确";
}
