using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.SignIn;

/// <summary>
/// WeChat sign-in, on the core object: turns an authorisation code (or the stored refresh token) into the
/// user's union id, nickname, head address and sex, keeps them in the stored settings and connects to the game
/// server. Each step is a timed sequence around one GET to WeChat's API and writes its status into
/// <see cref="ClientSession.SignInTrace"/>. The two tokens live in the protected store, never in the plain settings or a log.
/// </summary>
public sealed class WeChatSignIn : Behaviour
{
    public const string CodeTrace = "微信，返回Code";
    public const string AuthorisedTrace = "授权成功,正在登陆";
    public const string TokenTrace = "微信，获取Token";
    public const string RefreshTrace = "微信，刷新Token";
    public const string ProfileTrace = "微信，获取信息";
    public const string SkipTrace = "微信，跳过";
    public const string ConnectTrace = "微信登陆成功，开始连接";
    public const string OfflineHint = "无法连接到互联网";
    public const string Refused = "-1";
    public const float OfflineSkipSeconds = 1f;

    // Stored settings (plain).
    public const string OpenidKey = "openid";
    public const string UnionidKey = "unionid";
    public const string NicknameKey = "nickname";
    public const string HeadKey = "head";
    public const string SexKey = "sex";
    public const string RefreshTimeKey = "refresh_time";

    // Credentials (protected store).
    public const string AccessTokenKey = "access_token";
    public const string RefreshTokenKey = "refresh_token";

    /// <summary>The head address stored when WeChat gives none.</summary>
    public const string NoHead = "null";

    /// <summary>The app's WeChat application id, sent as "appid".</summary>
    public string appid = "";

    /// <summary>The app's WeChat application secret, sent as "secret"; a setting of the build, never logged.</summary>
    public string secret = "";

    /// <summary>WeChat's open-platform API host: https, or plain http on this machine only (a test stub).</summary>
    public string ApiHost = "";

    /// <summary>A sign-out forgets WeChat's tokens; the account credentials in the same store stay: they are the accounts themselves.</summary>
    public static void ForgetTokens(IProtectedStore credentials)
    {
        credentials.Delete(AccessTokenKey);
        credentials.Delete(RefreshTokenKey);
    }

    IProtectedStore Credentials => this.Platform().Credentials;

    DateTime Now() => this.Platform().LocalNow();

    public void Configure(ClientConfig config)
    {
        appid = config.WxAppId;
        secret = config.WxSecret;
        ApiHost = config.WxApiHost;
    }

    protected override void Awake()
    {
        this.Register();
        MoveTokensOutOfPlainSettings(Stage!.Settings, Credentials);
    }

    protected override void OnDestroy()
    {
        this.Unregister();
    }

    /// <summary>Whether a refresh token is kept, so that the sign-in can start by itself.</summary>
    public static bool HasRefreshToken(Settings settings, IProtectedStore credentials)
    {
        MoveTokensOutOfPlainSettings(settings, credentials);
        return !string.IsNullOrEmpty(credentials.Get(RefreshTokenKey));
    }

    /// <summary>An earlier version kept the tokens with the plain settings: they move to the protected store.</summary>
    public static void MoveTokensOutOfPlainSettings(Settings settings, IProtectedStore credentials)
    {
        foreach (var key in (string[])[AccessTokenKey, RefreshTokenKey])
        {
            if (!settings.HasKey(key)) continue;
            var value = settings.GetString(key);
            if (value.Length > 0) credentials.Set(key, value);
            settings.DeleteKey(key);
        }
    }

    // ---- public operations ----

    /// <summary>Starts WeChat's own authorisation on a phone; answered by <see cref="BackCode"/>. Elsewhere nothing.</summary>
    public void Login()
    {
        switch (Stage?.Platform)
        {
            case RuntimePlatform.Android:
                // Answered by one "BackCode".
                this.Native().WeChatLogin();
                break;
            case RuntimePlatform.IPhone:
                new IosFunctions(this.Platform()).WXLogin();
                break;
        }
    }

    /// <summary>The native side's answer: an authorisation code, or "-1" when the user refused or cancelled.</summary>
    public void BackCode(string code)
    {
        this.Session().SignInTrace = CodeTrace;
        var login = this.Windows().Find(LoginScreen.WindowName);
        if (code == Refused || string.IsNullOrEmpty(code))
        {
            login?.GetComponent<LoginScreen>()?.LoginFail();
            return;
        }
        if (login != null) this.Session().SignInTrace = AuthorisedTrace;
        StartCoroutine(GetAccess_token(code));
    }

    /// <summary>Automatic sign-in with what is stored: the tokens are refreshed at most once a day.</summary>
    public void Refresh()
    {
        var settings = Stage!.Settings;
        if (settings.HasKey(RefreshTimeKey) && settings.HasKey(UnionidKey) && RefreshedToday(settings.GetString(RefreshTimeKey), Now()))
        {
            Connect();
            return;
        }
        StartCoroutine(Refresh_token());
    }

    /// <summary>Gives up the WeChat step: the identity of the last good profile if there is one, otherwise a fresh start.</summary>
    public void Skip()
    {
        this.Session().SignInTrace = SkipTrace;
        var settings = Stage!.Settings;
        if (settings.HasKey(UnionidKey) && settings.HasKey(NicknameKey))
        {
            Connect();
            return;
        }
        this.ClientSettings().ReLoad(false, 0);
    }

    /// <summary>Puts the stored identity into the signed-in user and connects to the game server.</summary>
    public void Connect()
    {
        var settings = Stage!.Settings;
        var user = this.ClientSettings().User;
        user.head = settings.GetString(HeadKey);
        user.name = settings.GetString(NicknameKey);
        user.sex = settings.GetInt(SexKey);
        user.unionid = settings.GetString(UnionidKey);
        this.Session().SignInTrace = ConnectTrace;
        this.Connection()?.Connect();
    }

    // ---- the three requests ----

    IEnumerator GetAccess_token(string code)
    {
        this.Session().SignInTrace = TokenTrace;
        var request = Request("/sns/oauth2/access_token?appid=" + Q(appid) + "&secret=" + Q(secret) + "&code=" + Q(code) + "&grant_type=authorization_code");
        yield return request;
        var reply = Accepted(request, "the token exchange", OpenidKey, AccessTokenKey, RefreshTokenKey);
        if (reply is null)
        {
            Skip();
            yield break;
        }
        Stage!.Settings.SetString(OpenidKey, reply.Value.Text(OpenidKey));
        Credentials.Set(AccessTokenKey, reply.Value.Text(AccessTokenKey));
        Credentials.Set(RefreshTokenKey, reply.Value.Text(RefreshTokenKey));
        StartCoroutine(UserInfo());
    }

    IEnumerator Refresh_token()
    {
        this.Session().SignInTrace = RefreshTrace;
        var request = Request("/sns/oauth2/refresh_token?appid=" + Q(appid) + "&grant_type=refresh_token&refresh_token=" + Q(Credentials.Get(RefreshTokenKey) ?? ""));
        yield return request;
        if (!request.Result.Ok)
        {
            Log.Warn("the token refresh could not reach WeChat: " + request.Result.Error);
            this.Windows().Hint(OfflineHint);
            yield return new WaitForSeconds(OfflineSkipSeconds);
            Skip();
            yield break;
        }
        var reply = Accepted(request, "the token refresh", AccessTokenKey, RefreshTokenKey);
        if (reply is null)
        {
            // The refresh token is no longer good: WeChat's authorisation is asked for again.
            Login();
            yield break;
        }
        Credentials.Set(AccessTokenKey, reply.Value.Text(AccessTokenKey));
        Credentials.Set(RefreshTokenKey, reply.Value.Text(RefreshTokenKey));
        StartCoroutine(UserInfo());
    }

    IEnumerator UserInfo()
    {
        this.Session().SignInTrace = ProfileTrace;
        var settings = Stage!.Settings;
        var request = Request("/sns/userinfo?access_token=" + Q(Credentials.Get(AccessTokenKey) ?? "") + "&openid=" + Q(settings.GetString(OpenidKey)));
        yield return request;
        // Without a union id there is nobody to sign in as.
        var reply = Accepted(request, "the profile request", UnionidKey);
        if (reply is null)
        {
            Skip();
            yield break;
        }
        var profile = reply.Value;
        var head = profile.Text("headimgurl");
        var sex = profile.Int(SexKey);
        settings.SetString(HeadKey, head.Length == 0 ? NoHead : head);
        settings.SetString(NicknameKey, CleanNickname(profile.Text(NicknameKey)));
        settings.SetString(OpenidKey, profile.Text(OpenidKey));
        settings.SetString(UnionidKey, profile.Text(UnionidKey));
        settings.SetInt(SexKey, sex == 0 ? 1 : sex);
        settings.SetString(RefreshTimeKey, Now().ToString("o", CultureInfo.InvariantCulture));
        Connect();
    }

    /// <summary>One blank, then WeChat's nickname without apostrophes and backquotes.</summary>
    public static string CleanNickname(string nickname) => " " + nickname.Replace("'", "").Replace("`", "");

    /// <summary>
    /// Whether the last good profile request was today. The stored text is the local date and time; one that does
    /// not parse counts as another day. The whole date is compared, so the same day of another month is not today.
    /// </summary>
    public static bool RefreshedToday(string stored, DateTime now) =>
        DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) && when.Date == now.Date;

    // ---- requests and replies ----

    /// <summary>Query values are escaped: a code or token from outside cannot add parameters of its own.</summary>
    static string Q(string value) => Uri.EscapeDataString(value);

    Task<HttpReply> Request(string pathAndQuery)
    {
        if (!TryApiBase(out var host))
        {
            Log.Error("the WeChat API host is not an https address; no request is made");
            return Task.FromResult(HttpReply.Failed("no usable API host"));
        }
        return this.Platform().Http.GetAsync(host + pathAndQuery);
    }

    /// <summary>The API host without a trailing slash; https, or http to this machine (a local stub).</summary>
    bool TryApiBase(out string host)
    {
        host = "";
        if (!Uri.TryCreate(ApiHost, UriKind.Absolute, out var uri) || uri.Query.Length > 0) return false;
        var allowed = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        if (!allowed) return false;
        host = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return true;
    }

    /// <summary>
    /// The reply as a JSON object when WeChat accepted the request: no transport error, at least three entries (an
    /// error reply has two), and the text values this step needs. Otherwise null, with a log line naming only the step.
    /// </summary>
    Reply? Accepted(Task<HttpReply> request, string step, params string[] needed)
    {
        var answer = request.Result;
        if (!answer.Ok)
        {
            Log.Warn(step + " failed: " + answer.Error);
            return null;
        }
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(answer.Body);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Log.Warn(step + ": the reply is not JSON");
            return null;
        }
        var reply = new Reply(root);
        if (reply.Count < 3)
        {
            Log.Warn(step + " was refused" + reply.ErrorCode());
            return null;
        }
        foreach (var key in needed)
            if (reply.Text(key).Length == 0)
            {
                Log.Warn(step + ": the reply has no " + key);
                return null;
            }
        return reply;
    }

    readonly struct Reply(JsonElement root)
    {
        public int Count
        {
            get
            {
                if (root.ValueKind != JsonValueKind.Object) return 0;
                var n = 0;
                foreach (var _ in root.EnumerateObject()) n++;
                return n;
            }
        }

        public string Text(string key) =>
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

        public int Int(string key)
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
            return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : 0;
        }

        /// <summary>WeChat's error number, which is safe to log (the message text could quote a token).</summary>
        public string ErrorCode() => Int("errcode") is var code and not 0 ? " (errcode " + code + ")" : "";
    }
}
