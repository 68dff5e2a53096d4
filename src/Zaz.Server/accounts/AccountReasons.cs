/*
 * Keeps the texts with which sign-in and the account commands turn a client down, as compile-time
 * constants.
 */
namespace Zaz.Server.Accounts;

/// <summary>Refusals of sign-in and account commands; the client shows them as they stand.</summary>
public static class AccountReasons
{
    public const string BadCredential = Protocol.Catalog.CloseReasons.BadCredential;
    public const string WrongPassword = "账号或密码错误";
    public const string TooManyTries = "尝试次数过多，请稍后再试";
    public const string TooManyAccounts = "此地址新建账号过多，请稍后再试";
    public const string TestIdentityOff = "此服务器不接受测试账号";
    public const string WeChatOff = "此服务器未开启微信登录";
    public const string WeChatRefused = "微信身份验证失败";
    /// <summary>
    /// The 6 here and the 128 below are literal text and must follow PasswordHashing.MinLength and
    /// MaxLength.
    /// </summary>
    public const string PasswordTooShort = "密码至少6位";
    public const string PasswordTooLong = "密码最多128位";
    public const string EmptyNickname = "昵称不能为空";
}
