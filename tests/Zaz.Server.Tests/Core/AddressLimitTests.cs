/*
 * Opens real connections to a test server and checks the limits it keeps per remote address, both
 * for connections that have not signed in and for logged-in sessions. ConnectIdle supplies silent
 * sockets from the Flooder address, while CoreClient plays the ordinary player from the usual
 * loopback address. Each test starts its own server, so the counts of one do not reach another.
 * Places are given back some time after a connection ends, so AssertEventually polls for them.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Tests.Core;

/// <summary>One address cannot lock the others out, however many connections it opens.</summary>
public sealed class AddressLimitTests
{
    private static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Ten_thousand_idle_connections_from_one_address_leave_sign_in_from_another_working()
    {
        // Being a constant lets the sum below convert to the ulong that RaiseTo takes.
        const int count = 10_000;
        // Every 127.x.y.z is this machine on Linux; elsewhere only 127.0.0.1 is.
        if (!OperatingSystem.IsLinux()) return;
        // The server cuts the flood at once, so this process holds little more than its own ends.
        OpenFiles.RaiseTo(count + 2_000);
        await using var server = await TestGameServer.StartAsync(new ServerOptions { TestIdentities = true });
        var sockets = new List<Socket>(count);
        try
        {
            // Twenty batches of 500, each fully connected before the next begins.
            for (var opened = 0; opened < count; opened += 500)
                sockets.AddRange(await Task.WhenAll(Enumerable.Range(0, 500).Select(_ => ConnectIdle(server.Port))));

            using var player = new CoreClient();
            var reply = await player.SignIn(server.Port, "u小明");

            Assert.True(reply.GetBool("success"));
            // Only the player counts as a session; the idle connections never become one.
            Assert.Equal(1, server.Server.Sessions.Count);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }

    [Fact]
    public async Task Logged_in_sessions_are_limited_per_address_and_the_refusal_is_server_full()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { MaxSignedInPerAddress = 2 });
        using var first = new CoreClient();
        using var second = new CoreClient();
        using var third = new CoreClient();

        // The elements are awaited from left to right, so it is the third login that meets the
        // full limit.
        var outcomes = new[] { await first.Login(server.Port), await second.Login(server.Port), await third.Login(server.Port) };

        Assert.StartsWith("login ", outcomes[0]);
        Assert.StartsWith("login ", outcomes[1]);
        Assert.Equal($"login-error {LoginErrorCode.ServerFull} 此IP连接过多", outcomes[2]);
        // A place frees when a session ends.
        first.Dispose();
        // The server learns of the closed connection a little later, so the login is retried, each
        // time with a new client.
        await AssertEventually(async () =>
        {
            using var again = new CoreClient();
            return (await again.Login(server.Port)).StartsWith("login ", StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task A_session_logged_in_that_never_signs_in_is_cut_at_its_deadline_and_gives_its_place_back()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions
        {
            MaxSignedInPerAddress = 2, SignInTimeout = TimeSpan.FromMilliseconds(500),
        });
        using var player = new CoreClient();
        using var silent = new CoreClient();
        await player.SignIn(server.Port, "u小明");
        Assert.StartsWith("login ", await silent.Login(server.Port));

        Assert.Equal("lost " + Zaz.Server.Zone.ZoneHandler.NoSignInReason, await silent.NextEvent("lost"));
        // The player's deadline passed before the silent one's: signed in, he stays.
        Assert.True((await player.Request(GameCommands.WebTest)).GetBool("success"));
        // The two clients filled both places and the player still holds his, so this login can
        // succeed only in the place of the silent one.
        await AssertEventually(async () =>
        {
            using var next = new CoreClient();
            return (await next.Login(server.Port)).StartsWith("login ", StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task A_connection_beyond_the_pending_limit_of_its_address_is_cut_at_once()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { MaxUnsignedPerAddress = 2 });
        var held = await Task.WhenAll(ConnectIdle(server.Port), ConnectIdle(server.Port));
        try
        {
            // Connecting may succeed even for a connection the server then cuts, so the cut is
            // looked for in the read that follows.
            using var extra = await ConnectIdle(server.Port);
            var buffer = new byte[1];
            // If the server keeps the connection open, the cancellation is not caught below and
            // fails the test.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2)); // well within the handshake deadline
            int read;
            try
            {
                // Zero bytes mean that the other side closed the connection; a byte of data would
                // fail the assertion as well.
                read = await extra.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
            }
            catch (SocketException)
            {
                read = 0; // reset: cut as well
            }
            Assert.Equal(0, read);
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
    }

    /// <summary>
    /// The caller owns the socket and must dispose of it.
    /// </summary>
    private static async Task<Socket> ConnectIdle(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // IP_BIND_ADDRESS_NO_PORT: the port is picked at connect, per destination, so ten thousand of these do
        // not take ten thousand of the machine's ephemeral ports from everyone else.
        if (OperatingSystem.IsLinux()) socket.SetRawSocketOption(0, 24, BitConverter.GetBytes(1));
        // Fixes the source address and leaves the port open. The option above has to be set before
        // this call, as binding would otherwise pick the port.
        socket.Bind(new IPEndPoint(Flooder, 0));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    /// <summary>
    /// Tries up to 50 times with 100 ms between, so about five seconds plus the time the condition
    /// itself takes. An exception from the condition ends the test at once.
    /// </summary>
    private static async Task AssertEventually(Func<Task<bool>> condition)
    {
        for (var i = 0; i < 50; i++)
        {
            if (await condition()) return;
            await Task.Delay(100);
        }
        Assert.Fail("the condition never held");
    }

    /// <summary>The process's open-file limit, raised towards its hard ceiling for the flood test.</summary>
    private static class OpenFiles
    {
        private const int NoFile = 7; // RLIMIT_NOFILE on Linux

        /// <summary>
        /// Raises the soft limit only, and no higher than the hard one. It is read back afterwards,
        /// so the assertion judges the limit in force: with a hard limit of 4096 and 12000 wanted,
        /// it becomes 4096 and the test fails with that number. The raised limit stays for the rest
        /// of the process.
        /// </summary>
        public static void RaiseTo(ulong wanted)
        {
            if (getrlimit(NoFile, out var limit) != 0) return;
            if (limit.Current >= wanted) return;
            limit.Current = Math.Min(wanted, limit.Max);
            setrlimit(NoFile, ref limit);
            getrlimit(NoFile, out limit);
            Assert.True(limit.Current >= wanted, $"the open-file limit is {limit.Current}; this test needs {wanted}");
        }

        /// <summary>
        /// Mirrors the native structure, soft limit first and hard limit second, so the order and
        /// size of the fields must stay.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct Limit
        {
            public ulong Current;
            public ulong Max;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int getrlimit(int resource, out Limit limit);

        [DllImport("libc", SetLastError = true)]
        private static extern int setrlimit(int resource, ref Limit limit);
    }
}
