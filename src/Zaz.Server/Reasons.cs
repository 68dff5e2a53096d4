/*
 * Keeps the refusal texts together as compile-time constants in Chinese; an assembly that uses one
 * copies its value, so it must be rebuilt after a text changes.
 */
namespace Zaz.Server;

/// <summary>Refusal texts the client shows verbatim.</summary>
public static class Reasons
{
    public const string UnknownCommand = "未知的命令";
    public const string ServerError = "服务器错误";
    public const string NotSignedIn = "请先登录";
    public const string MissingUnionId = "缺少用户标识";
    public const string BadUnionId = "用户标识无效";
    public const string OtherAccount = "此连接已登录其它账号";
    public const string NotEnoughCards = "房卡不足";
    public const string UnknownUser = "用户不存在";
    public const string TooManyCards = "房卡数量超出上限";
}
