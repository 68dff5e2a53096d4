using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using System.Threading.RateLimiting;
using Zaz.Protocol.Server;

namespace Zaz.Server.Voice;

/// <summary>
/// The voice-file server on the HTTP port: POST "/upload.php" takes the form a client sends after recording
/// (field "name", file field "post"), GET "/voice/" + name gives the file back to the other players. Files
/// live in the data folder's "voice" folder and are removed after the retention time, or sooner, oldest
/// first, when the folder is full. An upload carries a ticket ("?ticket=") that names its user and room, and
/// each user has a rate and a size quota.
/// </summary>
public sealed class VoiceFileServer : IHttpEndpoints, IAsyncDisposable
{
    public const string UploadPath = "/upload.php";
    public const string DownloadPrefix = "/voice/";
    public const string NameField = "name";
    public const string FileField = "post";
    public const string ContentType = "audio/x-wav";
    public const string FolderName = "voice";

    /// <summary>Room in a request for the form's boundaries, headers and name field beside the file.</summary>
    public const int FormOverhead = 8 * 1024;

    /// <summary>The query key of the upload's ticket, from "VoiceTicket" over the game connection.</summary>
    public const string TicketQuery = "ticket";

    ITimer? sweeper;
    readonly VoiceTickets tickets;
    PartitionedRateLimiter<long>? uploads;
    PartitionedRateLimiter<long>? bytes;

    readonly Func<ServerContext, IVoiceStore>? makeStore;

    /// <param name="store">Where the files are kept; by default the data folder's "voice" folder.</param>
    public VoiceFileServer(VoiceTickets tickets, Func<ServerContext, IVoiceStore>? store = null)
    {
        this.tickets = tickets;
        makeStore = store;
    }

    public IVoiceStore? Store { get; private set; }

    public void MapEndpoints(WebApplication app, ServerContext context)
    {
        var logger = context.Loggers.CreateLogger("Zaz.Server.Voice");
        var options = context.Options;
        var store = makeStore?.Invoke(context) ?? new VoiceFileStore(Path.Combine(context.DataFolder, FolderName),
            options.VoiceMaxBytes, options.VoiceRetention, context.Time, logger, options.VoiceFolderMaxBytes);
        var uploadsPerMinute = Math.Max(1, options.VoiceUploadsPerMinute);
        uploads = QuietPartitionedRateLimiter.Create<long, long>(user => RateLimitPartition.GetFixedWindowLimiter(user, _ =>
            new FixedWindowRateLimiterOptions { PermitLimit = uploadsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        // Never below one whole file, or no upload could ever pass.
        var bytesPerHour = (int)Math.Clamp(options.VoiceBytesPerHour, options.VoiceMaxBytes, int.MaxValue);
        bytes = QuietPartitionedRateLimiter.Create<long, long>(user => RateLimitPartition.GetTokenBucketLimiter(user, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = bytesPerHour,
                TokensPerPeriod = Math.Max(1, bytesPerHour / 60),
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));
        Store = store;
        _ = store.SweepAsync();
        var every = SweepInterval(options.VoiceRetention);
        sweeper = context.Time.CreateTimer(_ => _ = store.SweepAsync(), null, every, every);

        app.MapPost(UploadPath, http => UploadAsync(http, store, logger));
        app.MapGet(DownloadPrefix + "{name}", http => DownloadAsync(http, store));
    }

    /// <summary>Often enough that a file outlives its time by at most a quarter of it, never more than hourly.</summary>
    public static TimeSpan SweepInterval(TimeSpan retention)
    {
        var quarter = retention / 4;
        return quarter < TimeSpan.FromMinutes(1) ? TimeSpan.FromMinutes(1)
            : quarter > TimeSpan.FromHours(1) ? TimeSpan.FromHours(1)
            : quarter;
    }

    async Task UploadAsync(HttpContext http, IVoiceStore store, ILogger logger)
    {
        // Who is asking is settled before a byte of the body is read.
        if (tickets.Check(http.Request.Query[TicketQuery].ToString()) is not { } holder)
        {
            await Refuse(http, StatusCodes.Status403Forbidden, "no valid ticket");
            return;
        }
        if (!Take(uploads!, holder.User, 1))
        {
            await Refuse(http, StatusCodes.Status429TooManyRequests, "too many uploads");
            return;
        }
        long limit = store.MaxBytes + FormOverhead;
        if (http.Request.ContentLength > limit)
        {
            await Refuse(http, StatusCodes.Status413PayloadTooLarge, "too large");
            return;
        }
        var bodySize = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (bodySize is { IsReadOnly: false }) bodySize.MaxRequestBodySize = limit;
        if (!http.Request.HasFormContentType)
        {
            await Refuse(http, StatusCodes.Status415UnsupportedMediaType, "a form is expected");
            return;
        }

        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(new FormOptions
            {
                MultipartBodyLengthLimit = limit,
                ValueCountLimit = 16,
                ValueLengthLimit = 1024,
                MultipartHeadersLengthLimit = 4096,
            }, http.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            await Refuse(http, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? e.StatusCode : StatusCodes.Status400BadRequest, "unreadable form");
            return;
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits: too long a body, too many or too long fields.
            await Refuse(http, StatusCodes.Status413PayloadTooLarge, "too large");
            return;
        }
        catch (IOException)
        {
            await Refuse(http, StatusCodes.Status400BadRequest, "unreadable form");
            return;
        }

        var name = form[NameField].ToString();
        var file = form.Files.GetFile(FileField);
        if (file is null)
        {
            await Refuse(http, StatusCodes.Status400BadRequest, "no file");
            return;
        }
        if (file.Length > store.MaxBytes)
        {
            await Refuse(http, StatusCodes.Status413PayloadTooLarge, "too large");
            return;
        }

        if (!VoiceFileName.IsValid(name))
        {
            await Refuse(http, StatusCodes.Status400BadRequest, VoiceRefusal.BadName.ToString());
            return;
        }
        if (!VoiceFileName.Names(name, holder.Room, holder.User))
        {
            await Refuse(http, StatusCodes.Status403Forbidden, "the ticket is for another room or user");
            return;
        }
        if (!Take(bytes!, holder.User, (int)file.Length))
        {
            await Refuse(http, StatusCodes.Status429TooManyRequests, "voice quota used up");
            return;
        }

        VoiceRefusal refusal;
        await using (var content = file.OpenReadStream())
            refusal = await store.SaveAsync(name, content, http.RequestAborted);
        if (refusal != VoiceRefusal.None)
        {
            logger.LogInformation("voice upload refused ({Refusal}): {Name}", refusal, Printable(name));
            await Refuse(http, StatusFor(refusal), refusal.ToString());
            return;
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync("ok");
    }

    static bool Take(PartitionedRateLimiter<long> limiter, long user, int permits)
    {
        using var lease = limiter.AttemptAcquire(user, permits);
        return lease.IsAcquired;
    }

    static async Task DownloadAsync(HttpContext http, IVoiceStore store)
    {
        var name = http.Request.RouteValues["name"] as string;
        if (!VoiceFileName.IsValid(name))
        {
            await Refuse(http, StatusCodes.Status400BadRequest, "bad name");
            return;
        }
        await using var file = await store.OpenAsync(name!, http.RequestAborted);
        if (file is null)
        {
            await Refuse(http, StatusCodes.Status404NotFound, "no such file");
            return;
        }
        http.Response.ContentType = ContentType;
        http.Response.Headers.XContentTypeOptions = "nosniff";
        if (file.CanSeek) http.Response.ContentLength = file.Length;
        await file.CopyToAsync(http.Response.Body, http.RequestAborted);
    }

    public static int StatusFor(VoiceRefusal refusal) => refusal switch
    {
        VoiceRefusal.BadName => StatusCodes.Status400BadRequest,
        VoiceRefusal.TooLarge => StatusCodes.Status413PayloadTooLarge,
        VoiceRefusal.NotWave => StatusCodes.Status415UnsupportedMediaType,
        VoiceRefusal.Exists => StatusCodes.Status409Conflict,
        _ => StatusCodes.Status200OK,
    };

    static Task Refuse(HttpContext http, int status, string why)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(why);
    }

    /// <summary>A refused name goes into the log cut short and without control characters.</summary>
    static string Printable(string name)
    {
        var cut = name.Length > VoiceFileName.MaxLength ? name[..VoiceFileName.MaxLength] + "…" : name;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    public ValueTask DisposeAsync()
    {
        uploads?.Dispose();
        bytes?.Dispose();
        var timer = Interlocked.Exchange(ref sweeper, null);
        return timer?.DisposeAsync() ?? ValueTask.CompletedTask;
    }
}
