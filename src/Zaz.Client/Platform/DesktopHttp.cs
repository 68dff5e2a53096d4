/*
 * Sends GET and multipart POST requests and turns each outcome into one HttpReply. Both public
 * methods pass a request-building function to SendAsync, which checks the address, starts the time
 * limit, builds and sends the request, and has ReadBoundedAsync collect the body. Size and time
 * limits belong to the instance and are applied per call, so instances with different limits can
 * share one HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zaz.Client.Platform;

/// <summary>
/// <see cref="IHttp"/> on the standard HTTP client: http and https addresses only, a bounded body, a time limit.
/// Failures come back as replies with an error text; nothing here writes a log line, so no address with a
/// secret in its query can reach one.
/// </summary>
public sealed class DesktopHttp : IHttp
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Created when the first instance without its own client is constructed, then kept for the
    /// process so connections are reused. Replacing pooled connections after five minutes lets DNS
    /// changes take effect.
    /// </summary>
    static readonly Lazy<HttpClient> Shared = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = 5,
    })
    {
        // Each request carries its own limit (below), which also covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    readonly HttpClient client;

    public DesktopHttp(long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null, HttpClient? client = null)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "the body limit must be positive");
        MaxBytes = maxBytes;
        Timeout = timeout ?? DefaultTimeout;
        // A client passed in keeps its own handler settings and Timeout, and stays the caller's to
        // dispose.
        this.client = client ?? Shared.Value;
    }

    /// <summary>A body longer than this is refused as an error.</summary>
    public long MaxBytes { get; }

    public TimeSpan Timeout { get; }

    public Task<HttpReply> GetAsync(string url, CancellationToken cancel = default) =>
        SendAsync(url, () => new HttpRequestMessage(HttpMethod.Get, url), cancel);

    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<FormField> fields, CancellationToken cancel = default) =>
        SendAsync(url, () =>
        {
            var form = new MultipartFormDataContent();
            foreach (var field in fields)
            {
                // Any non-null array, even an empty one, is sent as a file part; otherwise the
                // field goes as text, with null sent as an empty string.
                if (field.File is { } bytes)
                {
                    var file = new ByteArrayContent(bytes);
                    file.Headers.ContentType = MediaTypeHeaderValue.TryParse(field.ContentType, out var type) ? type : new MediaTypeHeaderValue("application/octet-stream");
                    form.Add(file, field.Name, field.FileName ?? field.Name);
                }
                else
                {
                    form.Add(new StringContent(field.Text ?? ""), field.Name);
                }
            }
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = form };
        }, cancel);

    async Task<HttpReply> SendAsync(string url, Func<HttpRequestMessage> build, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpReply.Failed("not an http or https address");
        // Fires on the caller's cancellation or on the timeout. The catch filters below tell them
        // apart by the caller's own token, so if both have fired the reply says "cancelled".
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using var request = build();
            // Returns once the headers are in; the default option would buffer the whole body
            // before the size checks could run.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // A missing length is null and compares false, so chunked or decompressed replies pass
            // here and are caught by the counted read.
            if (response.Content.Headers.ContentLength > MaxBytes) return HttpReply.Failed($"the reply is larger than {MaxBytes} bytes", status);
            var body = await ReadBoundedAsync(response.Content, limit.Token).ConfigureAwait(false);
            if (body is null) return HttpReply.Failed($"the reply is larger than {MaxBytes} bytes", status);
            // An error status keeps its body: a 404 gives the server's text together with "HTTP
            // 404".
            return response.IsSuccessStatusCode ? new HttpReply(status, body, null) : new HttpReply(status, body, $"HTTP {status}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpReply.Failed($"no answer within {Timeout.TotalSeconds:0} s");
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed("cancelled");
        }
        catch (HttpRequestException e)
        {
            // The message names the host at most; the address itself is left out.
            return HttpReply.Failed(e.HttpRequestError == HttpRequestError.Unknown ? "the request failed" : e.HttpRequestError.ToString());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return HttpReply.Failed(e.GetType().Name);
        }
    }

    /// <summary>
    /// Null means too large; an empty body gives an empty array.
    /// </summary>
    async Task<byte[]?> ReadBoundedAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the limit. With MaxBytes 20000
            // and 16384 bytes held, a read of 3616 fits and 3617 returns null.
            if (buffer.Length + read > MaxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
