/*
 * Posts voice files with fitting, forged and borrowed tickets and checks what the server lets in.
 * An upload passes only if its ticket was issued for the user and room in the file name. Tests
 * take tickets straight from the server's VoiceTickets or, as a player does, by the VoiceTicket
 * command on the game connection. Form and WithTicket build the request, so that size, name and
 * ticket can vary apart from each other. The last test skips HTTP and fills a VoiceFileStore past
 * its folder limit.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Tests.Core;
using Zaz.Server.Voice;

namespace Zaz.Server.Tests.Voice;

/// <summary>Who may upload voice, how much, and how much the folder keeps.</summary>
public sealed class VoiceTicketTests
{
    private const string Name = "2314520712345r123456i100001.wav";

    /// <summary>
    /// The argument is the length of the whole file, not a sample count, and must be at least 12 or
    /// the second mark does not fit and CopyTo throws. The rest stays zero; the two marks are
    /// enough for the server to take it as a wave.
    /// </summary>
    private static byte[] Wave(int bytes)
    {
        var wave = new byte[bytes];
        "RIFF"u8.CopyTo(wave);
        "WAVE"u8.CopyTo(wave.AsSpan(8));
        return wave;
    }

    private static MultipartFormDataContent Form(string name, int bytes)
    {
        var file = new ByteArrayContent(Wave(bytes));
        file.Headers.ContentType = new MediaTypeHeaderValue("audio/x-wav");
        return new MultipartFormDataContent { { new StringContent(name), "name" }, { file, "post", name } };
    }

    private static string WithTicket(string? ticket) =>
        ticket is null ? "/upload.php" : "/upload.php?ticket=" + Uri.EscapeDataString(ticket);

    /// <summary>
    /// Looks for .part files and for names with .wav anywhere in them, so a half-written or renamed
    /// upload counts as written too.
    /// </summary>
    private static string[] Written(string dataFolder) =>
        Directory.GetFiles(dataFolder, "*", SearchOption.AllDirectories).Where(f => f.Contains(".wav") || f.EndsWith(".part")).ToArray();

    /// <summary>
    /// The test's file name carries user 100001 and room 123456. In the third case the text of the
    /// ticket is altered to agree with that name, so it must be refused because it no longer is
    /// what the server issued. The last two are genuine tickets that belong to another user or
    /// room.
    /// </summary>
    public static TheoryData<string, Func<VoiceTickets, string?>> Unsigned => new()
    {
        { "no ticket", _ => null },
        { "a made-up ticket", _ => "100001.123456.99999999999.AAAA" },
        { "a ticket with its room changed", t => t.Issue(100001, 654321).Replace(".654321.", ".123456.") },
        { "a ticket of another user", t => t.Issue(100002, 123456) },
        { "a ticket of another room", t => t.Issue(100001, 111111) },
    };

    [Theory]
    [MemberData(nameof(Unsigned))]
    public async Task An_upload_without_its_own_valid_ticket_is_refused_and_writes_nothing(string why, Func<VoiceTickets, string?> ticket)
    {
        await using var server = await TestGameServer.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Server.HttpPort}") };

        var upload = await http.PostAsync(WithTicket(ticket(server.Server.VoiceTickets)), Form(Name, 2000));

        Assert.True(upload.StatusCode == HttpStatusCode.Forbidden, $"{why}: {upload.StatusCode}");
        Assert.Empty(Written(server.Folder));
    }

    [Fact]
    public async Task A_ticket_expires_and_survives_a_restart_on_the_same_data_folder()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var folder = TestGameServer.NewFolder();
        var options = new ServerOptions { Port = 0, HttpPort = 0, DataFolder = folder, Bots = false };
        string kept, stale;
        await using (var before = new GameServer(options, NullLoggerFactory.Instance, time))
        {
            // The server is not started: building it and issuing tickets is enough to leave the
            // key file in the data folder, where the next server finds it.
            kept = before.VoiceTickets.Issue(100001, 123456);
            stale = before.VoiceTickets.Issue(100001, 123456);
        }
        // The key file must be open to its owner alone, since tickets are vouched for by this key.
        // Windows has no such modes, and GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, VoiceTickets.KeyFileName)));
        await using (var after = new GameServer(options, NullLoggerFactory.Instance, time))
        {
            Assert.NotNull(after.VoiceTickets.Check(kept));
            // The clock has not moved since the tickets were issued, so this brings them to
            // exactly their lifetime, at which point they are already refused.
            time.Advance(after.VoiceTickets.Lifetime);
            Assert.Null(after.VoiceTickets.Check(stale));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_seated_player_gets_a_ticket_over_the_game_connection_and_uploads_with_it_and_nobody_else_does()
    {
        await using var server = await TestGameServer.StartAsync();
        using var seated = new CoreClient();
        using var idle = new CoreClient();
        var user = (await seated.SignIn(server.Port, "union-seated")).GetLong("id");
        await idle.SignIn(server.Port, "union-idle");
        var created = await seated.Request(GameCommands.GHZCreateRoom, new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
        var room = created.GetObject("room")!.GetInt("no");

        // The request names no user or room, so the server works them out from the connection. The
        // idle client is signed in but sits in no room and gets a reason instead of a ticket.
        var ticket = await seated.Request(GameCommands.VoiceTicket);
        var refused = await idle.Request(GameCommands.VoiceTicket);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Server.HttpPort}") };
        // Built from the real room and user numbers, because the ticket fits no other name.
        var name = $"2314520712345r{room}i{user}.wav";
        var upload = await http.PostAsync(WithTicket(ticket.GetUtfString("ticket")), Form(name, 2000));

        Assert.Equal((false, VoiceTicketCommand.NotSeated), (refused.GetBool("success"), refused.GetUtfString("reason")));
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.Equal(2000, (await http.GetByteArrayAsync("/voice/" + name)).Length);
    }

    /// <summary>
    /// In the second case each file is under the 4096-byte limit. Two add up to 8,000 of the 8,192
    /// bytes allowed, and the third would make 12,000.
    /// </summary>
    public static TheoryData<string, ServerOptions, int[], HttpStatusCode[]> Quotas => new()
    {
        {
            "uploads per minute", new ServerOptions { VoiceUploadsPerMinute = 2 }, [100, 100, 100],
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests]
        },
        {
            "bytes per hour", new ServerOptions { VoiceMaxBytes = 4096, VoiceBytesPerHour = 8192 }, [4000, 4000, 4000],
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests]
        },
    };

    [Theory]
    [MemberData(nameof(Quotas))]
    public async Task Each_user_has_a_rate_and_a_size_quota_of_his_own(string why, ServerOptions options, int[] sizes, HttpStatusCode[] expected)
    {
        await using var server = await TestGameServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Server.HttpPort}") };

        var answers = new List<HttpStatusCode>();
        // Each upload has a name of its own, so none is a conflict, and a new ticket, so the quota
        // must follow the user and not the ticket.
        for (var i = 0; i < sizes.Length; i++)
            answers.Add((await http.PostAsync(WithTicket(server.Server.VoiceTickets.Issue(100001, 123456)),
                Form($"{i + 1}r123456i100001.wav", sizes[i]))).StatusCode);
        // Same room and same moment but another user, who must not be held back by the quota the
        // first has used up.
        var otherUser = await http.PostAsync(WithTicket(server.Server.VoiceTickets.Issue(100002, 123456)), Form("9r123456i100002.wav", 100));

        Assert.True(expected.SequenceEqual(answers), $"{why}: {string.Join(", ", answers)}");
        Assert.Equal(HttpStatusCode.OK, otherUser.StatusCode);
    }

    [Fact]
    public async Task A_full_folder_lets_its_oldest_files_go_first()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var folder = TestGameServer.NewFolder();
        try
        {
            // There is room for three files of 1,000 bytes, so saving the fourth pushes out the
            // first and the fifth the second. The clock moves a minute after each save to give the
            // files a clear order of age, and with 24 hours of retention none of them expires.
            var store = new VoiceFileStore(folder, 4096, TimeSpan.FromHours(24), time, NullLogger.Instance, maxFolderBytes: 3 * 1000);
            foreach (var n in new[] { 1, 2, 3, 4, 5 })
            {
                Assert.Equal(VoiceRefusal.None, await store.SaveAsync($"{n}r1i100000.wav", new MemoryStream(Wave(1000))));
                time.Advance(TimeSpan.FromMinutes(1));
            }

            Assert.Equal([null, null, "3", "4", "5"],
                new[] { 1, 2, 3, 4, 5 }.Select(n => store.Find($"{n}r1i100000.wav") is null ? null : n.ToString()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
