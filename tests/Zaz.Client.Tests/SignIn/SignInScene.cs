using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.SignIn;

/// <summary>
/// The client's scene with the WeChat API pointed at a loopback stub, credentials in a store of the test's
/// choosing, a fixed local time and a fixed test digit.
/// </summary>
public sealed class SignInScene : IDisposable
{
    public const string AppId = "wxapp01";
    public const string Secret = "0123456789abcdef0123456789abcdef";
    public static readonly DateTime Today = new(2026, 5, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>Only a broken test waits this long for the loopback network.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    public SignInScene(RuntimePlatform platform = RuntimePlatform.Desktop, bool debug = true, Action<HeadlessStage>? before = null,
        IProtectedStore? credentials = null, string? apiHost = null, Action<HttpStub>? replies = null)
    {
        // A scene whose sign-in starts by itself asks the stub before the constructor returns.
        replies?.Invoke(Stub);
        Credentials = credentials ?? new MemoryCredentials();
        var config = ShellScene.ShippedConfig();
        config.debug = debug;
        config.WxAppId = AppId;
        config.WxSecret = Secret;
        config.WxApiHost = apiHost ?? Stub.BaseUrl;
        Scene = new ShellScene(config: config, before: stage =>
        {
            stage.Platform = platform;
            before?.Invoke(stage);
        }, setUp: client =>
        {
            client.Credentials = Credentials;
            client.LocalNow = () => Now;
            client.TestDigits = new FixedDigit(3);
        });
    }

    public HttpStub Stub { get; } = new();
    public ShellScene Scene { get; }
    public IProtectedStore Credentials { get; }
    public DateTime Now { get; set; } = Today;

    public HeadlessStage Stage => Scene.Stage;
    public Settings Settings => Stage.Settings;
    public WeChatSignIn WeChat => Stage.Services.Find<WeChatSignIn>() ?? throw new InvalidOperationException("no live WeChat component");
    public LoginScreen Login => Stage.Windows().Find(LoginScreen.WindowName)?.GetComponent<LoginScreen>() ?? throw new InvalidOperationException("no login window");
    public string StatusLine => Login.txt!.Content;

    /// <summary>Connections the client opened to the game server.</summary>
    public int Connects => Scene.Links.Created.Count;

    /// <summary>Runs frames until the condition holds, letting the loopback network answer in between.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what + "; log:\n" +
                string.Join("\n", Scene.Log.Lines.Select(l => l.Level + " " + l.Message)));
            Stage.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A profile and the identity it leaves, as a good sign-in stored them on an earlier day.</summary>
    public static void StoreIdentity(Settings settings, DateTime refreshed)
    {
        settings.SetString(WeChatSignIn.UnionidKey, "UNION-OLD");
        settings.SetString(WeChatSignIn.NicknameKey, " 老玩家");
        settings.SetString(WeChatSignIn.HeadKey, "http://img.invalid/old.png");
        settings.SetInt(WeChatSignIn.SexKey, 2);
        settings.SetString(WeChatSignIn.OpenidKey, "OPENID-OLD");
        settings.SetString(WeChatSignIn.RefreshTimeKey, refreshed.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        Scene.Dispose();
        Stub.Dispose();
    }
}

/// <summary>A random source whose digit is always the same.</summary>
public sealed class FixedDigit(int digit) : Random
{
    public override int Next(int minValue, int maxValue) => digit;
}

/// <summary>Typical replies of WeChat's API.</summary>
public static class WeChatReplies
{
    public const string TokenPath = "/sns/oauth2/access_token";
    public const string RefreshPath = "/sns/oauth2/refresh_token";
    public const string ProfilePath = "/sns/userinfo";

    public const string Token =
        """{"access_token":"ACCESS1","expires_in":7200,"refresh_token":"REFRESH1","openid":"OPENID1","scope":"snsapi_userinfo","unionid":"UNION1"}""";

    public const string Refreshed =
        """{"access_token":"ACCESS2","expires_in":7200,"refresh_token":"REFRESH2","openid":"OPENID1","scope":"snsapi_userinfo"}""";

    public const string Refused = """{"errcode":40030,"errmsg":"invalid refresh_token"}""";

    public static string Profile(string nickname = "小明", int sex = 1, string head = "http://img.invalid/h.png", string unionid = "UNION1") =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["openid"] = "OPENID1", ["nickname"] = nickname, ["sex"] = sex, ["province"] = "湖南", ["city"] = "长沙", ["country"] = "CN",
            ["headimgurl"] = head, ["privilege"] = Array.Empty<string>(), ["unionid"] = unionid,
        });

    public static void AllGood(HttpStub stub, string? profile = null)
    {
        stub.Reply(TokenPath, Token);
        stub.Reply(RefreshPath, Refreshed);
        stub.Reply(ProfilePath, profile ?? Profile());
    }
}
