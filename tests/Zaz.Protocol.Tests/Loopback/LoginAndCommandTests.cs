/*
 * Checks logins and commands over loopback, from the client's call through the server's zone and
 * back. The client queues what arrives and raises it only when its events are pumped, so tests
 * either pump themselves or wait with Next. Setting server.Zone.Decide replaces the zone's answer
 * to a login. The rest checks that refusals, exceptions in the zone and calls made out of turn
 * come back as events or log lines.
 */
using System.Net;

namespace Zaz.Protocol.Tests;

public class LoginAndCommandTests
{
    [Fact]
    public async Task A_reply_waits_for_ProcessEvents_and_is_raised_on_the_calling_thread()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port, user: "device 42");

        client.Connection.Send("WebTest", new TypedObject().PutInt("father", -1).PutInt("app", 1));
        // PendingEvents shows that the reply has arrived without raising it; waiting with Next
        // instead would hide whether it came too early.
        await Waits.Until(() => client.Connection.PendingEvents > 0, "the reply to be queued");
        Assert.DoesNotContain(client.Events, e => e.StartsWith("reply"));

        client.Pump();

        Assert.Equal("reply WebTest", client.Events[^1]);
        var reply = client.Replies.Single();
        Assert.Equal("WebTest", reply.GetUtfString("function"));
        Assert.Equal(1, reply.GetObject("echo")!.GetInt("app"));
        Assert.Equal(0, client.OutsideCalls);
    }

    [Fact]
    public async Task The_server_sees_who_logged_in_and_from_where()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port, user: "device 42", zone: "zaz");

        var session = Assert.Single(server.Listener.Sessions);
        Assert.Equal("device 42", session.UserName);
        Assert.Equal("zaz", session.Zone);
        Assert.True(IPAddress.IsLoopback(session.RemoteAddress));
        // IsLoopback would accept ::1 as well, but this comparison demands plain 127.0.0.1.
        Assert.Equal(IPAddress.Loopback, session.LocalAddress);
    }

    [Fact]
    public async Task Commands_reach_the_zone_one_at_a_time_and_their_replies_come_back_in_order()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);

        // Sent without waiting for replies, so that commands queue up at the server and an overlap
        // or a swap has a chance to show. The card runs from 1 to 20: father 19 gives 20, father
        // 20 gives 1.
        for (var father = 1; father <= 300; father++)
            client.Connection.Send("GHZOutCard", new TypedObject().PutInt("father", father).PutInt("card", father % 20 + 1));
        await Waits.Until(() =>
        {
            client.Pump();
            return client.Replies.Count == 300;
        }, "300 replies");

        // Compares the whole sequence, so a reply that is missing, doubled or out of order fails.
        Assert.Equal(Enumerable.Range(1, 300), client.Replies.Select(r => r.GetInt("father")));
        Assert.Equal(0, server.Zone.OverlappingCalls);
    }

    [Theory]
    [InlineData(LoginErrorCode.BadPassword, "密码错误")]
    [InlineData(LoginErrorCode.AddressFrozen, "此IP被冻结")]
    [InlineData(8, "未知错误")]
    public async Task A_refused_login_reports_its_code_and_message_and_a_later_login_may_succeed(short code, string message)
    {
        await using var server = await TestServer.StartAsync();
        // Decides by the password alone, so the same connection can be refused first and accepted
        // next.
        server.Zone.Decide = (_, password, _) => password == "right" ? LoginDecision.Accept() : LoginDecision.Refuse(code, message);
        using var client = new ClientProbe();
        client.Connection.Connect("127.0.0.1", server.Port, "zaz", useWebTunnel: false, httpPort: 0);
        await client.Next("connection True");

        client.Connection.Login("u", "wrong", "");
        Assert.Equal($"login-error {code} {message}", await client.Next("login"));

        client.Connection.Login("u", "right", "");
        // "login" alone would also match the "login-error" line of the first attempt.
        Assert.Equal("login u zaz", await client.Next("login u"));
    }

    [Fact]
    public async Task A_zone_that_fails_at_login_refuses_it_with_the_unknown_code()
    {
        await using var server = await TestServer.StartAsync();
        // An exception must count as a refusal, not as an accepted login or a dropped connection.
        server.Zone.Decide = (_, _, _) => throw new InvalidOperationException("database down");
        using var client = new ClientProbe();
        client.Connection.Connect("127.0.0.1", server.Port, "zaz", useWebTunnel: false, httpPort: 0);
        await client.Next("connection True");

        client.Connection.Login("u", "", "");

        // The client gets a general text; the exception's own message, "database down", is not
        // passed on to it.
        Assert.Equal($"login-error {LoginErrorCode.Unknown} server error", await client.Next("login"));
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Error") && l.Contains("OnLogin"));
    }

    [Fact]
    public async Task Too_many_refused_logins_end_the_connection()
    {
        await using var server = await TestServer.StartAsync(new GameListenerOptions { MaxLoginAttempts = 2 });
        server.Zone.Decide = (_, _, _) => LoginDecision.Refuse(LoginErrorCode.BadPassword, "密码错误");
        using var client = new ClientProbe();
        client.Connection.Connect("127.0.0.1", server.Port, "zaz", useWebTunnel: false, httpPort: 0);
        await client.Next("connection True");

        client.Connection.Login("u", "1", "");
        // The second refusal reaches the limit of 2. It is still reported before the connection
        // ends, hence two login-error lines below.
        client.Connection.Login("u", "2", "");

        Assert.Equal("lost too many refused logins", await client.Next("lost"));
        Assert.Equal(2, client.Events.Count(e => e.StartsWith("login-error")));
    }

    [Fact]
    public async Task A_failing_command_handler_is_logged_and_the_session_carries_on()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();
        await client.ConnectAndLogin(server.Port);

        client.Connection.Send("Boom", new TypedObject());
        client.Connection.Send("WebTest", new TypedObject());

        // Commands are handled in order, so this reply shows that the session outlived the failure
        // of the one before.
        Assert.Equal("reply WebTest", await client.Next("reply"));
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Error") && l.Contains("OnCommand Boom"));
    }

    [Fact]
    public async Task Commands_and_logins_out_of_turn_go_nowhere()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new ClientProbe();

        // Connect was not called: the command is dropped without an event, while the login answers
        // with an error because its caller waits for a result.
        client.Connection.Send("WebTest", new TypedObject());
        client.Connection.Login("u", "", "zaz");
        client.Pump();

        // The whole list is compared, so an event for the dropped command would fail the test.
        Assert.Equal(["login-error 1 not connected to the server"], client.Events);
        Assert.Empty(server.Zone.Commands);
    }
}
