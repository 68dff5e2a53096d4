using System.Text;

namespace Zaz.Client.Platform;

/// <summary>
/// What came back from one web request. <see cref="Error"/> is null when the server answered with a success
/// status and the body arrived whole; otherwise it says what went wrong (never the address's query, which may
/// carry a secret).
/// </summary>
public sealed record HttpReply(int Status, byte[] Body, string? Error)
{
    public bool Ok => Error is null;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public static HttpReply Failed(string error, int status = 0) => new(status, [], error);
}

/// <summary>One field of a form POST: a text value, or a file with its name (and its type, when it is not plain bytes).</summary>
public sealed record FormField(string Name, string? Text = null, byte[]? File = null, string? FileName = null, string? ContentType = null)
{
    public bool IsFile => File is not null;
}

/// <summary>
/// The web requests the client makes besides the game server: the WeChat API, profile pictures, voice files.
/// Every operation finishes with a reply, never an exception, so a timed sequence can wait on it.
/// </summary>
public interface IHttp
{
    /// <summary>GET; the body is the text or the bytes of the resource.</summary>
    Task<HttpReply> GetAsync(string url, CancellationToken cancel = default);

    /// <summary>POST as multipart form data.</summary>
    Task<HttpReply> PostFormAsync(string url, IReadOnlyList<FormField> fields, CancellationToken cancel = default);
}

public static class Web
{
    /// <summary>An address fit for a log line: scheme, host, port and path, without the query that may hold a secret.</summary>
    public static string Redact(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(not an address)";
}
