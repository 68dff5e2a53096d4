using Zaz.Protocol;

namespace Zaz.Client.Net;

/// <summary>What the user is told when the zone refuses the login.</summary>
public static class LoginErrors
{
    public static string Text(short code) => code switch
    {
        LoginErrorCode.ZoneUnreachable => "连接不上大区服务器",
        LoginErrorCode.BadUserName => "账号错误",
        LoginErrorCode.BadPassword => "密码错误",
        LoginErrorCode.AccountFrozen => "此账号被冻结",
        LoginErrorCode.ZoneFull => "大区人数已满",
        LoginErrorCode.UserNameTaken => "编号已被占用",
        LoginErrorCode.ServerFull => "服务器人数已满",
        LoginErrorCode.ForbiddenWords => "账号含有敏感词汇",
        LoginErrorCode.AddressFrozen => "此IP被冻结",
        _ => "未知错误",
    };

    /// <summary>The hint: the code's text, then the code itself.</summary>
    public static string Hint(short code) => Text(code) + " : code[" + code + "] : ";
}
