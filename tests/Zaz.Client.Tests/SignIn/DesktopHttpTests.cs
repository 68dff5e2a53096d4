/*
 * Runs DesktopHttp against a local stub server and checks what it sends and how it reports
 * results. Successful calls return status, bytes and text; failures come back as a reply with an
 * error instead of an exception, and that error must not contain the address. The last test checks
 * Web.Redact, which shortens addresses to a form without their query.
 */
using System.Text;
using Zaz.Client.Platform;

namespace Zaz.Client.Tests.SignIn;

public sealed class DesktopHttpTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own stub, disposed afterwards, so recorded requests and routes do
    /// not carry over.
    /// </summary>
    private readonly HttpStub _stub = new();

    public void Dispose() => _stub.Dispose();

    [Fact]
    public async Task A_GET_brings_the_body_as_bytes_and_text()
    {
        _stub.Reply("/a", """{"k":"值"}""");

        var reply = await new DesktopHttp().GetAsync(_stub.BaseUrl + "/a?x=1");

        Assert.True(reply.Ok, reply.Error);
        Assert.Equal(200, reply.Status);
        Assert.Equal("""{"k":"值"}""", reply.Text);
        // The route is matched by path alone, while the recorded request line shows that the query
        // was sent too.
        Assert.Equal(["GET /a?x=1 HTTP/1.1"], _stub.Requests);
    }

    /// <summary>
    /// The entries are functions because the stub does not exist when the data is built. Each one
    /// sets up its route if it needs one and returns the address to call, with S3CRET somewhere in
    /// it.
    /// </summary>
    public static TheoryData<string, Func<HttpStub, string>> Failures => new()
    {
        { "a server error", stub => { stub.Routes["/e"] = _ => StubAnswer.Json("{}", 500); return stub.BaseUrl + "/e?secret=S3CRET"; } },
        { "a body over the limit", stub => { stub.Routes["/big"] = _ => StubAnswer.Bytes(new byte[5000]); return stub.BaseUrl + "/big?secret=S3CRET"; } },
        { "a connection closed without an answer", stub => { stub.Routes["/drop"] = _ => StubAnswer.Hangup; return stub.BaseUrl + "/drop?secret=S3CRET"; } },
        { "nobody listening", _ => "http://127.0.0.1:1/x?secret=S3CRET" },
        { "not a web address", _ => "file:///etc/passwd?secret=S3CRET" },
        { "not an address at all", _ => "S3CRET" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failure_is_a_reply_with_an_error_that_never_quotes_the_address(string what, Func<HttpStub, string> address)
    {
        // The 4096-byte limit is what makes the 5000-byte body fail; the other cases fail whatever
        // the limit is.
        var reply = await new DesktopHttp(maxBytes: 4096).GetAsync(address(_stub));

        Assert.False(reply.Ok, what);
        Assert.NotNull(reply.Error);
        Assert.DoesNotContain("S3CRET", reply.Error);
    }

    [Fact]
    public async Task A_form_POST_carries_its_text_fields_and_its_file()
    {
        _stub.Reply("/upload.php", "ok");

        // The file's four bytes are plain ASCII, so the whole multipart body can be searched as
        // text below.
        var reply = await new DesktopHttp().PostFormAsync(_stub.BaseUrl + "/upload.php",
            [new FormField("name", Text: "v1"), new FormField("file", File: [0x52, 0x49, 0x46, 0x46], FileName: "v1.wav")]);

        Assert.True(reply.Ok, reply.Error);
        Assert.Equal("ok", reply.Text);
        Assert.StartsWith("POST /upload.php ", Assert.Single(_stub.Requests));
        var body = Encoding.UTF8.GetString(Assert.Single(_stub.Bodies));
        Assert.Contains("name=name", body);
        Assert.Contains("v1", body);
        Assert.Contains("filename=v1.wav", body);
        Assert.Contains("RIFF", body);
    }

    [Fact]
    public void Redacting_an_address_keeps_its_place_and_drops_the_query()
    {
        Assert.Equal("https://api.invalid/sns/userinfo", Web.Redact("https://api.invalid/sns/userinfo?access_token=T&openid=O"));
        // Text that does not parse as an address is replaced entirely, since it could itself be
        // the secret.
        Assert.Equal("(not an address)", Web.Redact("T"));
    }
}
