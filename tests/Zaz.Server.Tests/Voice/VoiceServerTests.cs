/*
 * Starts real game servers on local ports and drives their voice upload and download over HTTP as
 * a client would. The upload tests share one path: Wave builds a file, Form wraps it in a
 * multipart body, Upload puts a fresh ticket in the address, and the test then reads the file back
 * or looks into the voice folder. Ticket and file name must agree on user and room, or an upload
 * fails for another reason than the one under test. Tests about age run on a fake clock, and the
 * last one calls VoiceFileStore directly, without a server.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Zaz.Server.Tests.Core;
using Zaz.Server.Voice;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Voice;

public sealed class VoiceServerTests
{
    /// <summary>
    /// The digits after r are the room and those after i the user. They match the default arguments
    /// of Upload, so a change here must be made there too.
    /// </summary>
    const string GoodName = "2314520712345r123456i100001.wav";

    /// <summary>A file as the client writes it: the 44-byte header and 16-bit samples.</summary>
    static byte[] Wave(int samples)
    {
        // 44 header bytes plus two per sample: Wave(50) gives 144 bytes. The format fields at
        // offsets 16 to 35 stay zero, so the uploads that pass show that the server does not
        // insist on them.
        var bytes = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(bytes);
        // RIFF counts what follows its first eight bytes, hence the total less 8, while the length
        // at offset 40 covers the samples alone: 136 and 100 for Wave(50).
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.TryWriteBytes(bytes.AsSpan(40), samples * 2);
        // The pattern changes from byte to byte, so a file shifted by a few bytes fails the
        // comparison. The cast keeps the low eight bits: 44 * 7 = 308 becomes 52.
        for (var i = 44; i < bytes.Length; i++) bytes[i] = (byte)(i * 7);
        return bytes;
    }

    /// <summary>The client's form: "name" and the file field "post" with that file name as audio/x-wav.</summary>
    static MultipartFormDataContent Form(string? name, byte[]? file, string? fileName = null)
    {
        var form = new MultipartFormDataContent();
        // A null name or file leaves its field out of the form altogether, which is how a test
        // sends a form with no file.
        if (name is not null) form.Add(new StringContent(name), "name");
        if (file is not null)
        {
            var part = new ByteArrayContent(file);
            part.Headers.ContentType = new MediaTypeHeaderValue("audio/x-wav");
            var shownName = fileName ?? name;
            // Add throws on an empty or blank file name, so such names become x.wav here while the
            // "name" field still carries the bad value to the server.
            form.Add(part, "post", string.IsNullOrWhiteSpace(shownName) ? "x.wav" : shownName);
        }
        return form;
    }

    /// <summary>The upload address with a ticket of the user and room that <see cref="GoodName"/> names.</summary>
    static string Upload(TestGameServer server, long user = 100001, int room = 123456) => Upload(server.Server, user, room);

    /// <summary>
    /// Each call issues a new ticket. It is escaped so that characters with a meaning in a query
    /// string reach the server unchanged.
    /// </summary>
    static string Upload(GameServer server, long user = 100001, int room = 123456) =>
        "/upload.php?ticket=" + Uri.EscapeDataString(server.VoiceTickets.Issue(user, room));

    /// <summary>
    /// The port is read from the running server, so call this only once StartAsync has finished.
    /// </summary>
    static HttpClient Http(TestGameServer server) =>
        new() { BaseAddress = new Uri($"http://127.0.0.1:{server.Server.HttpPort}") };

    static string VoiceFolder(TestGameServer server) => Path.Combine(server.Server.DataFolder, VoiceFileServer.FolderName);

    /// <summary>
    /// GetFiles throws on a missing folder, so a server without a voice folder counts as having
    /// stored nothing.
    /// </summary>
    static string[] StoredFiles(TestGameServer server) =>
        Directory.Exists(VoiceFolder(server)) ? Directory.GetFiles(VoiceFolder(server)) : [];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_uploaded_20_second_message_comes_back_byte_for_byte_as_a_wav(bool httpOnFirstConnection)
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { HttpOnFirstConnection = httpOnFirstConnection });
        using var http = Http(server);
        // 200,000 samples make 400,044 bytes, so this also shows that the default size limit lets
        // a message of this length through.
        var file = Wave(20 * 10000);

        var upload = await http.PostAsync(Upload(server), Form(GoodName, file));
        var download = await http.GetAsync("/voice/" + GoodName);

        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        Assert.Equal("audio/x-wav", download.Content.Headers.ContentType?.MediaType);
        Assert.Equal(file, await download.Content.ReadAsByteArrayAsync());
    }

    [PostgresFact]
    public async Task A_voice_sent_through_one_node_of_a_cluster_is_heard_through_another_under_one_ticket_key()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        // Each node gets its own database object over the same connection string, so what they
        // know of each other's uploads comes through the database. Declared first, these objects
        // are disposed last, after the nodes that use them.
        await using var firstDatabase = new Postgres.PostgresDatabase(connectionString);
        await using var secondDatabase = new Postgres.PostgresDatabase(connectionString);
        await using var first = await Node(firstDatabase);
        await using var second = await Node(secondDatabase);
        using var toFirst = Http(first.Server);
        using var toSecond = Http(second.Server);
        var file = Wave(2000);

        // A ticket the second node handed out is good on the first: the players' nodes need not be the same.
        var upload = await toFirst.PostAsync(Upload(second.Server), Form(GoodName, file));
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        var heard = await toSecond.GetAsync("/voice/" + GoodName);
        Assert.Equal(HttpStatusCode.OK, heard.StatusCode);
        Assert.Equal("audio/x-wav", heard.Content.Headers.ContentType?.MediaType);
        Assert.Equal(file, await heard.Content.ReadAsByteArrayAsync());

        // The first upload of a name stays, whichever node the second one comes through; what is not a wave is refused.
        Assert.Equal(HttpStatusCode.Conflict, (await toSecond.PostAsync(Upload(second.Server), Form(GoodName, Wave(10)))).StatusCode);
        // A name not yet taken, so the refusal below is due to the body, 100 zero bytes with no
        // RIFF mark, and not to a conflict.
        var other = GoodName.Replace("2314520712345", "2314520712346");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await toSecond.PostAsync(Upload(second.Server), Form(other, new byte[100]))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await toFirst.GetAsync("/voice/" + other)).StatusCode);
        // Still the 4,044 bytes of the first upload: the refused Wave(10) has replaced nothing.
        Assert.Equal(file, await (await toFirst.GetAsync("/voice/" + GoodName)).Content.ReadAsByteArrayAsync());
    }

    /// <summary>One node of a cluster: its users, accounts and voice files in the database the nodes share.</summary>
    static async Task<TestGameServer> Node(Postgres.PostgresDatabase database)
    {
        // Voice files and ticket key both come from the database. Without the common key, a ticket
        // from one node would fail on another; without the common store, a node would find only
        // the files sent through itself. The Voice factory takes limits, retention and clock from
        // the context of the server being built.
        var stores = new Storage.ServerStores(new Postgres.PostgresUserStore(database, 10), new Postgres.PostgresAccountStore(database))
        {
            Voice = context => new Postgres.PostgresVoiceStore(database, context.Options.VoiceMaxBytes, context.Options.VoiceRetention,
                context.Options.VoiceFolderMaxBytes, context.Time, NullLogger.Instance),
            VoiceTicketKey = Postgres.PostgresVoiceStore.TicketKey(database),
        };
        return await TestGameServer.StartAsync(stores: stores);
    }

    static HttpClient Http(GameServer server) => new() { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}") };

    /// <summary>
    /// These cover path parts, wrong or differently cased endings, extra characters, missing
    /// numbers and a space. The last one has the right shape but is 108 characters long.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "",
        "../" + GoodName,
        "..\\" + GoodName,
        "sub/" + GoodName,
        "..wav",
        "..",
        "2314520712345r123456i100001.mp3",
        "2314520712345r123456i100001.WAV",
        "2314520712345r123456i100001",
        "2314520712345r123456i100001.wav.php",
        "x2314520712345r123456i100001.wav",
        "2314520712345r123456i.wav",
        "r123456i100001.wav",
        "2314520712345r123456i100001 .wav",
        "/etc/passwd",
        new string('1', 100) + "r1i1.wav",
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task Uploads_under_other_names_are_refused_and_write_nothing(string name)
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = Http(server);

        // A ticket that does not fit the name is answered with Forbidden, so BadRequest shows that
        // the name itself was turned down.
        var upload = await http.PostAsync(Upload(server), Form(name, Wave(100)));

        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
        Assert.Empty(StoredFiles(server));
        // Searches the whole data folder, because a name with path parts could land outside the
        // voice folder.
        Assert.Empty(Directory.GetFiles(server.Server.DataFolder, "*.wav", SearchOption.AllDirectories));
    }

    /// <summary>
    /// With the slash and backslash escaped, the client does not resolve the dots itself, and the
    /// server gets to see them.
    /// </summary>
    [Theory]
    [InlineData("..%2F..%2Fzaz.db")]
    [InlineData("..%5Czaz.db")]
    [InlineData("zaz.db")]
    [InlineData("2314520712345r123456i100001.mp3")]
    public async Task Downloads_of_other_names_are_refused(string escaped)
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = Http(server);

        var download = await http.GetAsync("/voice/" + escaped);

        Assert.InRange((int)download.StatusCode, 400, 499);
        // A SQLite database file begins with the text "SQLite format 3", so this catches zaz.db
        // being sent back under whatever status.
        Assert.DoesNotContain("SQLite", await download.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Positive sizes are exact file lengths; -1 and -2 are marks that the test turns into a text
    /// body and a form without a file.
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode> BadBodies => new()
    {
        { "one byte over the limit", 4096 + 1, HttpStatusCode.RequestEntityTooLarge },
        { "far over the limit", 256 * 1024, HttpStatusCode.RequestEntityTooLarge },
        { "not a wav file", -1, HttpStatusCode.UnsupportedMediaType },
        { "no file field", -2, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Oversize_and_malformed_bodies_are_refused_and_write_nothing(string what, int size, HttpStatusCode expected)
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { VoiceMaxBytes = 4096 });
        using var http = Http(server);
        // Wave yields even lengths only, so an odd size is rounded up here and cut below: 4097
        // gives 4053 / 2 + 1 = 2027 samples, or 4098 bytes. 262144 comes out exact.
        byte[]? body = size switch
        {
            -1 => "<?php system($_GET['c']); ?> and some more bytes"u8.ToArray(),
            -2 => null,
            _ => Wave((size - 44) / 2 + (size - 44) % 2),
        };
        // The check on size keeps the -1 case out: its text is longer than 44 bytes, and
        // Array.Resize throws on a negative size.
        if (body is { Length: > 44 } && size > 0) Array.Resize(ref body, size);

        HttpResponseMessage upload;
        // A dropped connection counts as RequestEntityTooLarge in all cases, so a case that
        // expects another status still fails on it.
        try
        {
            upload = await http.PostAsync(Upload(server), Form(GoodName, body));
        }
        catch (HttpRequestException)
        {
            // The server may close the connection on a body far above its limit before reading it.
            upload = new HttpResponseMessage(HttpStatusCode.RequestEntityTooLarge);
        }

        Assert.True(expected == upload.StatusCode, $"{what}: {upload.StatusCode}");
        Assert.Empty(StoredFiles(server));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/voice/" + GoodName)).StatusCode);
    }

    [Fact]
    public async Task A_file_at_the_limit_is_taken()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { VoiceMaxBytes = 4096 });
        using var http = Http(server);

        // (4096 - 44) / 2 = 2026 samples make exactly 4096 bytes. The form around them is larger,
        // so the limit must be measured on the file and not on the whole request.
        var upload = await http.PostAsync(Upload(server), Form(GoodName, Wave((4096 - 44) / 2)));

        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.Single(StoredFiles(server));
    }

    [Fact]
    public async Task A_second_upload_of_a_name_is_refused_and_the_first_file_stays()
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = Http(server);
        // The lengths differ, 644 and 1,044 bytes, so an overwrite or a mix of the two would show
        // in the download.
        var first = Wave(300);
        var second = Wave(500);

        var a = await http.PostAsync(Upload(server), Form(GoodName, first));
        var b = await http.PostAsync(Upload(server), Form(GoodName, second));

        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, b.StatusCode);
        Assert.Equal(first, await http.GetByteArrayAsync("/voice/" + GoodName));
    }

    [Fact]
    public async Task Files_are_served_until_the_retention_time_and_then_removed_by_the_servers_clock()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var folder = TestGameServer.NewFolder();
        // Port 0 lets the system pick a free port; the real one is read from server.HttpPort after
        // StartAsync.
        var options = new ServerOptions
        {
            Port = 0, HttpPort = 0, DataFolder = folder, Bots = false, VoiceRetention = TimeSpan.FromHours(2),
        };
        await using (var server = new GameServer(options, NullLoggerFactory.Instance, time))
        {
            await server.StartAsync();
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}") };
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(Upload(server), Form(GoodName, Wave(50)))).StatusCode);
            var stored = Path.Combine(server.DataFolder, VoiceFileServer.FolderName, GoodName);

            // One minute short of two hours the file is still served; at exactly two hours it is
            // not, so the retention time excludes its last instant.
            time.Advance(TimeSpan.FromHours(2) - TimeSpan.FromMinutes(1));
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/voice/" + GoodName)).StatusCode);
            Assert.True(File.Exists(stored));

            time.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/voice/" + GoodName)).StatusCode);

            // The sweep runs every quarter of the retention time.
            time.Advance(VoiceFileServer.SweepInterval(options.VoiceRetention));
            Assert.False(File.Exists(stored));
        }
        // Pooled connections can hold the database file open after the server is disposed, and on
        // Windows an open file blocks the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_store_sweeps_only_expired_voice_files_and_keeps_anything_else_in_its_folder()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var folder = TestGameServer.NewFolder();
        try
        {
            // Retention is one hour. The files are saved at minutes 0 and 30 and the sweep runs at
            // minute 61, so their ages are 61 and 31 minutes and only the first has expired.
            var store = new VoiceFileStore(folder, 4096, TimeSpan.FromHours(1), time, NullLogger.Instance);
            Assert.Equal(VoiceRefusal.None, await store.SaveAsync("1r1i100000.wav", new MemoryStream(Wave(10))));
            time.Advance(TimeSpan.FromMinutes(30));
            Assert.Equal(VoiceRefusal.None, await store.SaveAsync("2r1i100000.wav", new MemoryStream(Wave(10))));
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");
            time.Advance(TimeSpan.FromMinutes(31));

            Assert.Equal(1, store.Sweep());
            Assert.Null(store.Find("1r1i100000.wav"));
            Assert.NotNull(store.Find("2r1i100000.wav"));
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
