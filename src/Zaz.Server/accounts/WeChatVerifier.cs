using System.Net.Http.Json;
using System.Text.Json;

namespace Zaz.Server.Accounts;

/// <summary>Tells whether a WeChat access token belongs to the union id a client claims.</summary>
public interface IWeChatVerifier
{
    Task<bool> VerifyAsync(string unionId, string accessToken, string openId, CancellationToken cancellation);
}

/// <summary>
/// Asks WeChat's open platform for the profile the token opens ("/sns/userinfo") and compares its union id
/// with the claimed one. Any failure (unreachable, refused, malformed) counts as not verified.
/// </summary>
public sealed class HttpWeChatVerifier : IWeChatVerifier
{
    private readonly HttpClient _http;
    private readonly string _host;

    public HttpWeChatVerifier(HttpClient http, string host)
    {
        _http = http;
        _host = host;
    }

    public async Task<bool> VerifyAsync(string unionId, string accessToken, string openId, CancellationToken cancellation)
    {
        var address = new UriBuilder(Uri.UriSchemeHttps, _host)
        {
            Path = "/sns/userinfo",
            Query = $"access_token={Uri.EscapeDataString(accessToken)}&openid={Uri.EscapeDataString(openId)}",
        }.Uri;
        try
        {
            using var profile = await _http.GetFromJsonAsync<JsonDocument>(address, cancellation);
            return profile is not null
                && profile.RootElement.ValueKind == JsonValueKind.Object
                && profile.RootElement.TryGetProperty("unionid", out var found)
                && found.ValueKind == JsonValueKind.String
                && string.Equals(found.GetString(), unionId, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException or NotSupportedException)
        {
            return false;
        }
    }
}
