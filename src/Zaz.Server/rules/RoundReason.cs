namespace Zaz.Server.Rules;

/// <summary>Why a command is refused; the client shows these texts verbatim.</summary>
public static class RoundReason
{
    public const string NotYourTurn = "还没轮到你";
    public const string CannotDiscard = "这张牌不能打";
    public const string NoSuchCard = "没有这张牌";
    public const string BadChi = "不能这样吃";
    public const string CannotPeng = "不能碰";
    public const string CannotHu = "不能胡";
    public const string NoBoard = "现在没有可选的操作";
    public const string AlreadyAnswered = "已经选择过了";
    public const string RoundOver = "本局已结束";
}
