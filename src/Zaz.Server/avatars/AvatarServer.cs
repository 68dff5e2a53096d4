/*
 * Serves the computer players' pictures over HTTP from memory. MapEndpoints draws them and works
 * out one ETag per picture before adding the route; Send then answers each request from those tags
 * and BotPictures, with 404, 304 or the PNG.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zaz.Server.Avatars;

/// <summary>
/// GET "/avatar/" + n + ".png": the computer players' pictures on the HTTP port. They never change while the
/// server runs, so clients may keep them a week and ask again with the ETag.
/// </summary>
public sealed class AvatarServer : IHttpEndpoints
{
    public const string ContentType = "image/png";
    /// <summary>
    /// 604800 seconds is seven days. Within that time a client need not ask again, so a changed
    /// picture at the same address may show up late.
    /// </summary>
    public const string CacheControl = "public, max-age=604800";

    public void MapEndpoints(WebApplication app, ServerContext context)
    {
        BotPictures.Prepare();
        // The tag is a checksum of the PNG bytes, so it changes with the picture. The quotes are
        // part of the ETag syntax. Picture n has its tag at n - 1.
        var tags = Enumerable.Range(1, BotPictures.Count)
            .Select(n => $"\"{System.IO.Hashing.Crc32.HashToUInt32(BotPictures.Png(n)):x8}\"").ToArray();
        app.MapGet(BotPictures.PathPrefix + "{file}", http => Send(http, tags));
    }

    private static Task Send(HttpContext http, string[] tags)
    {
        var n = BotPictures.Parse(http.Request.RouteValues["file"] as string);
        // Parse gives 0 for any name it does not accept, otherwise 1 to Count, so the index below
        // stays in range. Returning here also keeps the week-long cache header off the 404.
        if (n == 0)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            http.Response.ContentType = "text/plain; charset=utf-8";
            return http.Response.WriteAsync("no such picture");
        }
        var headers = http.Response.Headers;
        headers.CacheControl = CacheControl;
        headers.ETag = tags[n - 1];
        headers.XContentTypeOptions = "nosniff";
        // The header may list several tags or carry a W/ prefix, hence Contains; the tag's own
        // quotes stop it matching part of a longer one.
        if (http.Request.Headers.IfNoneMatch.Any(v => v is not null && v.Contains(tags[n - 1], StringComparison.Ordinal)))
        {
            http.Response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        var png = BotPictures.Png(n);
        http.Response.ContentType = ContentType;
        http.Response.ContentLength = png.Length;
        return http.Response.Body.WriteAsync(png, http.RequestAborted).AsTask();
    }
}
