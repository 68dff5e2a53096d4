/*
 * Checks that sign-in secrets survive their text form, that password hashes verify, and that a
 * WeChat identity is believed only on the right reply. The credential and password tests call
 * their code directly and share no state. The WeChat test runs the real verifier over an
 * HttpClient whose handler, Answering, returns a prepared reply, so nothing goes out to the
 * network.
 */
using System.Net;
using Zaz.Server.Accounts;

namespace Zaz.Server.Tests.Accounts;

public sealed class CredentialTests
{
    [Fact]
    public void Issued_credentials_differ_and_parse_back_to_what_matches_their_digest()
    {
        var a = Credential.Issue(100_000);
        var b = Credential.Issue(100_000);

        var parsed = Credential.Parse(a.ToString())!.Value;

        Assert.NotEqual(a.Secret, b.Secret);
        Assert.Equal(a, parsed);
        // The secret is checked against a digest, so the digest of b, issued for the same number,
        // must not match a.
        Assert.True(parsed.Matches(a.Digest()));
        Assert.False(parsed.Matches(b.Digest()));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".secret")]
    [InlineData("100000")]
    [InlineData("-5.secret")]
    [InlineData("1e5.secret")]
    [InlineData("99999999999999999999.secret")]
    public void Text_that_is_not_a_credential_parses_to_nothing(string text) => Assert.Null(Credential.Parse(text));

    [Fact]
    public void A_password_hash_verifies_its_password_only_and_each_has_its_own_salt()
    {
        var first = PasswordHashing.Hash("correct horse");
        var second = PasswordHashing.Hash("correct horse");

        Assert.NotEqual(first, second);
        Assert.StartsWith($"pbkdf2-sha256${PasswordHashing.Iterations}$", first);
        Assert.True(PasswordHashing.Verify("correct horse", first));
        Assert.False(PasswordHashing.Verify("correct horsf", first));
        // A stored text with zero iterations, or with none of the expected fields, must give
        // false; an exception here would fail the test.
        Assert.False(PasswordHashing.Verify("correct horse", "pbkdf2-sha256$0$AAAA$AAAA"));
        Assert.False(PasswordHashing.Verify("correct horse", "plain"));
    }

    /// <summary>
    /// The verifier is asked about U1, so only the first row passes. The error reply comes with
    /// status 200, which shows that the status alone cannot decide.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string, bool> WeChatAnswers => new()
    {
        { "the claimed union id", HttpStatusCode.OK, """{"openid":"o","unionid":"U1","nickname":"n"}""", true },
        { "another union id", HttpStatusCode.OK, """{"openid":"o","unionid":"U2","nickname":"n"}""", false },
        { "an error reply", HttpStatusCode.OK, """{"errcode":40001,"errmsg":"invalid credential"}""", false },
        { "a server error", HttpStatusCode.InternalServerError, "oops", false },
        { "not JSON", HttpStatusCode.OK, "<html>", false },
    };

    [Theory]
    [MemberData(nameof(WeChatAnswers))]
    public async Task A_WeChat_identity_is_verified_only_when_WeChat_names_the_same_union_id(string why, HttpStatusCode status, string body, bool verified)
    {
        Uri? asked = null;
        using var http = new HttpClient(new Answering(request =>
        {
            asked = request.RequestUri;
            return new HttpResponseMessage(status) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        }));
        var verifier = new HttpWeChatVerifier(http, "api.weixin.example");

        var result = await verifier.VerifyAsync("U1", "tok&en", "op en", CancellationToken.None);

        Assert.True(result == verified, why);
        // The token's ampersand must arrive as %26, or it would start another query parameter.
        // AbsoluteUri keeps the escapes, while ToString would show %20 as a space.
        Assert.Equal("https://api.weixin.example/sns/userinfo?access_token=tok%26en&openid=op%20en", asked!.AbsoluteUri);
    }

    private sealed class Answering(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(answer(request));
    }
}
